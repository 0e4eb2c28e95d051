using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>
/// Fits the launch logo to tall screens (a ratio above 2 takes 300 units off its height, a ratio of 2 takes
/// 200) and, at the end of the logo's animation, activates the entity that logs the player in.
/// </summary>
public class TulloLogoAdaptive : SmartScript
{
    public UiRect? logoTransform;
    /// <summary>The entity that carries <see cref="global::FirstIn"/>.</summary>
    public Entity? FirstIn;

    protected override void OnCreate() => logoTransform ??= Entity.GetComponent<UiRect>();

    protected override void OnStart()
    {
        if (logoTransform == null)
        {
            World.Log.Error($"TulloLogoAdaptive on '{Entity.Name}' has no logo rectangle to fit.");
            return;
        }
        float r = GetScreenScale();
        float shrink = r > 2f ? 300f : MathF.Abs(r - 2f) < 0.01f ? 200f : 0f;
        if (shrink <= 0f) return;
        var size = logoTransform.SizeDelta;
        logoTransform.SizeDelta = new System.Numerics.Vector2(size.X, MathF.Max(0f, size.Y - shrink));
    }

    /// <summary>Called by the logo's animation when it ends.</summary>
    public void ActivateFirstIn() => FirstIn.On();

    /// <summary>The screen's height over its width.</summary>
    public float GetScreenScale() => World.Screen.Width > 0 ? (float)World.Screen.Height / World.Screen.Width : 0f;
}
