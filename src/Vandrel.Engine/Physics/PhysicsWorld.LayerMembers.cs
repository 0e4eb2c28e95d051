using System.Diagnostics;
using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The colliders of each layer, listed while the layer holds only a few: a crowd's sensors asking for a
/// small layer (the squad among thousands of enemies) are answered from those few colliders' bounds,
/// wherever they stand in the grid, instead of from the cells the layer has passed through.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The most colliders a layer's list holds; past this the layer is judged from the grid.</summary>
    internal const int ListedLayerLimit = 64;

    /// <summary>Registered colliders of each layer.</summary>
    private readonly int[] _layerCount = new int[32];
    /// <summary>Each layer's collider ids, in no order; made with its first collider, <see cref="ListedLayerLimit"/> long.</summary>
    private readonly int[]?[] _layerIds = new int[32][];
    /// <summary>The layers whose list holds every collider of theirs.</summary>
    private uint _layersListed;

    private void JoinLayer(int id, int layerBit)
    {
        int layer = BitOperations.Log2((uint)layerBit);
        int n = _layerCount[layer]++;
        if (n == 0)
        {
            _layerIds[layer] ??= new int[ListedLayerLimit];
            _layersListed |= (uint)layerBit;
        }
        if ((_layersListed & (uint)layerBit) == 0) return;
        if (n < ListedLayerLimit) _layerIds[layer]![n] = id;
        else _layersListed &= ~(uint)layerBit;
    }

    private void LeaveLayer(int id, int layerBit)
    {
        int layer = BitOperations.Log2((uint)layerBit);
        int n = --_layerCount[layer];
        if ((_layersListed & (uint)layerBit) != 0)
        {
            var ids = _layerIds[layer]!;
            int at = Array.IndexOf(ids, id, 0, n + 1);
            ids[at] = ids[n];
            return;
        }
        // Listed again once it has thinned well below the limit, so a layer that hovers about it is not
        // searched for at every change.
        if (n > ListedLayerLimit / 2) return;
        var list = _layerIds[layer]!;
        int k = 0;
        for (int other = 0; other < _idHigh; other++)
            if (other != id && (_flags[other] & ProxyFlags.Registered) != 0 && _hot[other].LayerBit == layerBit) list[k++] = other;
        Debug.Assert(k == n, "a layer's count and its registered colliders disagree");
        _layersListed |= (uint)layerBit;
    }

    /// <summary>
    /// A sphere query answered from the listed layers alone, when every layer of the mask that has colliders
    /// is listed and they hold at most <see cref="ListedLayerLimit"/> together: <paramref name="only"/> is
    /// the one collider touching the sphere, or null when none does. False, for the grid walk to answer,
    /// otherwise or when two or more touch it: the walk gives those in grid order, which the lists do not
    /// keep. The tests are the walk's own, so the answer is the same.
    /// </summary>
    private bool ListedSphere(Vector3 c, float r, int mask, bool withTriggers, out Collider? only)
    {
        only = null;
        uint bits = (uint)mask;
        int listed = 0;
        while (bits != 0)
        {
            int layer = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            int count = _layerCount[layer];
            if (count == 0) continue;
            // A layer not listed, or more colliders than a few cells would hold: the grid answers.
            if ((_layersListed & (1u << layer)) == 0 || (listed += count) > ListedLayerLimit) return false;
        }
        bits = (uint)mask & _layersListed;
        int found = -1;
        var hot = _hot;
        // Most listed colliders are far: a box round the sphere, wider than any rounding, sorts them out
        // before the exact tests.
        float w = r * 1.00001f + 1e-4f + 1e-6f * (MathF.Abs(c.X) + MathF.Abs(c.Y) + MathF.Abs(c.Z));
        Vector3 lo = c - new Vector3(w), hi = c + new Vector3(w);
        while (bits != 0)
        {
            int layer = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            int n = _layerCount[layer];
            if (n == 0) continue;
            var ids = _layerIds[layer];
            for (int i = 0; i < n; i++)
            {
                int id = ids![i];
                ref var h = ref hot[id];
                if (h.Min.X > hi.X || h.Max.X < lo.X || h.Min.Z > hi.Z || h.Max.Z < lo.Z || h.Min.Y > hi.Y || h.Max.Y < lo.Y) continue;
                if (!withTriggers && (_flags[id] & ProxyFlags.Trigger) != 0) continue;
                bool touches = h.SegmentRadius < 0f
                    ? BoundsTouchSphere(h, c, r) && Narrowphase.SphereOverlaps(c, r, _shapes[id])
                    : SphereTouchesSegment(h, c, r);
                if (!touches) continue;
                if (found >= 0) return false;
                found = id;
            }
        }
        if (found >= 0) only = _colliders[found];
        return true;
    }

    /// <summary>
    /// Whether a listed layer has a collider whose bounds meet the sphere's box; the layers of the mask that
    /// are not listed are put in <paramref name="unlisted"/> for the grid to judge.
    /// </summary>
    private bool ListedMayTouch(Vector3 c, float r, int mask, bool withTriggers, out int unlisted)
    {
        unlisted = 0;
        uint bits = (uint)mask;
        // The box is widened by more than the rounding of its sums and of the bounds, so a collider the
        // query's exact test finds just touching is never left out.
        float w = r * 1.00001f + 1e-4f + 1e-6f * (MathF.Abs(c.X) + MathF.Abs(c.Y) + MathF.Abs(c.Z));
        Vector3 lo = c - new Vector3(w), hi = c + new Vector3(w);
        var hot = _hot;
        while (bits != 0)
        {
            int layer = BitOperations.TrailingZeroCount(bits);
            uint bit = 1u << layer;
            bits &= bits - 1;
            int n = _layerCount[layer];
            if (n == 0) continue;
            if ((_layersListed & bit) == 0)
            {
                unlisted |= (int)bit;
                continue;
            }
            var ids = _layerIds[layer]!;
            for (int i = 0; i < n; i++)
            {
                int id = ids[i];
                ref var h = ref hot[id];
                if (h.Min.X > hi.X || h.Max.X < lo.X || h.Min.Z > hi.Z || h.Max.Z < lo.Z || h.Min.Y > hi.Y || h.Max.Y < lo.Y) continue;
                if (!withTriggers && (_flags[id] & ProxyFlags.Trigger) != 0) continue;
                return true;
            }
        }
        return false;
    }
}
