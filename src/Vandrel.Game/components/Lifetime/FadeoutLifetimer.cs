using System.Collections;
using Vandrel.Engine;

namespace Kestrow.Common;

/// <summary>A lifetimer whose interface graphic starts fading after <see cref="startFadeoutTime"/> and is clear when the lifetime ends.</summary>
public class FadeoutLifetimer : Lifetimer
{
    public float startFadeoutTime = 0.5f;

    protected override void OnStart() => StartRoutine(Fade());

    private IEnumerator Fade()
    {
        yield return new WaitSeconds(startFadeoutTime);
        var graphic = GetComponent<Graphic>();
        if (graphic == null) yield break;
        graphic.TweenFade(0f, MathF.Max(0f, CalculatedLifetime - startFadeoutTime));
    }
}
