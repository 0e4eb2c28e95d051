using System.Numerics;
using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow;

/// <summary>
/// Keeps copies of templates that play shows for a while and then removes (grenades, blasts, pickup and
/// level-up effects, hit effects): a removed copy waits deactivated for the next request of its template,
/// so a long fight makes each of them once instead of once per shot. One per scene, made on first use.
/// </summary>
public sealed class TemplateRecycler : Component
{
    public const string EntityName = nameof(TemplateRecycler) + " [created at runtime]";

    /// <summary>The world's recycler of its current scene.</summary>
    private sealed class Slot
    {
        public TemplateRecycler? Recycler;
    }

    /// <summary>The copies of one template waiting for reuse, and how many of it this recycler made.</summary>
    private sealed class Kind
    {
        public readonly Stack<RecycledInstance> Idle = new();
        public int Made;
    }

    private readonly Dictionary<string, Kind> _kinds = new(StringComparer.Ordinal);
    private RecycledInstance[] _out = new RecycledInstance[16];
    private int _outCount;
    private int _made;

    /// <summary>Copies out in the scene now.</summary>
    public int OutCount => _outCount;
    /// <summary>Copies waiting for reuse, all templates together.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var k in _kinds.Values) n += k.Idle.Count;
            return n;
        }
    }

    /// <summary>The recycler of <paramref name="world"/>'s scene, made when there is none.</summary>
    public static TemplateRecycler Of(World world)
    {
        var slot = world.GetOrAddService(static _ => new Slot());
        var current = slot.Recycler;
        if (current.IsAlive() && !current!.Entity.IsDestroyed) return current;
        return slot.Recycler = world.FindFirst<TemplateRecycler>() ?? world.CreateEntity(EntityName).AddComponent<TemplateRecycler>();
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at <paramref name="position"/> and <paramref name="rotation"/>, with
    /// no parent, removed after <paramref name="lifetime"/> seconds of game time (or earlier through <see cref="Release"/>).
    /// </summary>
    public static Entity Spawn(World world, string template, Vector3 position, Quaternion rotation, float lifetime) =>
        Of(world).Take(template, position, rotation, lifetime);

    /// <summary>
    /// Makes deactivated copies of <paramref name="template"/> up front until <paramref name="count"/> of
    /// them exist (out or waiting), so that many can be out at once without one being made in play.
    /// </summary>
    public static void Prepare(World world, string template, int count) => Of(world).PrepareCopies(template, count);

    /// <summary>Removes a copy now; an entity that did not come from a recycler is destroyed instead.</summary>
    public static void Release(Entity entity)
    {
        if (entity.IsDestroyed) return;
        var mark = entity.GetComponent<RecycledInstance>();
        if (mark != null && mark.Owner.IsAlive()) mark.Owner!.Return(mark);
        else entity.World.Destroy(entity);
    }

    private void PrepareCopies(string template, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        var kind = KindOf(template);
        for (int have = kind.Made; have < count; have++)
        {
            var mark = Make(kind, template, Vector3.Zero, Quaternion.Identity);
            mark.Entity.SetActive(false);
            kind.Idle.Push(mark);
        }
    }

    /// <summary>A copy of the kind was destroyed from outside.</summary>
    private void Forget(Kind kind)
    {
        kind.Made--;
        _made--;
    }

    private Kind KindOf(string template)
    {
        if (!_kinds.TryGetValue(template, out var kind)) _kinds[template] = kind = new Kind();
        return kind;
    }

    /// <summary>
    /// A new copy of <paramref name="template"/>, with room made at once in the list of copies out and in
    /// its kind's idle stack for every copy made so far: taking and returning copies never grows either.
    /// </summary>
    private RecycledInstance Make(Kind kind, string template, Vector3 position, Quaternion rotation)
    {
        var e = World.Instantiate(template, position, rotation);
        var mark = Mark(e, template);
        mark.Owner = this;
        kind.Made++;
        _made++;
        if (_out.Length < _made) Array.Resize(ref _out, Math.Max(_out.Length * 2, _made));
        kind.Idle.EnsureCapacity(kind.Made);
        return mark;
    }

    private static RecycledInstance Mark(Entity e, string template)
    {
        var mark = e.GetComponent<RecycledInstance>() ?? e.AddComponent<RecycledInstance>();
        mark.Template = template;
        mark.AuthoredScale = e.Transform.LocalScale;
        mark.Body = e.GetComponent<Rigidbody>();
        return mark;
    }

    private Entity Take(string template, Vector3 position, Quaternion rotation, float lifetime)
    {
        RecycledInstance? mark = null;
        var kind = KindOf(template);
        var idle = kind.Idle;
        while (idle.Count > 0 && mark == null)
        {
            var next = idle.Pop();
            if (next.IsAlive() && !next.Entity.IsDestroyed) mark = next;
            else Forget(kind);
        }
        Entity e;
        if (mark != null)
        {
            e = mark.Entity;
            var t = e.Transform;
            World.Tweens.Kill(t);
            t.Position = position;
            t.Rotation = rotation;
            t.LocalScale = mark.AuthoredScale;
            var body = mark.Body;
            if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
            e.SetActive(true);
        }
        else
        {
            mark = Make(kind, template, position, rotation);
            e = mark.Entity;
        }
        mark.Owner = this;
        mark.Due = World.Time.Time + MathF.Max(0f, lifetime);
        mark.IsOut = true;
        mark.OutIndex = _outCount;
        _out[_outCount++] = mark;
        return e;
    }

    private void Return(RecycledInstance mark)
    {
        if (!mark.IsOut) return;
        int i = mark.OutIndex;
        int last = --_outCount;
        if (i != last)
        {
            _out[i] = _out[last];
            _out[i].OutIndex = i;
        }
        _out[last] = null!;
        mark.IsOut = false;
        mark.OutIndex = -1;
        var kind = KindOf(mark.Template);
        if (mark.IsDestroyed || mark.Entity.IsDestroyed)
        {
            Forget(kind);
            return;
        }
        mark.Entity.SetActive(false);
        kind.Idle.Push(mark);
    }

    protected override void OnUpdate()
    {
        float now = World.Time.Time;
        for (int i = _outCount - 1; i >= 0; i--)
        {
            if (i >= _outCount) continue;
            var mark = _out[i];
            if (mark.IsDestroyed || mark.Entity.IsDestroyed || now + 1e-6f >= mark.Due) Return(mark);
        }
    }
}

/// <summary>Marks a copy handed out by a <see cref="TemplateRecycler"/>: where it goes back and what it is reset to.</summary>
public sealed class RecycledInstance : Component
{
    internal TemplateRecycler? Owner;
    internal string Template = "";
    internal Vector3 AuthoredScale = Vector3.One;
    internal Rigidbody? Body;
    internal float Due;
    internal bool IsOut;
    internal int OutIndex = -1;
}
