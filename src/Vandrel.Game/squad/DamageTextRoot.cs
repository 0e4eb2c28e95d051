using Vandrel.Engine;

/// <summary>
/// Marks the screen-space interface parent of the flying damage numbers, and keeps the numbers that have
/// landed for the next hits, so a long fight does not build and destroy an element per hit.
/// </summary>
public class DamageTextRoot : Component
{
    private readonly Dictionary<string, Stack<FlyingNumber>> _idle = new(StringComparer.Ordinal);

    /// <summary>A number of <paramref name="template"/> under this root: a landed one when there is one, else a new instance.</summary>
    public FlyingNumber Take(string template)
    {
        if (_idle.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                if (!n.IsAlive() || n.Entity.IsDestroyed) continue;
                n.Entity.SetActive(true);
                return n;
            }
        }
        var e = World.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Transform);
        var number = e.GetComponent<FlyingNumber>() ?? e.AddComponent<FlyingNumber>();
        number.Bind(this, template);
        return number;
    }

    /// <summary>
    /// Makes numbers of <paramref name="template"/> up front until <paramref name="count"/> wait, so a fight
    /// with that many in the air at once makes none during play.
    /// </summary>
    public void Prepare(string template, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        if (!_idle.TryGetValue(template, out var stack)) _idle[template] = stack = new Stack<FlyingNumber>(count);
        for (int have = stack.Count; have < count; have++)
        {
            var e = World.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Transform);
            var number = e.GetComponent<FlyingNumber>() ?? e.AddComponent<FlyingNumber>();
            number.Bind(this, template);
            Return(number, template);
        }
    }

    /// <summary>Puts a landed number aside (switched off) for a later hit.</summary>
    internal void Return(FlyingNumber number, string template)
    {
        number.Entity.SetActive(false);
        if (!_idle.TryGetValue(template, out var stack)) _idle[template] = stack = new Stack<FlyingNumber>();
        stack.Push(number);
    }

    /// <summary>Numbers waiting for a hit.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var s in _idle.Values) n += s.Count;
            return n;
        }
    }
}
