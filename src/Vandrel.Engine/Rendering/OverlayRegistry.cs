namespace Vandrel.Engine;

/// <summary>The enabled screen texts and joysticks of a world, so the window draws its overlay
/// without walking the whole hierarchy every frame.</summary>
public sealed class OverlayRegistry
{
    private readonly IndexedSet<ScreenText> _texts = new(8);
    private readonly IndexedSet<Joystick> _sticks = new(2);

    public static OverlayRegistry Of(World world) => world.GetOrAddService(static _ => new OverlayRegistry());

    public ReadOnlySpan<ScreenText> Texts => _texts.Items;
    public ReadOnlySpan<Joystick> Joysticks => _sticks.Items;

    internal void Add(ScreenText t) => _texts.Add(t);
    internal void Remove(ScreenText t) => _texts.Remove(t);
    internal void Add(Joystick j) => _sticks.Add(j);
    internal void Remove(Joystick j) => _sticks.Remove(j);
}
