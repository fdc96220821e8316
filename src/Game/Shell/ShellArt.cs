using System.Numerics;
using Engine;

namespace Game.Shell;

/// <summary>
/// The screen's small pictures, drawn once from distance shapes (white on clear unless told, so images tint them):
/// the tutorial hand and rings, coin, gear, pause bars, sound and vibration marks, the info mark, a star and rays.
/// </summary>
public static class ShellArt
{
    private static readonly Dictionary<string, Texture2D> _cache = new();

    static ShellArt() => EngineRuntime.RegisterReset(static () => _cache.Clear());

    /// <summary>The game's logo (Assets/Images/logo.png), or null when it cannot be read.</summary>
    public static Texture2D? Logo() => FromFile("Assets/Images/logo.png");

    /// <summary>The window icon picture (Assets/Images/icon.png).</summary>
    public static string IconPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Images", "icon.png");

    private static Texture2D? FromFile(string relative)
    {
        if (_cache.TryGetValue(relative, out var cached)) return cached;
        var path = Path.Combine(AppContext.BaseDirectory, relative);
        Texture2D? t = null;
        try { t = Texture2D.LoadFromFile(path); }
        catch (Exception e) { Tarnel.Log.Warning("The picture '" + path + "' could not be read: " + e.Message); }
        if (t != null) _cache[relative] = t;
        return t;
    }

    /// <summary>A <paramref name="n"/>-pixel square texture; <paramref name="shade"/> maps a point in [-1, 1]² (y down) to a colour.</summary>
    private static Texture2D Draw(string name, int n, Func<Vector2, float, Color> shade)
    {
        if (_cache.TryGetValue(name, out var cached)) return cached;
        var t = new Texture2D(n, n) { Name = name };
        var px = new Color32[n * n];
        float pixel = 2f / n;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var p = new Vector2((x + 0.5f) / n * 2 - 1, (y + 0.5f) / n * 2 - 1);
            var c = shade(p, pixel);
            px[y * n + x] = new Color32((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
        }
        t.SetPixels(px);
        _cache[name] = t;
        return t;
    }

    /// <summary>Coverage of a shape whose signed distance is <paramref name="d"/> (negative inside).</summary>
    private static float Cover(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0, 1);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static Color White(float a) => new(1, 1, 1, a);

    private static Color Over(Color dst, Color src)
    {
        float a = src.A + dst.A * (1 - src.A);
        if (a <= 0) return Color.Clear;
        return new Color((src.R * src.A + dst.R * dst.A * (1 - src.A)) / a, (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a, a);
    }

    /// <summary>How far the guide tilts the hand while it rests (degrees); the picture is drawn turned back by it.</summary>
    public const float HandTilt = 32f;

    /// <summary>
    /// A pointing hand, finger up and fist below right, drawn turned back by <see cref="HandTilt"/> so that it stands
    /// upright while the guide tilts it; its fingertip is then at (-175, -137) canvas units from the centre of a
    /// 420-unit picture, over the guide's press rings.
    /// </summary>
    public static Texture2D Hand() => Draw("Hand", 256, static (p, px) =>
    {
        float a = HandTilt * MathF.PI / 180f;
        // the point where this texel shows once the picture is turned counter-clockwise by the tilt (y down)
        var q = new Vector2(p.X * MathF.Cos(a) + p.Y * MathF.Sin(a), -p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
        var tip = new Vector2(-0.833f, -0.652f);
        float finger = Segment(q, tip + new Vector2(0, 0.1f), tip + new Vector2(0, 0.62f), 0.12f);
        float fist = Box(q, tip + new Vector2(0.36f, 0.86f), new Vector2(0.36f, 0.3f), 0.2f);
        float k1 = Segment(q, tip + new Vector2(0.22f, 0.6f), tip + new Vector2(0.22f, 0.72f), 0.11f);
        float k2 = Segment(q, tip + new Vector2(0.44f, 0.64f), tip + new Vector2(0.44f, 0.74f), 0.11f);
        float k3 = Segment(q, tip + new Vector2(0.64f, 0.7f), tip + new Vector2(0.64f, 0.8f), 0.1f);
        float thumb = Segment(q, tip + new Vector2(0.02f, 0.86f), tip + new Vector2(0.28f, 0.98f), 0.1f);
        float cuffBox = Box(q, tip + new Vector2(0.42f, 1.28f), new Vector2(0.3f, 0.14f), 0.06f);
        float hand = MathF.Min(MathF.Min(finger, fist), MathF.Min(MathF.Min(k1, k2), MathF.Min(k3, thumb)));
        float d = MathF.Min(hand, cuffBox);
        var outline = new Color(0.16f, 0.2f, 0.36f, Cover(d - 0.05f, px));
        var fill = new Color(1f, 0.96f, 0.92f, Cover(hand, px));
        var cuff = new Color(0.22f, 0.56f, 0.98f, Cover(cuffBox, px));
        // a crease between the finger and the fist
        var crease = new Color(0.16f, 0.2f, 0.36f, 0.55f * Cover(MathF.Abs(Segment(q, tip + new Vector2(0.1f, 0.62f), tip + new Vector2(0.3f, 0.62f), 0f)) - 0.012f, px) * fill.A);
        return Over(Over(Over(outline, fill), cuff), crease);
    });

    /// <summary>A ring of the given relative thickness.</summary>
    public static Texture2D Ring(float thickness) => Draw("Ring" + thickness.ToString(System.Globalization.CultureInfo.InvariantCulture), 128,
        (p, px) => White(Cover(MathF.Abs(p.Length() - (0.96f - thickness)) - thickness, px)));

    /// <summary>A filled disc.</summary>
    public static Texture2D Disc() => Draw("Disc", 128, static (p, px) => White(Cover(p.Length() - 0.97f, px)));

    /// <summary>A gold coin with a rim and a shine.</summary>
    public static Texture2D Coin() => Draw("Coin", 96, static (p, px) =>
    {
        float outer = Cover(p.Length() - 0.95f, px);
        float inner = Cover(p.Length() - 0.7f, px);
        var c = Over(new Color(0.93f, 0.6f, 0.08f, outer), new Color(1f, 0.82f, 0.2f, inner));
        float ring = Cover(MathF.Abs(p.Length() - 0.5f) - 0.06f, px);
        c = Over(c, new Color(0.93f, 0.6f, 0.08f, ring * inner));
        float shine = Cover(Segment(p, new Vector2(-0.45f, -0.2f), new Vector2(-0.2f, -0.48f), 0.06f), px);
        return Over(c, new Color(1, 1, 1, 0.7f * shine));
    });

    /// <summary>A gear: eight teeth around a ring.</summary>
    public static Texture2D Gear() => Draw("Gear", 128, static (p, px) =>
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        float teeth = MathF.Cos(a * 8) > 0.2f ? 0.86f : 0.66f;
        float body = MathF.Max(r - teeth, -(r - 0.3f));
        return White(Cover(body, px * 1.5f));
    });

    /// <summary>Two rounded pause bars.</summary>
    public static Texture2D Pause() => Draw("Pause", 96, static (p, px) =>
        White(Cover(MathF.Min(Box(p, new Vector2(-0.3f, 0), new Vector2(0.15f, 0.6f), 0.1f), Box(p, new Vector2(0.3f, 0), new Vector2(0.15f, 0.6f), 0.1f)), px)));

    /// <summary>A speaker with waves, or crossed out.</summary>
    public static Texture2D Speaker(bool on) => Draw(on ? "SpeakerOn" : "SpeakerOff", 128, (p, px) =>
    {
        float box = Box(p, new Vector2(-0.55f, 0), new Vector2(0.16f, 0.22f), 0.05f);
        var q = p - new Vector2(-0.45f, 0);
        float cone = MathF.Max(MathF.Max(-q.X, q.X - 0.42f), MathF.Abs(q.Y) - 0.22f - q.X * 1.1f);
        float d = MathF.Min(box, cone);
        if (on)
        {
            var w = p - new Vector2(-0.05f, 0);
            float arcs = MathF.Min(MathF.Abs(w.Length() - 0.35f) - 0.07f, MathF.Abs(w.Length() - 0.65f) - 0.07f);
            arcs = MathF.Max(arcs, -(w.X - MathF.Abs(w.Y) * 0.7f));
            d = MathF.Min(d, arcs);
        }
        else
        {
            d = MathF.Min(d, MathF.Min(Segment(p, new Vector2(0.2f, -0.3f), new Vector2(0.75f, 0.3f), 0.08f), Segment(p, new Vector2(0.2f, 0.3f), new Vector2(0.75f, -0.3f), 0.08f)));
        }
        return White(Cover(d, px));
    });

    /// <summary>A phone with shake marks, or crossed out.</summary>
    public static Texture2D Vibration(bool on) => Draw(on ? "VibrateOn" : "VibrateOff", 128, (p, px) =>
    {
        float phone = MathF.Max(Box(p, Vector2.Zero, new Vector2(0.3f, 0.55f), 0.12f), -Box(p, new Vector2(0, -0.02f), new Vector2(0.19f, 0.4f), 0.04f));
        float d = phone;
        if (on)
        {
            d = MathF.Min(d, MathF.Min(Segment(p, new Vector2(-0.55f, -0.3f), new Vector2(-0.55f, 0.3f), 0.07f), Segment(p, new Vector2(0.55f, -0.3f), new Vector2(0.55f, 0.3f), 0.07f)));
            d = MathF.Min(d, MathF.Min(Segment(p, new Vector2(-0.78f, -0.18f), new Vector2(-0.78f, 0.18f), 0.06f), Segment(p, new Vector2(0.78f, -0.18f), new Vector2(0.78f, 0.18f), 0.06f)));
        }
        else d = MathF.Min(d, Segment(p, new Vector2(-0.7f, -0.7f), new Vector2(0.7f, 0.7f), 0.08f));
        return White(Cover(d, px));
    });

    /// <summary>The letter-free info mark: a dot over a bar.</summary>
    public static Texture2D Info() => Draw("Info", 96, static (p, px) =>
        White(Cover(MathF.Min(Circle(p, new Vector2(0, -0.5f), 0.16f), Segment(p, new Vector2(0, -0.1f), new Vector2(0, 0.6f), 0.13f)), px)));

    /// <summary>A five-pointed star.</summary>
    public static Texture2D Star() => Draw("Star", 128, static (p, px) =>
    {
        // distance to a star polygon, approximated from the polar form
        float a = MathF.Atan2(p.X, -p.Y);
        float r = p.Length();
        float seg = MathF.PI * 2 / 5;
        float t = MathF.Abs(((a % seg) + seg) % seg - seg / 2) / (seg / 2);
        float edge = 0.42f + (0.95f - 0.42f) * MathF.Pow(t, 1.6f);
        return White(Cover((r - edge) * 0.6f, px));
    });

    /// <summary>Soft sun rays fading out from the centre.</summary>
    public static Texture2D Rays() => Draw("Rays", 256, static (p, px) =>
    {
        float a = MathF.Atan2(p.Y, p.X);
        float ray = MathF.Cos(a * 12) * 0.5f + 0.5f;
        float fade = Math.Clamp(1 - p.Length(), 0, 1);
        return White(MathF.Pow(ray, 3) * fade * 0.9f);
    });

    /// <summary>A check mark.</summary>
    public static Texture2D Check() => Draw("Check", 96, static (p, px) =>
        White(Cover(MathF.Min(Segment(p, new Vector2(-0.55f, 0.02f), new Vector2(-0.15f, 0.42f), 0.13f), Segment(p, new Vector2(-0.15f, 0.42f), new Vector2(0.6f, -0.4f), 0.13f)), px)));

    /// <summary>A house for the home buttons.</summary>
    public static Texture2D Home() => Draw("Home", 96, static (p, px) =>
    {
        float roof = MathF.Min(Segment(p, new Vector2(-0.7f, -0.05f), new Vector2(0, -0.7f), 0.1f), Segment(p, new Vector2(0, -0.7f), new Vector2(0.7f, -0.05f), 0.1f));
        float body = MathF.Max(Box(p, new Vector2(0, 0.3f), new Vector2(0.45f, 0.4f), 0.06f), -Box(p, new Vector2(0, 0.45f), new Vector2(0.12f, 0.3f), 0.03f));
        return White(Cover(MathF.Min(roof, body), px));
    });

    /// <summary>A circular arrow for retry.</summary>
    public static Texture2D Retry() => Draw("Retry", 96, static (p, px) =>
    {
        float a = MathF.Atan2(p.Y, p.X);
        float arc = MathF.Abs(p.Length() - 0.55f) - 0.11f;
        if (a < -1.1f && a > -2.2f) arc = 1;
        var tipC = new Vector2(MathF.Cos(-1.1f), MathF.Sin(-1.1f)) * 0.55f;
        float head = MathF.Min(Segment(p, tipC, tipC + new Vector2(-0.32f, -0.06f), 0.1f), Segment(p, tipC, tipC + new Vector2(0.02f, 0.32f), 0.1f));
        return White(Cover(MathF.Min(arc, head), px));
    });

    /// <summary>A play triangle.</summary>
    public static Texture2D Play() => Draw("Play", 96, static (p, px) =>
    {
        var q = p - new Vector2(0.08f, 0);
        float d = MathF.Max(-q.X - 0.45f, MathF.Abs(q.Y) * 1.1f + q.X * 0.65f - 0.32f);
        return White(Cover(d * 0.8f, px));
    });
}
