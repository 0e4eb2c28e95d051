using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>
/// An actor's hit points: damage and healing, the events <see cref="PointsChanged"/>, <see cref="Damaged"/>
/// and <see cref="Died"/>, a colour flash on every hit that is survived, and one of two deaths: immediate
/// (death effect, entity destroyed) or a grey fade-out (the body turns grey, lies, shrinks away, then dies
/// immediately). A dead actor takes no further damage, so <see cref="Died"/> is raised once.
/// </summary>
public partial class Health : Component
{
    public const string DamageNotPositive = "Damage points should be positive!";
    public const string HealNotPositive = "Heal points should be positive!";
    public const string MaxNotPositive = "Max points should be positive!";
    public const string DataNotAttached = "Health data is not attached!";
    public const float EffectLifetime = 2f;
    public const float FlashDuration = 0.1f;
    public const float FlashBackDuration = 0.05f;
    public const float ShrinkDuration = 0.3f;

    /// <summary>Flash colour, evaluated at the remaining fraction of the points.</summary>
    public ColorGradient? gradient;
    public Color originalColor;
    public float _maxPoints;
    public HealthData? _healthData;
    /// <summary>The renderer whose colour flashes on a hit.</summary>
    public MeshRenderer? _meshRenderer;
    /// <summary>Template spawned on every hit that is survived; none for no effect.</summary>
    public string? _hitEffect;
    /// <summary>Template spawned on the immediate death; none for no effect.</summary>
    public string? _deathEffect;
    public bool _isGrayFadeout;

    public event Action? Died;
    public event Action<float>? Damaged;
    public event Action? PointsChanged;

    public Tween flashTween;
    public bool isHealthDataMode;
    private float _currentPoints;

    private Func<Color>? _getColor;
    private Action<Color>? _setColor;
    [ThreadStatic] private static List<MeshRenderer>? _rendererBuffer;
    // Scratch (or a cache) one per thread, as worlds may run side by side.
    private static List<MeshRenderer> RendererBuffer => _rendererBuffer ??= new();

    /// <summary>
    /// When set, the end of a death hands the body to it instead of destroying the entity: for an owner that
    /// removes the body on its own clock (and may keep it in a pool, to be revived later).
    /// </summary>
    public Action? ReleaseBody;
    /// <summary>The grey fade-out's pending step: the wait before the shrink, then the shrink itself.</summary>
    private Tween _deathTween;
    private Action? _shrink, _shrunk;

    public Entity? LastAttacker { get; private set; }

    public float CurrentPoints
    {
        get => _currentPoints;
        private set
        {
            _currentPoints = value;
            PointsChanged?.Invoke();
        }
    }

    public float MaxPoints
    {
        get
        {
            if (!isHealthDataMode) return _maxPoints;
            if (_healthData == null) throw new InvalidOperationException(DataNotAttached);
            return _healthData.maxPoints;
        }
        private set => _maxPoints = value;
    }

    public bool IsDead => _currentPoints <= 0f;

    protected override void OnCreate()
    {
        _authoredMaxPoints = _maxPoints;
        CurrentPoints = MaxPoints;
        if (_meshRenderer != null)
        {
            originalColor = _meshRenderer.Color;
            var renderer = _meshRenderer;
            _getColor = () => renderer.Color;
            _setColor = c => renderer.Color = c;
        }
        if (_isGrayFadeout)
        {
            PrepareFaders();
            _shrink = Shrink;
            _shrunk = Shrunk;
        }
    }

    /// <summary>Takes <paramref name="damagePoints"/> (more than 0) from the points; see the class summary for what follows.</summary>
    public void ApplyDamage(Entity? attacker, float damagePoints)
    {
        if (!(damagePoints > 0f)) throw new ArgumentException(DamageNotPositive);
        flashTween = AirBattleSugar.KillTo0(flashTween);
        if (_currentPoints <= 0f) return;
        CurrentPoints = _currentPoints - damagePoints;
        LastAttacker = attacker;
        if (!(_currentPoints > 0f))
        {
            Died?.Invoke();
            if (IsDestroyed || Entity.IsDestroyed) return;
            if (_isGrayFadeout) GrayFadeoutDeath();
            else ImmediateDeath();
            return;
        }
        Spawn(_hitEffect);
        Flash();
        Damaged?.Invoke(damagePoints);
    }

    /// <summary>Adds <paramref name="healPoints"/> (more than 0), up to <c>_maxPoints</c>. Does not look at whether the actor is dead.</summary>
    public void Heal(float healPoints)
    {
        if (!(healPoints > 0f)) throw new ArgumentException(HealNotPositive);
        CurrentPoints = MathF.Min(_currentPoints + healPoints, _maxPoints);
    }

    /// <summary>Stores a new maximum (more than 0); with <paramref name="needRefill"/> the points become <see cref="MaxPoints"/>.</summary>
    public void SetMaxPoints(float newMaxPoints, bool needRefill = false)
    {
        if (!(newMaxPoints > 0f)) throw new ArgumentException(MaxNotPositive);
        MaxPoints = newMaxPoints;
        if (needRefill) CurrentPoints = MaxPoints;
    }

    private void Flash()
    {
        if (_meshRenderer == null || _getColor == null || _setColor == null) return;
        var target = gradient?.Evaluate(_currentPoints / _maxPoints) ?? originalColor;
        var tweens = World.Tweens;
        flashTween = tweens.ColorTo(_meshRenderer, _getColor, _setColor, target, FlashDuration);
        tweens.ColorTo(_meshRenderer, _getColor, _setColor, originalColor, FlashBackDuration).SetDelay(FlashDuration);
    }

    /// <summary>An instance of <paramref name="template"/> at the actor's position and rotation, with no parent, destroyed after 2 s.</summary>
    private void Spawn(string? template)
    {
        if (string.IsNullOrEmpty(template)) return;
        var t = Transform;
        TemplateRecycler.Spawn(World, template, t.Position, t.Rotation, EffectLifetime);
    }

    private void ImmediateDeath()
    {
        Spawn(_deathEffect);
        if (ReleaseBody != null) ReleaseBody();
        else World.Destroy(Entity);
    }

    private void GrayFadeoutDeath()
    {
        var settings = CommonGameplayFacade._gameData;
        var gray = settings?.grayDeathColor ?? new Color(0.5f, 0.5f, 0.5f);
        float fade = settings?.grayDeathDuration ?? 0.5f;
        float lifetime = settings?.grayCorpseLifetime ?? 2f;
        var renderers = RendererBuffer;
        renderers.Clear();
        Entity.GetComponentsInChildren(renderers);
        var tweens = World.Tweens;
        for (int i = 0; i < renderers.Count; i++)
        {
            var fader = Fader(i, renderers[i]);
            tweens.ColorTo(fader.Renderer, fader.Get, fader.Set, gray, fade);
        }
        _fadedCount = renderers.Count;
        renderers.Clear();
        // One clock: the wait, then the shrink, then the immediate death; the handle lets a revive cancel them.
        _deathTween = tweens.DelayedCall(lifetime, _shrink ??= Shrink, ignoreTimeScale: true);
    }

    private void Shrink()
    {
        _deathTween = Tween.None;
        if (IsDestroyed || Entity.IsDestroyed) return;
        _deathTween = World.Tweens.Scale(Entity.Transform, Vector3.Zero, ShrinkDuration).OnComplete(_shrunk ??= Shrunk);
    }

    private void Shrunk()
    {
        _deathTween = Tween.None;
        if (!IsDestroyed && !Entity.IsDestroyed) ImmediateDeath();
    }
}
