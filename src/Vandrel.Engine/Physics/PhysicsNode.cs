namespace Vandrel.Engine;

/// <summary>What the physics world keeps on a transform that carries registered colliders or a body: which ones, and whether it moved since the last sync.</summary>
internal sealed class PhysicsNode
{
    public readonly PhysicsWorld World;
    public readonly Transform Transform;
    public int[] Proxies = new int[2];
    public int ProxyCount;
    /// <summary>The first of <see cref="Proxies"/> while there is one: most nodes hold one collider, and the sync then reads no array.</summary>
    public int FirstProxy = -1;
    private Rigidbody? _body;
    /// <summary>Whether the node waits in the world's queue of moved nodes (kept on the transform).</summary>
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
        FirstProxy = Proxies[0];
        if (ProxyCount == 1) Transform.RecountPhysicsNode();
    }

    public void RemoveProxy(int id)
    {
        for (int i = 0; i < ProxyCount; i++)
        {
            if (Proxies[i] != id) continue;
            Proxies[i] = Proxies[--ProxyCount];
            FirstProxy = ProxyCount > 0 ? Proxies[0] : -1;
            if (ProxyCount == 0) Transform.RecountPhysicsNode();
            return;
        }
    }
}
