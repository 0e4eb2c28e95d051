namespace Vandrel.Engine;

/// <summary>A set of layers as bits of an int, convertible both ways; the static helpers read the names of <see cref="World.Current"/>.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer.</summary>
    public const int All = -1;
    /// <summary>Every layer but "Ignore Raycast": what ray and sphere casts see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << PhysicsLayers.IgnoreRaycast);

    public readonly int Value;

    public LayerMask(int value) { Value = value; }

    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << layer));
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public static int GetMask(params string[] names) => World.Current.Physics.Layers.GetMask(names);
    public static int NameToLayer(string name) => World.Current.Physics.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => World.Current.Physics.Layers.LayerToName(layer);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
