using System.Numerics;
using Vandrel.Engine;

/// <summary>
/// The painted pictures of the member kinds: an offer icon (a round badge in the kind's colour with a
/// soldier and the kind's weapon), a one-colour light silhouette of the same soldier for the characters menu (tinted where shown),
/// and for the unlock block the soldier in colour with its outline; and the padlock of a locked member.
/// Painted once per process; sprites are immutable, so every world shares them.
/// </summary>
internal static class UpgradeIcons
{
    public const int Size = 64;

    /// <summary>One filled primitive of a picture, in pixels (y down): a circle, or a box turned by an angle.</summary>
    private readonly record struct Part(bool IsCircle, Vector2 Centre, Vector2 Half, float Radians, Color Color, float Round = 0f)
    {
        public static Part Circle(float x, float y, float r, Color c) => new(true, new Vector2(x, y), new Vector2(r), 0f, c);
        public static Part Box(float x, float y, float hx, float hy, Color c, float degrees = 0f, float round = 0f) =>
            new(false, new Vector2(x, y), new Vector2(hx, hy), degrees * MathF.PI / 180f, c, round);

        public float Distance(Vector2 p)
        {
            var d = p - Centre;
            if (IsCircle) return d.Length() - Half.X;
            if (Radians != 0f)
            {
                float c = MathF.Cos(Radians), s = MathF.Sin(Radians);
                d = new Vector2(c * d.X + s * d.Y, -s * d.X + c * d.Y);
            }
            var q = Vector2.Abs(d) - Half + new Vector2(Round);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - Round;
        }
    }

    private static readonly Color Metal = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Skin = new(1f, 0.87f, 0.72f);
    private static readonly Color Uniform = new(0.24f, 0.28f, 0.36f);
    // Light, so an image can tint it anywhere from a dark shadow to the greyed look of a locked member.
    private static readonly Color Shadow = new(0.66f, 0.68f, 0.74f);
    private static readonly Color Flame = new(1f, 0.55f, 0.1f);
    private static readonly Color FlameCore = new(1f, 0.9f, 0.3f);
    private static readonly Color Beam = new(0.45f, 0.95f, 1f);

    private static readonly object Gate = new();
    private static Dictionary<string, Sprite>? _painted;

    /// <summary>The weapon of each kind, drawn to the right of the soldier.</summary>
    private static Part[] Weapon(string kind) => kind switch
    {
        "Pistol" => new[] { Part.Box(43, 37, 8, 3, Metal), Part.Box(38, 43, 2.5f, 5, Metal) },
        "DoublePistol" => new[]
        {
            Part.Box(43, 31, 8, 2.5f, Metal), Part.Box(38, 36, 2.2f, 4, Metal),
            Part.Box(47, 44, 8, 2.5f, Metal), Part.Box(42, 49, 2.2f, 4, Metal),
        },
        "Shotgun" => new[] { Part.Box(45, 35, 15, 2, Metal), Part.Box(46, 39.5f, 6, 2.5f, Metal), Part.Box(30, 40, 5, 3.5f, Metal, 20f) },
        "Rifle" => new[] { Part.Box(46, 35, 16, 1.6f, Metal), Part.Box(37, 38, 7, 3.5f, Metal), Part.Box(39, 44, 2.5f, 4, Metal, -10f) },
        "MachineGun" => new[]
        {
            Part.Box(41, 38, 11, 5, Metal), Part.Box(56, 37, 6, 1.8f, Metal),
            Part.Circle(35, 47, 2.2f, Flame), Part.Circle(40, 48, 2.2f, Flame), Part.Circle(45, 47, 2.2f, Flame),
        },
        "GrenadeLauncher" => new[] { Part.Box(44, 38, 12, 5.5f, Metal), Part.Box(38, 45, 2.5f, 4, Metal), Part.Circle(57, 25, 5, new Color(0.35f, 0.55f, 0.2f)) },
        "Flamethrower" => new[]
        {
            Part.Box(41, 39, 10, 3, Metal), Part.Circle(29, 45, 5, new Color(0.75f, 0.15f, 0.1f)),
            Part.Circle(53, 37, 5, Flame), Part.Circle(58.5f, 33, 4, Flame), Part.Circle(53, 37, 2.5f, FlameCore),
        },
        "Laser" => new[] { Part.Box(40, 38, 9, 3.5f, Metal), Part.Box(52, 37, 11, 1.2f, Beam), Part.Circle(49, 37, 2.5f, Beam) },
        _ => throw new ArgumentException($"No icon is drawn for the member kind '{kind}'.", nameof(kind)),
    };

    /// <summary>The badge colour of each kind.</summary>
    private static Color BadgeColor(string kind) => kind switch
    {
        "Pistol" => new Color(0.35f, 0.6f, 0.95f),
        "DoublePistol" => new Color(0.3f, 0.75f, 0.75f),
        "Shotgun" => new Color(0.85f, 0.55f, 0.25f),
        "Rifle" => new Color(0.45f, 0.7f, 0.35f),
        "MachineGun" => new Color(0.6f, 0.45f, 0.85f),
        "GrenadeLauncher" => new Color(0.55f, 0.6f, 0.3f),
        "Flamethrower" => new Color(0.9f, 0.35f, 0.25f),
        "Laser" => new Color(0.95f, 0.4f, 0.75f),
        _ => throw new ArgumentException($"No badge colour for the member kind '{kind}'.", nameof(kind)),
    };

    /// <summary>The offer icon and the silhouette of every kind of <paramref name="kinds"/>, by sprite name.</summary>
    public static IReadOnlyDictionary<string, Sprite> All(IReadOnlyList<string> kinds)
    {
        lock (Gate)
        {
            if (_painted != null) return _painted;
            var painted = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            for (int i = 0; i < kinds.Count; i++)
            {
                var kind = kinds[i];
                painted[IconName(kind)] = PaintIcon(kind);
                painted[SilhouetteName(kind)] = PaintSilhouette(kind);
                painted[FigureName(kind)] = PaintFigure(kind);
                painted[OutlineName(kind)] = PaintOutline(kind);
            }
            painted[LockName] = PaintLock();
            return _painted = painted;
        }
    }

    public static string IconName(string kind) => "member." + kind;
    public static string SilhouetteName(string kind) => "member." + kind + ".silhouette";
    /// <summary>The soldier in colour without the badge: the picture that fills up in the unlock block.</summary>
    public static string FigureName(string kind) => "member." + kind + ".figure";
    /// <summary>A light rim around the soldier's shape: the outline of the unlock block.</summary>
    public static string OutlineName(string kind) => "member." + kind + ".outline";
    /// <summary>The padlock over a locked member of the characters menu.</summary>
    public const string LockName = "ui.lock";

    /// <summary>Width of the outline rim, in pixels of the 64-pixel picture.</summary>
    private const float OutlineWidth = 2.5f;

    private static Sprite PaintIcon(string kind)
    {
        var badge = BadgeColor(kind);
        var rim = new Color(badge.R * 0.6f, badge.G * 0.6f, badge.B * 0.6f);
        var parts = new List<Part>
        {
            Part.Circle(32, 32, 30.5f, rim),
            Part.Circle(32, 32, 27.5f, badge),
            Part.Box(24, 47, 12, 12, Uniform, round: 6f), // shoulders and body
            Part.Circle(24, 22, 8.5f, Skin),           // head
            Part.Box(24, 15.5f, 9.5f, 3, Metal),       // helmet brim
        };
        parts.AddRange(Weapon(kind));
        var shapes = parts.ToArray();
        // The soldier stays inside the badge.
        return BuiltInSprites.Paint(IconName(kind), Size, Size, p => Vector2.Distance(p, new Vector2(32, 32)) > 30.5f ? Color.Clear : Shade(shapes, p));
    }

    private static Sprite PaintSilhouette(string kind)
    {
        var parts = new List<Part>
        {
            Part.Box(24, 48, 13, 13, Shadow, round: 6f),
            Part.Circle(24, 22, 9.5f, Shadow),
            Part.Box(24, 15, 10.5f, 3.5f, Shadow),
        };
        var weapon = Weapon(kind);
        for (int i = 0; i < weapon.Length; i++) parts.Add(weapon[i] with { Color = Shadow });
        var shapes = parts.ToArray();
        return BuiltInSprites.Paint(SilhouetteName(kind), Size, Size, p => Shade(shapes, p));
    }

    /// <summary>The soldier's own parts, in colour, drawn over one another like the offer icon's.</summary>
    private static Part[] FigureParts(string kind)
    {
        var parts = new List<Part>
        {
            Part.Box(24, 48, 13, 13, Uniform, round: 6f),
            Part.Circle(24, 22, 9.5f, Skin),
            Part.Box(24, 15, 10.5f, 3.5f, Metal),
        };
        parts.AddRange(Weapon(kind));
        return parts.ToArray();
    }

    private static Sprite PaintFigure(string kind)
    {
        var shapes = FigureParts(kind);
        return BuiltInSprites.Paint(FigureName(kind), Size, Size, p => Shade(shapes, p));
    }

    private static Sprite PaintOutline(string kind)
    {
        var shapes = FigureParts(kind);
        var rim = new Color(1f, 0.92f, 0.6f);
        return BuiltInSprites.Paint(OutlineName(kind), Size, Size, p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < shapes.Length; i++) d = MathF.Min(d, shapes[i].Distance(p));
            return d > 0f && d <= OutlineWidth ? rim : Color.Clear;
        });
    }

    private static Sprite PaintLock()
    {
        var body = new Color(0.95f, 0.78f, 0.25f);
        var dark = new Color(0.45f, 0.32f, 0.08f);
        var shapes = new[]
        {
            Part.Circle(32, 24, 14, body),
            Part.Circle(32, 24, 9, Color.Clear),
            Part.Box(32, 42, 18, 14, body, round: 4f),
            Part.Circle(32, 39, 4, dark),
            Part.Box(32, 46, 1.8f, 5, dark),
        };
        return BuiltInSprites.Paint(LockName, Size, Size, p =>
        {
            // The shackle's hole lets the background through; the body covers the shackle's lower half.
            if (shapes[2].Distance(p) <= 0f) return shapes[4].Distance(p) <= 0f || shapes[3].Distance(p) <= 0f ? dark : body;
            if (shapes[1].Distance(p) <= 0f) return Color.Clear;
            return shapes[0].Distance(p) <= 0f ? body : Color.Clear;
        });
    }

    /// <summary>The colour of the last part covering <paramref name="p"/> (later parts lie on top).</summary>
    private static Color Shade(Part[] shapes, Vector2 p)
    {
        for (int i = shapes.Length - 1; i >= 0; i--)
        {
            if (shapes[i].Distance(p) <= 0f) return shapes[i].Color;
        }
        return Color.Clear;
    }
}
