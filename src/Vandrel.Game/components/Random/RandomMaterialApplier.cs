using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Gameplay;

/// <summary>Gives its renderer a random colour of <see cref="_materials"/> before the first frame, and again whenever F is pressed.</summary>
public class RandomMaterialApplier : SmartScript
{
    public Color[] _materials = Array.Empty<Color>();

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.F)) Apply();
    }

    private void Apply()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || _materials.Length == 0) return;
        renderer.Color = _materials[KMath.RandomIndex(_materials.Length)];
    }
}
