using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>Bringing a pooled actor back: full points and its own colours again, nothing of its last death left running.</summary>
public partial class Health
{
    private float _authoredMaxPoints;
    private readonly List<ColorFader> _faders = new();
    private int _fadedCount;

    /// <summary>
    /// A renderer the grey fade-out turns grey, with the colour it had at its first death and the
    /// delegates its tween uses (made once, with the actor when it fades out grey).
    /// </summary>
    private sealed class ColorFader
    {
        public readonly MeshRenderer Renderer;
        public Color Original;
        /// <summary>Whether a death has taken <see cref="Original"/> yet.</summary>
        public bool Taken;
        public readonly Func<Color> Get;
        public readonly Action<Color> Set;

        public ColorFader(MeshRenderer renderer)
        {
            Renderer = renderer;
            Get = () => Renderer.Color;
            Set = c => Renderer.Color = c;
        }
    }

    /// <summary>The faders of the renderers the actor has now, ready for its first grey death.</summary>
    private void PrepareFaders()
    {
        var renderers = RendererBuffer;
        renderers.Clear();
        Entity.GetComponentsInChildren(renderers);
        if (_faders.Capacity < renderers.Count) _faders.Capacity = renderers.Count;
        for (int i = _faders.Count; i < renderers.Count; i++) _faders.Add(new ColorFader(renderers[i]));
        renderers.Clear();
    }

    private ColorFader Fader(int index, MeshRenderer renderer)
    {
        // The flashing renderer may be mid-flash at death: its own colour is the one taken on creation.
        var original = renderer == _meshRenderer ? originalColor : renderer.Color;
        if (index < _faders.Count)
        {
            var known = _faders[index];
            if (known.Renderer == renderer)
            {
                if (!known.Taken) { known.Original = original; known.Taken = true; }
                return known;
            }
            return _faders[index] = new ColorFader(renderer) { Original = original, Taken = true };
        }
        var fader = new ColorFader(renderer) { Original = original, Taken = true };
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
