using Vandrel.Engine;

namespace Kestrow.Animations;

/// <summary>Marks an entity whose graphics a parent's <see cref="FadeAnimation"/> leaves alone.</summary>
public class AvoidChildrenFade : Component { }
