using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Gives the floor's renderers one random ground colour of the gameplay settings, so every level looks a little different.</summary>
public class SurfaceMaterialRandom : SmartScript
{
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    public Color currentMaterial;

    protected override void OnCreate()
    {
        var materials = CommonGameplayFacade._gameData?.groundMaterials;
        if (materials == null || materials.Length == 0)
        {
            World.Log.Warning($"SurfaceMaterialRandom on '{Entity.Name}' has no ground materials in the GameplaySettings to choose from.");
            return;
        }
        currentMaterial = materials[KMath.RandomIndex(materials.Length)];
        for (int i = 0; i < meshRenderers.Length; i++)
            if (meshRenderers[i].IsAlive()) meshRenderers[i].Color = currentMaterial;
    }
}
