namespace Vandrel.Engine;

/// <summary>What the physics world keeps on a transform that carries registered colliders or a body: which ones, and whether it moved since the last sync.</summary>
internal sealed class PhysicsNode
{
    public readonly PhysicsWorld World;
    public readonly Transform Transform;
    public int[] Proxies = new int[2];
    public int ProxyCount;
    private Rigidbody? _body;
    public bool Queued;

    public Rigidbody? Body
    {
        get => _body;
        set
        {
            _body = value;
            Transform.RecountPhysicsNode();
        }
    }

    public PhysicsNode(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
    }

    public bool IsEmpty => ProxyCount == 0 && _body == null;

    public void TransformChanged()
    {
        if (IsEmpty) return;
        if (_body != null && _body.IsSleeping && !World.WritingPoses) _body.WakeUp();
        if (Queued) return;
        Queued = true;
        World.QueueSync(this);
    }

    public void AddProxy(int id)
    {
        if (ProxyCount == Proxies.Length) Array.Resize(ref Proxies, ProxyCount * 2);
        Proxies[ProxyCount++] = id;
        if (ProxyCount == 1) Transform.RecountPhysicsNode();
    }

    public void RemoveProxy(int id)
    {
        for (int i = 0; i < ProxyCount; i++)
        {
            if (Proxies[i] != id) continue;
            Proxies[i] = Proxies[--ProxyCount];
            if (ProxyCount == 0) Transform.RecountPhysicsNode();
            return;
        }
    }
}
