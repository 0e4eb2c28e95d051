using System.Numerics;

namespace Vandrel.Engine;

/// <summary>
/// The sprites every interface has without content: a white square, a circle, a rounded rectangle
/// (sliced), a coin, a star, a heart, an up arrow and a pointing hand. Painted once, in code, with
/// 4×4 supersampling so their edges are smooth.
/// </summary>
public static class BuiltInSprites
{
    public const string White = "white";
    public const string Circle = "circle";
    public const string Rounded = "rounded";
    public const string Coin = "coin";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Arrow = "arrow";
    public const string Finger = "finger";

    private static Sprite[]? _all;

    /// <summary>Names of the inline sprites by index: <c>&lt;sprite=0&gt;</c> is the coin.</summary>
    public static readonly string[] InlineOrder = { Coin, Star, Heart, Arrow };

    public static Sprite[] All => _all ??= Create();

    private static Sprite[] Create() => new[]
    {
        Solid(White, 4, 4, Color.White),
        Paint(Circle, 64, 64, static p => Fill(Vector2.Distance(p, new Vector2(32, 32)) - 31.5f, Color.White)),
        Paint(Rounded, 64, 64, static p => Fill(RoundBox(p, new Vector2(32, 32), new Vector2(32, 32), 20f), Color.White), new Vector4(24, 24, 24, 24)),
        Paint(Coin, 64, 64, CoinShade),
        Paint(Star, 64, 64, static p => Outlined(StarDistance(p), new Color(1f, 0.84f, 0.2f), new Color(0.8f, 0.5f, 0.05f), 2.5f)),
        Paint(Heart, 64, 64, HeartShade),
        Paint(Arrow, 64, 64, static p => Fill(ArrowDistance(p), Color.White)),
        Paint(Finger, 64, 64, static p => Outlined(FingerDistance(p), new Color(1f, 0.86f, 0.72f), new Color(0.35f, 0.22f, 0.15f), 2.5f)),
    };

    private static Sprite Solid(string name, int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = c.A8; }
        return new Sprite(name, w, h, px);
    }

    /// <summary>Paints a sprite from a shading function of the pixel position (y down, in pixels).</summary>
    public static Sprite Paint(string name, int w, int h, Func<Vector2, Color> shade, Vector4 border = default)
    {
        const int n = 4;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var c = shade(new Vector2(x + (sx + 0.5f) / n, y + (sy + 0.5f) / n));
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                int i = (y * w + x) * 4;
                if (a > 0) { px[i] = ToByte(r / a); px[i + 1] = ToByte(g / a); px[i + 2] = ToByte(b / a); }
                px[i + 3] = ToByte(a / (n * n));
            }
        return new Sprite(name, w, h, px, border);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    private static Color Fill(float distance, Color c) => distance <= 0 ? c : Color.Clear;

    private static Color Outlined(float distance, Color fill, Color outline, float width) =>
        distance <= -width ? fill : distance <= 0 ? outline : Color.Clear;

    /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Color CoinShade(Vector2 p)
    {
        float d = Vector2.Distance(p, new Vector2(32, 32));
        if (d > 30.5f) return Color.Clear;
        if (d > 26.5f) return new Color(0.78f, 0.52f, 0.08f);
        if (d > 21f && d < 23f) return new Color(0.86f, 0.6f, 0.1f);
        // An embossed bar in the middle and a soft light on the upper left.
        if (MathF.Abs(p.X - 32) < 4 && MathF.Abs(p.Y - 32) < 12) return new Color(0.88f, 0.62f, 0.1f);
        float light = Math.Clamp((60f - p.X - p.Y) / 60f, 0f, 1f) * 0.12f;
        return new Color(1f, 0.8f + light, 0.22f + light);
    }

    private static float StarDistance(Vector2 p)
    {
        // Inside test of the ten-cornered outline; the distance sign is all the painter needs,
        // plus a rough depth inside for the outline band.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float ang = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 31f : 12.5f;
            pts[i] = new Vector2(32 + MathF.Cos(ang) * r, 34 + MathF.Sin(ang) * r);
        }
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            best = MathF.Min(best, SegmentDistance(p, a, b));
        }
        return inside ? -best : best;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static Color HeartShade(Vector2 p)
    {
        float x = (p.X - 32f) / 24f, y = (34f - p.Y) / 24f;
        float k = x * x + y * y - 1f;
        if (k * k * k - x * x * y * y * y > 0) return Color.Clear;
        float light = Math.Clamp(0.5f - (p.X + p.Y) / 80f, 0f, 0.5f) * 0.3f;
        return new Color(0.9f + light * 0.3f, 0.16f + light, 0.26f + light);
    }

    private static float ArrowDistance(Vector2 p)
    {
        // Head: a triangle with its tip at the top; shaft: a bar below it.
        bool head = p.Y >= 4 && p.Y <= 32 && MathF.Abs(p.X - 32) <= (p.Y - 4) * 0.95f;
        bool shaft = p.Y > 31 && p.Y <= 60 && MathF.Abs(p.X - 32) <= 10;
        return head || shaft ? -1f : 1f;
    }

    private static float FingerDistance(Vector2 p)
    {
        float finger = RoundBox(p, new Vector2(28, 22), new Vector2(7, 19), 7f);
        float palm = RoundBox(p, new Vector2(34, 48), new Vector2(18, 14), 9f);
        return MathF.Min(finger, palm);
    }
}
