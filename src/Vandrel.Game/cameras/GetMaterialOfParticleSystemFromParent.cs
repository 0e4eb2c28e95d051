using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Gives the particle system on its entity the look of the nearest mesh renderer on its entity or above it:
/// the particles take the renderer's colour (a debris effect looks like what it broke off).
/// </summary>
public class GetMaterialOfParticleSystemFromParent : SmartScript
{
    protected override void OnEnabled()
    {
        var particles = Get<ParticleSystem>();
        var renderer = Transform.ParentGetRecursive<MeshRenderer>();
        if (particles == null || renderer == null)
        {
            World.Log.Warning($"GetMaterialOfParticleSystemFromParent on '{Entity.Name}' found {(particles == null ? "no particle system on its entity" : "no mesh renderer on its entity or above")}.");
            return;
        }
        particles.StartColor = renderer.Color;
        particles.StartColors = null;
    }
}
