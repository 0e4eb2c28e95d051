/*
 * Start hides the hand and records the scale to shrink back to; each update then moves the hand to
 * the pointer before looking at the button, so it follows even while faded out. Press and release
 * only start tweens of alpha and scale.
 */
using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.UI;

/// <summary>A hand that follows the pointer (offset in screen pixels, y down), fading in and growing while the button is held.</summary>
public class FingerCursor : SmartScript
{
    public Image? _hand;
    public Vector3 _followOffset;
    public float _scaleDuration;
    public float _scaleTo;
    public float _fadeDuration;
    public Vector3 _startScale;
    private Transform? _handTransform;

    protected override void OnStart()
    {
        _handTransform = _hand?.Transform;
        _startScale = Transform.LocalScale;
        if (_hand != null) _hand.Alpha = 0f;
    }

    protected override void OnUpdate()
    {
        if (_hand == null || _handTransform == null) return;
        var input = World.Input;
        var at = input.PointerPosition + new Vector2(_followOffset.X, _followOffset.Y);
        var rect = _hand.Rect;
        // On a canvas only X and Y of the offset count; otherwise the pixel coordinates become the
        // position as they are, with the offset's Z as depth.
        if (rect != null && rect.Canvas != null) rect.ScreenPosition = at;
        else _handTransform.Position = new Vector3(at, _followOffset.Z);

        if (input.PointerPressed)
        {
            _hand.TweenFade(1f, _fadeDuration);
            _handTransform.TweenScale(_scaleTo, _scaleDuration);
        }
        if (input.PointerReleased)
        {
            _hand.TweenFade(0f, _fadeDuration);
            _handTransform.TweenScale(_startScale, _scaleDuration);
        }
    }
}
