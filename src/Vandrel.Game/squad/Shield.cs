using Kestrow;
using Kestrow.Gameplay;
using Vandrel.Engine;

/// <summary>Armour pieces held by kinematic bodies that fall off under physics when their owner dies.</summary>
public class Shield : Unit
{
    public List<Rigidbody> rb = new();
    private Health? _owner;

    protected override void OnCreate()
    {
        rb.Clear();
        Entity.GetComponentsInChildren(rb);
        _owner = Entity.GetComponentInParent<Health>();
        if (_owner != null) _owner.Died += Drop;
    }

    protected override void OnDestroyed()
    {
        if (_owner != null) _owner.Died -= Drop;
    }

    private void Drop()
    {
        for (int i = 0; i < rb.Count; i++)
            if (rb[i].IsAlive()) rb[i].IsKinematic = false;
    }
}
