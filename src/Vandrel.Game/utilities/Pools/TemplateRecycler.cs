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

    private readonly Dictionary<string, Stack<RecycledInstance>> _idle = new(StringComparer.Ordinal);
    private RecycledInstance[] _out = new RecycledInstance[16];
    private int _outCount;

    /// <summary>Copies out in the scene now.</summary>
    public int OutCount => _outCount;
    /// <summary>Copies waiting for reuse, all templates together.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _idle.Values) n += s.Count;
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
        int outNow = 0;
        for (int i = 0; i < _outCount; i++) if (_out[i].Template == template) outNow++;
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<RecycledInstance>(count);
        int have = outNow + idle.Count;
        // Room in the list of copies out for all of these out at once, besides the others out now.
        int room = _outCount - outNow + Math.Max(count, have);
        if (_out.Length < room) Array.Resize(ref _out, Math.Max(_out.Length * 2, room));
        for (; have < count; have++)
        {
            var e = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            var mark = Mark(e, template);
            mark.Owner = this;
            e.SetActive(false);
            idle.Push(mark);
        }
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
        if (_idle.TryGetValue(template, out var idle))
        {
            while (idle.Count > 0 && mark == null)
            {
                var next = idle.Pop();
                if (next.IsAlive() && !next.Entity.IsDestroyed) mark = next;
            }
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
            e = World.Instantiate(template, position, rotation);
            mark = Mark(e, template);
        }
        mark.Owner = this;
        mark.Due = World.Time.Time + MathF.Max(0f, lifetime);
        mark.IsOut = true;
        if (_outCount == _out.Length) Array.Resize(ref _out, _out.Length * 2);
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
        if (mark.IsDestroyed || mark.Entity.IsDestroyed) return;
        mark.Entity.SetActive(false);
        if (!_idle.TryGetValue(mark.Template, out var idle)) _idle[mark.Template] = idle = new Stack<RecycledInstance>();
        idle.Push(mark);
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
