using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrow.Common;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>
/// A label bound to a trackable value while enabled: it redraws on every change, optionally counting up to
/// the new value with a numeric tween, and punches its icon or label on changes (never on the first draw).
/// </summary>
/// <remarks>
/// The last target of the numeric animation survives disable and enable, so a re-enabled animated label
/// counts from where it last went. A new value during a running count starts a second count from the
/// previous target; the first keeps running.
/// </remarks>
public abstract class TrackableValueUI<T> : SmartScript
{
    public const string NotNumericMessage = "If you want numeric animation, label also should be float or int!";
    /// <summary>Seconds after enabling during which changes redraw without a punch.</summary>
    public const float PunchGrace = 0.1f;

    public Text? _label;
    /// <summary>An icon beside the label; may be missing.</summary>
    public Transform? _icon;
    /// <summary>The label sits on a button that pays three times: the numeric animation shows three times the value.</summary>
    public bool _adsBtn;
    public PunchMode _punchMode = PunchMode.Icon;
    /// <summary>Above 0 turns the numeric animation on and is its length in seconds.</summary>
    public float _numericAnimationDuration = -1f;
    /// <summary>Seconds before the numeric animation; negative counts as 0.</summary>
    public float _numericAnimationDelay;

    private TrackableValue<T>? _trackable;
    private Vector3 _iconOriginalLocalScale, _labelOriginalLocalScale;
    private float _timeSinceStart;
    private float _lastDesired;
    private Tween _punchTween;
    private Action<T>? _redraw;
    private Action<float>? _numericStep;
    private Action? _punch;

    /// <summary>The value the label shows.</summary>
    public abstract TrackableValue<T>? FindTrackable();

    /// <summary>The text of a value drawn without animation.</summary>
    public virtual string ValueToText(T value) => value?.ToString() ?? "";

    /// <summary>The text of a step of the numeric animation: the value rounded to an integer (halves to even).</summary>
    public virtual string FloatToText(float value) => KMath.Round(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the text of <see cref="ValueToText"/> into <paramref name="destination"/> instead of making a
    /// string; false (the default) makes the label use <see cref="ValueToText"/>.
    /// </summary>
    protected virtual bool TryFormatValue(T value, Span<char> destination, out int written)
    {
        written = 0;
        return false;
    }

    /// <summary>The same for <see cref="FloatToText"/>, the steps of the numeric animation.</summary>
    protected virtual bool TryFormatFloat(float value, Span<char> destination, out int written)
    {
        written = 0;
        return false;
    }

    /// <summary>The running punch; none between punches.</summary>
    public Tween PunchTween => _punchTween;

    private bool CanPunch => World.Time.Time - _timeSinceStart > PunchGrace && _punchMode != PunchMode.None;

    protected override void OnEnabled()
    {
        _trackable = FindTrackable();
        if (_icon != null) _iconOriginalLocalScale = _icon.LocalScale;
        if (_label != null) _labelOriginalLocalScale = _label.Transform.LocalScale;
        _timeSinceStart = World.Time.Time;
        if (_trackable == null)
        {
            World.Log.Error($"{GetType().Name} on '{Entity.Name}' found no value to show.");
            return;
        }
        _trackable.Changed += _redraw ??= Redraw;
        Redraw(_trackable.Value);
    }

    protected override void OnDisabled()
    {
        if (_trackable != null && _redraw != null) _trackable.Changed -= _redraw;
    }

    private void Redraw(T value)
    {
        if (_numericAnimationDuration > 0f)
        {
            PlayNumericAnimation(value);
            return;
        }
        if (_label != null)
        {
            Span<char> chars = stackalloc char[32];
            if (TryFormatValue(value, chars, out int n)) _label.SetValue(chars[..n]);
            else _label.Value = ValueToText(value);
        }
        if (CanPunch) PlayPunch();
    }

    private void PlayNumericAnimation(T value)
    {
        float end = ToFloat(value);
        float start = _lastDesired;
        _lastDesired = end;
        World.Tweens.Float(start, end, _numericAnimationDuration, _numericStep ??= ShowStep)
            .SetDelay(MathF.Max(_numericAnimationDelay, 0f))
            .SetTarget(this)
            .OnComplete(_punch ??= PlayPunch);
    }

    private static float ToFloat(T value)
    {
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref value);
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref value);
        if (typeof(T) == typeof(double)) return (float)Unsafe.As<T, double>(ref value);
        throw new InvalidOperationException(NotNumericMessage);
    }

    private void ShowStep(float x)
    {
        if (_label == null) return;
        float shown = _adsBtn ? x * 3f : x;
        Span<char> chars = stackalloc char[32];
        if (TryFormatFloat(shown, chars, out int n)) _label.SetValue(chars[..n]);
        else _label.Value = FloatToText(shown);
    }

    private void PlayPunch()
    {
        Transform? target = null;
        if (_punchMode is PunchMode.Icon or PunchMode.Both && _icon != null)
        {
            _icon.LocalScale = _iconOriginalLocalScale;
            target = _icon;
        }
        if (_punchMode is PunchMode.Label or PunchMode.Both && _label != null)
        {
            _label.Transform.LocalScale = _labelOriginalLocalScale;
            target = _label.Transform;
        }
        _punchTween.Kill(false);
        _punchTween = target != null ? TweenSugar.PunchUI(target) : Tween.None;
    }
}
