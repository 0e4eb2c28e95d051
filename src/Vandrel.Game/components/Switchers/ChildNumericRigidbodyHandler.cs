using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>Keeps a set of bodies kinematic until asked to let a number of them fall (the first ones, or the last with <see cref="_isFromTop"/>).</summary>
public class ChildNumericRigidbodyHandler : SmartScript
{
    public bool _isFromTop;
    public Rigidbody[] _children = Array.Empty<Rigidbody>();

    public int ChildCount => Transform.ChildCount;

    protected override void OnCreate()
    {
        for (int i = 0; i < _children.Length; i++)
            if (_children[i].IsAlive()) _children[i].IsKinematic = true;
    }

    /// <summary>Makes <paramref name="n"/> bodies (clamped to how many there are) dynamic, handing each to <paramref name="callback"/> first.</summary>
    public void SetNonKinematicCount(int n, Action<Rigidbody>? callback = null)
    {
        if (_children.Length == 0) _children = Entity.GetComponentsInChildren<Rigidbody>().ToArray();
        int count = _children.Length;
        n = Math.Clamp(n, 0, count);
        for (int k = 0; k < n; k++)
        {
            var body = _children[_isFromTop ? count - 1 - k : k];
            if (!body.IsAlive()) continue;
            callback?.Invoke(body);
            body.IsKinematic = false;
        }
    }
}
