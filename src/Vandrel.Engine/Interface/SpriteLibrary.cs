namespace Vandrel.Engine;

/// <summary>
/// The sprites an interface can name: by name for images, and by index for the inline
/// <c>&lt;sprite=N&gt;</c> tags of texts. Starts with the built-in sprites; content registers its own.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _ordered = new();
    private readonly List<string?> _inline = new();

    public SpriteLibrary(bool includeBuiltIns = true)
    {
        if (!includeBuiltIns) return;
        var builtIns = BuiltInSprites.All;
        for (int i = 0; i < builtIns.Length; i++) Register(builtIns[i]);
        // Index 0 is the coin: price labels write "{0} <sprite=0>".
        for (int i = 0; i < BuiltInSprites.InlineOrder.Length; i++) SetInlineSprite(i, BuiltInSprites.InlineOrder[i]);
    }

    /// <summary>Bumped on every registration, so hosts know when to upload new sprites.</summary>
    public int Version { get; private set; }
    public int Count => _ordered.Count;
    /// <summary>Sprites in registration order (a replaced sprite keeps its place).</summary>
    public Sprite this[int index] => _ordered[index];
    public int InlineCount => _inline.Count;

    /// <summary>Adds a sprite, or replaces the one of the same name.</summary>
    public void Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (_byName.TryGetValue(sprite.Name, out var old)) _ordered[_ordered.IndexOf(old)] = sprite;
        else _ordered.Add(sprite);
        _byName[sprite.Name] = sprite;
        Version++;
    }

    public Sprite? Find(string? name) => name != null && _byName.TryGetValue(name, out var s) ? s : null;

    public Sprite Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"No sprite named '{name}' is registered (known: {string.Join(", ", _byName.Keys)}).");

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Makes <c>&lt;sprite=index&gt;</c> draw the sprite named <paramref name="name"/>.</summary>
    public void SetInlineSprite(int index, string name)
    {
        if (index < 0 || index > 1023) throw new ArgumentOutOfRangeException(nameof(index), index, "Inline sprite indices run from 0 to 1023.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        while (_inline.Count <= index) _inline.Add(null);
        _inline[index] = name;
        Version++;
    }

    /// <summary>The name behind an inline sprite index, or null when the index is not set.</summary>
    public string? InlineSpriteName(int index) => (uint)index < (uint)_inline.Count ? _inline[index] : null;

    public Sprite? FindInline(int index) => Find(InlineSpriteName(index));
}
