/*
 * Keeps the pairs of overlapping colliders in which at least one side is a trigger, and tells
 * components when a pair begins or ends. Colliders to recheck are marked dirty; UpdatePairs drains
 * that list, gathers neighbours from the grids, adds new pairs and removes those no longer found.
 * Adding or removing a pair only queues an event, so no component code runs while the pair tables
 * change. DispatchContacts then sorts and sends the queue, so it has to follow UpdatePairs for
 * those changes to go out.
 */
namespace Vandrel.Engine;

public sealed partial class PhysicsWorld
{
    private struct Pair
    {
        public int A, B;
        public int Confirm;
        public bool Alive;
    }

    private struct ContactEvent
    {
        public Collider A, B;
        /// <summary>
        /// Null when there is no body or it sits on the collider's own entity, which would
        /// otherwise be told twice.
        /// </summary>
        public Entity? BodyA, BodyB;
        public bool Enter;
        public long First, Second;
        /// <summary>
        /// The last sort key. The sort is unstable, so without it an exit and a new enter of one
        /// pair could swap places.
        /// </summary>
        public int Order;
    }

    // A cached delegate: sorting with it allocates nothing.
    private static readonly Comparison<ContactEvent> EventOrder = static (x, y) =>
    {
        int c = x.First.CompareTo(y.First);
        if (c != 0) return c;
        c = x.Second.CompareTo(y.Second);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    };

    // Room for the contact pairs of one collider before its list grows: a body in a packed crowd, or a
    // shot passing through one, meets several at once.
    private const int PairRoom = 8;

    private Pair[] _pairs = new Pair[64];
    private int _pairHigh;
    /// <summary>
    /// Grown together with _pairs, so RemovePair can push a freed slot without checking for room.
    /// </summary>
    private int[] _freePairs = new int[64];
    private int _freePairCount;
    private int _pairCount;
    private readonly Dictionary<long, int> _pairIndex = new(256);
    private int[]?[] _proxyPairs = new int[]?[64];
    private int[] _proxyPairCount = new int[64];
    private int _pairPass;

    private ContactEvent[] _events = new ContactEvent[64];
    private int _eventCount;
    private int _eventOrder;
    private bool _dispatching;

    /// <summary>
    /// Gives the same key for either order, with the smaller id in the upper 32 bits: ids 7 and 3
    /// give 3 * 2^32 + 7 = 12884901895 both ways.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// The flag keeps an id from being listed twice before UpdatePairs clears it. With force the id
    /// is listed even when no trigger is left, so pairs still held can be found to have ended.
    /// </summary>
    private void MarkPairDirty(int id, bool force)
    {
        ref var f = ref _flags[id];
        if ((f & ProxyFlags.PairDirty) != 0) return;
        // Without triggers there are no pairs; a trigger that arrives later looks for its partners itself.
        if (!force && _triggerCount == 0) return;
        f |= ProxyFlags.PairDirty;
        if (_pairDirtyCount == _pairDirty.Length) Array.Resize(ref _pairDirty, _pairDirtyCount * 2);
        _pairDirty[_pairDirtyCount++] = id;
    }

    private void MarkAllPairDirty()
    {
        for (int id = 0; id < _idHigh; id++)
            if ((_flags[id] & ProxyFlags.Registered) != 0) MarkPairDirty(id, force: true);
    }

    private bool Eligible(int a, int b)
    {
        ref var ha = ref _hot[a];
        ref var hb = ref _hot[b];
        if (((_flags[a] | _flags[b]) & ProxyFlags.Trigger) == 0) return false;
        if (!LayersCollide(ha.LayerBit, hb.LayerBit)) return false;
        var ba = _attached[a];
        var bb = _attached[b];
        if (ba == null && bb == null) return false;
        return ba != bb; // colliders of one body do not meet each other
    }

    private void UpdatePairs()
    {
        int checks = 0;
        for (int k = 0; k < _pairDirtyCount; k++)
        {
            int id = _pairDirty[k];
            ref var f = ref _flags[id];
            if ((f & ProxyFlags.PairDirty) == 0) continue;
            f &= ~ProxyFlags.PairDirty;
            if ((f & ProxyFlags.Registered) == 0) continue;
            ref var h = ref _hot[id];
            // A new number for each collider checked. If 3 and 7 overlap and both are dirty, the
            // pass of 3 adds the pair; the pass of 7 finds its key and only renews Confirm, so one
            // enter is queued.
            int pass = ++_pairPass;
            var bounds = new Bounds(h.Min, h.Max);
            int stamp = NextStamp();
            _candidateCount = 0;
            Gather(_triggers, bounds, AllLayers, stamp);
            // A pair needs a trigger, so a solid searches the triggers alone and a trigger
            // searches both grids.
            if ((f & ProxyFlags.Trigger) != 0) Gather(_solids, bounds, AllLayers, stamp);
            for (int c = 0; c < _candidateCount; c++)
            {
                int q = _candidates[c];
                if (q == id || !Eligible(id, q)) continue;
                checks++;
                if (!Narrowphase.Overlaps(_shapes[id], _shapes[q])) continue;
                long key = PairKey(id, q);
                if (_pairIndex.TryGetValue(key, out int p)) _pairs[p].Confirm = pass;
                else AddPair(id, q, pass);
            }
            // Pairs not seen again have ended.
            var list = _proxyPairs[id];
            // Goes backwards because RemovePair moves the last entry into the freed place. With
            // [4, 9, 6], removing 9 at index 1 leaves [4, 6], and 6 was already checked at index
            // 2.
            for (int i = _proxyPairCount[id] - 1; i >= 0; i--)
            {
                int p = list![i];
                if (_pairs[p].Confirm != pass) RemovePair(p);
            }
        }
        _pairDirtyCount = 0;
        _lastPairChecks = checks;
    }

    private void AddPair(int a, int b, int pass)
    {
        if (a > b) (a, b) = (b, a);
        int p;
        if (_freePairCount > 0) p = _freePairs[--_freePairCount];
        else
        {
            p = _pairHigh++;
            if (p == _pairs.Length)
            {
                Array.Resize(ref _pairs, p * 2);
                Array.Resize(ref _freePairs, p * 2);
            }
        }
        _pairs[p] = new Pair { A = a, B = b, Confirm = pass, Alive = true };
        _pairIndex.Add(PairKey(a, b), p);
        AddToPairList(a, p);
        AddToPairList(b, p);
        _pairCount++;
        QueueEvent(a, b, enter: true);
    }

    private void RemovePair(int p)
    {
        ref var pair = ref _pairs[p];
        // Freeing a slot twice would list it twice in _freePairs, and two later pairs would share
        // it.
        if (!pair.Alive) return;
        pair.Alive = false;
        _pairIndex.Remove(PairKey(pair.A, pair.B));
        RemoveFromPairList(pair.A, p);
        RemoveFromPairList(pair.B, p);
        _freePairs[_freePairCount++] = p;
        _pairCount--;
        QueueEvent(pair.A, pair.B, enter: false);
    }

    private void RemovePairsOf(int id)
    {
        while (_proxyPairCount[id] > 0) RemovePair(_proxyPairs[id]![_proxyPairCount[id] - 1]);
    }

    private void AddToPairList(int id, int p)
    {
        var list = _proxyPairs[id];
        int n = _proxyPairCount[id];
        if (list == null) _proxyPairs[id] = list = new int[PairRoom];
        else if (n == list.Length) { Array.Resize(ref list, n * 2); _proxyPairs[id] = list; }
        list[n] = p;
        _proxyPairCount[id] = n + 1;
    }

    private void RemoveFromPairList(int id, int p)
    {
        var list = _proxyPairs[id]!;
        int n = _proxyPairCount[id];
        for (int i = 0; i < n; i++)
        {
            if (list[i] != p) continue;
            list[i] = list[n - 1];
            _proxyPairCount[id] = n - 1;
            return;
        }
    }

    /// <summary>
    /// Puts the earlier-created collider first and swaps the ids with it, so the bodies looked up
    /// still match. Both colliders must still be in _colliders, so a collider's pairs have to be
    /// removed before its slot is cleared.
    /// </summary>
    private void QueueEvent(int a, int b, bool enter)
    {
        var ca = _colliders[a]!;
        var cb = _colliders[b]!;
        if (ca.Sequence > cb.Sequence) { (ca, cb) = (cb, ca); (a, b) = (b, a); }
        var ba = _attached[a];
        var bb = _attached[b];
        if (_eventCount == _events.Length) Array.Resize(ref _events, _eventCount * 2);
        _events[_eventCount++] = new ContactEvent
        {
            A = ca,
            B = cb,
            BodyA = ba != null && ba.Entity != ca.Entity ? ba.Entity : null,
            BodyB = bb != null && bb.Entity != cb.Entity ? bb.Entity : null,
            Enter = enter,
            First = ca.Sequence,
            Second = cb.Sequence,
            Order = _eventOrder++,
        };
    }

    /// <summary>
    /// Sends the queued enter and exit calls: ordered by the creation order of the two colliders, first
    /// to the components of the earlier-created collider's entity (then its body's entity), then to the
    /// other side. Exits caused by the callbacks themselves are sent in the same pass, after the rest.
    /// </summary>
    private void DispatchContacts()
    {
        if (_eventCount == 0 || _dispatching)
        {
            _lastEvents = 0;
            return;
        }
        _events.AsSpan(0, _eventCount).Sort(EventOrder);
        _dispatching = true;
        int sent = 0;
        try
        {
            // The count is read again each turn, so events queued by callbacks are reached too, in
            // queue order after the sorted part.
            for (int i = 0; i < _eventCount; i++)
            {
                var e = _events[i];
                Send(e.A.Entity, e.B, e.Enter);
                if (e.BodyA != null) Send(e.BodyA, e.B, e.Enter);
                Send(e.B.Entity, e.A, e.Enter);
                if (e.BodyB != null) Send(e.BodyB, e.A, e.Enter);
                sent++;
            }
        }
        finally
        {
            // Runs even when an exception gets through: unsent events are dropped, and the buffer
            // no longer holds on to colliders and entities.
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _eventOrder = 0;
            _dispatching = false;
        }
        _lastEvents = sent;
    }

    private void Send(Entity target, Collider other, bool enter)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var list = target.ComponentList;
        int count = list.Count;
        // Components appended by a callback get no call, as the count was taken before; the second
        // test covers a list that a callback has shortened.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.TypeInfo.HasContacts || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) when (!_world.Options.RethrowExceptions)
            {
                _world.Log.Error($"{c.GetType().Name} on '{c.Entity.Name}' failed {(enter ? "on trigger enter" : "on trigger exit")}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
