namespace Vandrel.Engine;

/// <summary>What the physics world keeps on a transform that carries registered colliders or a body: which ones, and whether it moved since the last sync.</summary>
internal sealed class PhysicsNode
{
    public readonly PhysicsWorld World;
    public readonly Transform Transform;
    public int[] Proxies = new int[2];
    public int ProxyCount;
    private Rigidbody? _body;
    /// <summary>Whether the node's transform waits in the world's queue of moved transforms (kept on the transform).</summary>
    public bool Queued
    {
        get => Transform.PhysicsQueued;
        set => Transform.PhysicsQueued = value;
    }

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

    /// <summary>A sleeping body wakes when its transform is moved by anything but the physics step itself.</summary>
    public void WakeOnMove()
    {
        if (_body != null && _body.IsSleeping && !World.WritingPoses) _body.WakeUp();
    }

    public void AddProxy(int id)
    {
        if (ProxyCount == Proxies.Length) Array.Resize(ref Proxies, ProxyCount * 2);
        Proxies[ProxyCount++] = id;
        CountChanged();
        if (ProxyCount == 1) Transform.RecountPhysicsNode();
    }

    /// <summary>Drops the last id (one whose collider is gone already).</summary>
    public void DropLastProxy()
    {
        ProxyCount--;
        CountChanged();
        if (ProxyCount == 0) Transform.RecountPhysicsNode();
    }

    private void CountChanged()
    {
        if (Transform.PhysicsNode == this) Transform.PhysicsSoleProxy = ProxyCount == 1 ? Proxies[0] : -1;
    }

    public void RemoveProxy(int id)
    {
        for (int i = 0; i < ProxyCount; i++)
        {
            if (Proxies[i] != id) continue;
            Proxies[i] = Proxies[--ProxyCount];
            CountChanged();
            if (ProxyCount == 0) Transform.RecountPhysicsNode();
            return;
        }
    }
}
