using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Before the first frame leaves one random child on and the others off.</summary>
public class RandomChildrenSwitcher : SmartScript
{
    public Entity? ActiveGameObject { get; private set; }

    protected override void OnStart()
    {
        int count = Transform.ChildCount;
        if (count == 0) return;
        for (int i = 0; i < count; i++) Transform.GetChild(i).Entity.SetActive(false);
        ActiveGameObject = Transform.GetChild(KMath.RandomIndex(count)).Entity;
        ActiveGameObject.SetActive(true);
    }
}
