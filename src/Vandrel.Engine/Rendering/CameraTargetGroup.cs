using System.Numerics;

namespace Vandrel.Engine;

/// <summary>One target of a <see cref="CameraTargetGroup"/>.</summary>
public struct CameraTargetGroupMember
{
    public Transform Target;
    /// <summary>How much the member counts: it pulls the centre in proportion, and the bounds reach it in full only at the group's largest weight.</summary>
    public float Weight;
    /// <summary>Size of the member around its position, in world units.</summary>
    public float Radius;
}

/// <summary>
/// A set of targets a virtual camera frames as one: a weighted centre and a bounding radius.
/// Follow the group's transform with a <see cref="VirtualCamera"/> to frame it.
/// </summary>
/// <remarks>
/// Members whose entity is destroyed or inactive, and members of weight 0, are left out. The centre is
/// the weight-averaged position of the rest. For the bounds a member of weight w is drawn towards the
/// centre to w / (largest weight) of its offset and its radius shrinks in the same proportion, so
/// equal weights frame every member fully and lighter members are framed loosely. With no member
/// counted, the centre is the group's own position and the radius 0.
/// </remarks>
public sealed class CameraTargetGroup : Component
{
    private CameraTargetGroupMember[] _members = new CameraTargetGroupMember[8];
    private int _count;

    public int MemberCount => _count;

    /// <summary>The members in the order they were added; valid until the group changes.</summary>
    public ReadOnlySpan<CameraTargetGroupMember> Members => new(_members, 0, _count);

    public CameraTargetGroupMember GetMember(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Camera target group on '{Entity.Name}' has {_count} members.");
        return _members[index];
    }

    /// <summary>Index of <paramref name="target"/> among the members, or −1.</summary>
    public int FindMember(Transform? target)
    {
        if (target == null) return -1;
        for (int i = 0; i < _count; i++) if (_members[i].Target == target) return i;
        return -1;
    }

    /// <summary>Adds a target, or gives an existing one the new weight and radius.</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(weight >= 0f) || float.IsInfinity(weight))
            throw new ArgumentOutOfRangeException(nameof(weight), weight, $"Camera target '{target.Entity.Name}' in the group on '{Entity.Name}' needs a finite weight of 0 or more.");
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, $"Camera target '{target.Entity.Name}' in the group on '{Entity.Name}' needs a finite radius of 0 or more.");
        int i = FindMember(target);
        if (i < 0)
        {
            if (_count == _members.Length) Array.Resize(ref _members, _members.Length * 2);
            i = _count++;
            _members[i].Target = target;
        }
        _members[i].Weight = weight;
        _members[i].Radius = radius;
    }

    /// <summary>Removes a target, keeping the order of the others; false when it was not a member.</summary>
    public bool RemoveMember(Transform? target)
    {
        int i = FindMember(target);
        if (i < 0) return false;
        Array.Copy(_members, i + 1, _members, i, _count - i - 1);
        _members[--_count] = default;
        return true;
    }

    public void ClearMembers()
    {
        Array.Clear(_members, 0, _count);
        _count = 0;
    }

    /// <summary>Weighted centre of the counted members (see the remarks of the type).</summary>
    public Vector3 Centre { get { GetBounds(out var c, out _); return c; } }

    /// <summary>Radius around <see cref="Centre"/> that holds every counted member with its own radius.</summary>
    public float Radius { get { GetBounds(out _, out var r); return r; } }

    /// <summary>Centre and radius in one pass over the members.</summary>
    public void GetBounds(out Vector3 centre, out float radius)
    {
        var sum = Vector3.Zero;
        float total = 0f, maxWeight = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var m = ref _members[i];
            if (!Counts(m)) continue;
            sum += m.Target.Position * m.Weight;
            total += m.Weight;
            if (m.Weight > maxWeight) maxWeight = m.Weight;
        }
        if (total <= 0f)
        {
            centre = Transform.Position;
            radius = 0f;
            return;
        }
        centre = sum / total;
        radius = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var m = ref _members[i];
            if (!Counts(m)) continue;
            float k = m.Weight / maxWeight;
            float reach = (m.Target.Position - centre).Length() * k + m.Radius * k;
            if (reach > radius) radius = reach;
        }
    }

    private static bool Counts(in CameraTargetGroupMember m) =>
        m.Weight > 0f && m.Target != null && !m.Target.Entity.IsDestroyed && m.Target.Entity.ActiveInHierarchy;
}
