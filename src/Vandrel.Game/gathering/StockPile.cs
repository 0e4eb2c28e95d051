using System.Globalization;
using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// Where the workers unload. It counts every unit it receives against its capacity, shows the count
/// as "count/capacity" on an overlay text kept over its spot on the screen, and feeds the fill
/// fraction to its animation as "Pct".
/// </summary>
public class StockPile : Component
{
    public const string PctParameter = "Pct";

    /// <summary>Text on an overlay canvas that shows the count.</summary>
    public Text? _stockpileText;

    /// <summary>Capacity: used for the display and the fill parameter only; counting goes on past it.</summary>
    public int _maxHeld = 2000;

    private Animator? _animator;
    private int _gathered;

    /// <summary>Units received since the stockpile was last enabled (starting at 1).</summary>
    public int Gathered => _gathered;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnEnabled()
    {
        _gathered = 0;
        Add();
    }

    public void Add()
    {
        _gathered++;
        float pct = Math.Clamp((float)_gathered / _maxHeld, 0f, 1f);
        if (_animator != null && _animator.HasParameter(PctParameter)) _animator.SetFloat(PctParameter, pct);
        if (_stockpileText.IsAlive())
            _stockpileText!.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _gathered, _maxHeld);
    }

    protected override void OnUpdate()
    {
        if (!_stockpileText.IsAlive()) return;
        var rect = _stockpileText!.Rect;
        var camera = Camera.Main(World);
        if (rect == null || camera == null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        // A point behind the camera still projects somewhere on the screen; hide the count instead.
        bool inFront = screen.Z > 0f;
        _stockpileText.Enabled = inFront;
        if (inFront) rect.ScreenPosition = new Vector2(screen.X, screen.Y);
    }
}
