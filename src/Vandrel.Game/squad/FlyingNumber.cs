using System.Numerics;
using Vandrel.Engine;

/// <summary>One flying damage number: it moves from where its actor stood on the screen, fades at the end and lands back in its root.</summary>
public class FlyingNumber : Component
{
    private DamageTextRoot? _root;
    private string? _template;
    private Text? _text;
    private UiRect? _rect;
    private Action? _landed;
    private Func<Color>? _getColor;
    private Action<Color>? _setColor;
    private Color _color;

    public Text? Text => _text;
    public UiRect? Rect => _rect;

    internal void Bind(DamageTextRoot root, string template)
    {
        _root = root;
        _template = template;
        _text = Entity.GetComponent<Text>() ?? Entity.GetComponentInChildren<Text>();
        _rect = Entity.GetComponent<UiRect>();
        if (_text != null)
        {
            var text = _text;
            _color = text.Color;
            _getColor = () => text.Color;
            _setColor = c => text.Color = c;
        }
        _landed = Land;
    }

    /// <summary>Shows <paramref name="value"/>, moves from <paramref name="start"/> to <paramref name="end"/> (local units) over
    /// <paramref name="duration"/> with an in-out sine and fades out over the last <paramref name="duration"/> − <paramref name="fadeDelay"/> seconds.</summary>
    public void Fly(string value, Vector3 start, Vector3 end, float duration, float fadeDelay)
    {
        var tweens = World.Tweens;
        tweens.Kill(Transform);
        if (_text != null)
        {
            tweens.Kill(_text);
            _text.Value = value;
            _text.Color = _color;
            tweens.FadeColor(_text, _getColor!, _setColor!, 0f, duration - fadeDelay).SetDelay(fadeDelay);
        }
        Transform.LocalPosition = start;
        tweens.LocalMove(Transform, end, duration).SetEase(Ease.InOutSine).OnComplete(_landed!);
    }

    private void Land()
    {
        if (IsDestroyed || Entity.IsDestroyed) return;
        if (_root.IsAlive() && !_root!.Entity.IsDestroyed) _root.Return(this, _template!);
        else World.Destroy(Entity);
    }
}
