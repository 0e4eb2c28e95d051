namespace Vandrel.Engine;

/// <summary>The 32 named layers of a physics world. Layer 0 is "Default" and 2 "Ignore Raycast"; content names the rest.</summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private readonly string[] _names = new string[Count];

    internal PhysicsLayers()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[Default] = "Default";
        _names[IgnoreRaycast] = "Ignore Raycast";
    }

    /// <summary>The index of the layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty when it has none.</summary>
    public string LayerToName(int layer)
    {
        CheckIndex(layer);
        return _names[layer];
    }

    /// <summary>Names layer <paramref name="layer"/>; an empty name clears it. A name may belong to one layer only.</summary>
    public void SetName(int layer, string name)
    {
        CheckIndex(layer);
        name ??= "";
        if (name.Length > 0)
        {
            int other = NameToLayer(name);
            if (other >= 0 && other != layer)
                throw new ArgumentException($"Layer name \"{name}\" is already used by layer {other}; cannot give it to layer {layer} too.", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The mask with the bits of the named layers set. An unknown name is an error, so a typo does not silently empty a mask.</summary>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        for (int i = 0; i < names.Length; i++)
        {
            int layer = NameToLayer(names[i]);
            if (layer < 0) throw new ArgumentException($"No layer is named \"{names[i]}\". Named layers: {DescribeNamed()}.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    private string DescribeNamed()
    {
        var parts = new List<string>();
        for (int i = 0; i < Count; i++)
            if (_names[i].Length > 0) parts.Add($"{i} \"{_names[i]}\"");
        return string.Join(", ", parts);
    }

    private static void CheckIndex(int layer)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer index must be 0..31.");
    }
}
