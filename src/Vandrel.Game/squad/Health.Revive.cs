using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>Bringing a pooled actor back: full points and its own colours again, nothing of its last death left running.</summary>
public partial class Health
{
    private float _authoredMaxPoints;
    private readonly List<ColorFader> _faders = new();
    private int _fadedCount;

    /// <summary>A renderer the grey fade-out turned grey, with the colour it had and the delegates its tween uses (made once).</summary>
    private sealed class ColorFader
    {
        public readonly MeshRenderer Renderer;
        public readonly Color Original;
        public readonly Func<Color> Get;
        public readonly Action<Color> Set;

        public ColorFader(MeshRenderer renderer, Color original)
        {
            Renderer = renderer;
            Original = original;
            Get = () => Renderer.Color;
            Set = c => Renderer.Color = c;
        }
    }

    private ColorFader Fader(int index, MeshRenderer renderer)
    {
        // The flashing renderer may be mid-flash at death: its own colour is the one taken on creation.
        var original = renderer == _meshRenderer ? originalColor : renderer.Color;
        if (index < _faders.Count)
        {
            if (_faders[index].Renderer == renderer) return _faders[index];
            return _faders[index] = new ColorFader(renderer, original);
        }
        var fader = new ColorFader(renderer, original);
        _faders.Add(fader);
        return fader;
    }

    /// <summary>
    /// Back to the authored maximum, full, with no attacker: the pending steps of the last death and its
    /// flash are stopped and the renderers it greyed get their colours back. The actor's scale is its owner's to restore.
    /// </summary>
    public void Revive()
    {
        var tweens = World.Tweens;
        if (flashTween.IsActive) flashTween.Kill();
        flashTween = Tween.None;
        if (_deathTween.IsActive) _deathTween.Kill();
        _deathTween = Tween.None;
        if (_meshRenderer != null)
        {
            tweens.Kill(_meshRenderer);
            _meshRenderer.Color = originalColor;
        }
        for (int i = 0; i < _fadedCount && i < _faders.Count; i++)
        {
            var f = _faders[i];
            tweens.Kill(f.Renderer);
            if (!f.Renderer.IsDestroyed) f.Renderer.Color = f.Original;
        }
        _fadedCount = 0;
        LastAttacker = null;
        _maxPoints = _authoredMaxPoints;
        CurrentPoints = MaxPoints;
    }
}
