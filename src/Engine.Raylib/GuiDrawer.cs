using System.Numerics;
using Raylib_cs;
using EColor = Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using GpuTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Draws the GUI's draw list with raylib, in canvas pixels, and gives the GUI the real font metric.
/// <see cref="Install"/> needs a window (a GL context); the host adds the action it returns to its overlay drawers.
/// </summary>
public static class GuiDrawer
{
    private const int BaseSize = 64;

    private static readonly string[] RegularCandidates =
    {
        "Assets/Fonts/GuiFont.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "Assets/Fonts/GuiFont-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    private static Font _regular, _bold;
    private static bool _loaded, _ownRegular, _ownBold;
    private static FontMetric? _metric;
    private static readonly Dictionary<string, (Font font, FontMetric metric)?> _named = new(StringComparer.Ordinal);
    private static readonly Func<string, ITextMeasurer?> _namedMeasurer = static path => Named(path)?.metric;

    /// <summary>Maps canvas pixels to framebuffer pixels for clipping when the canvas is drawn scaled (scissor ignores transforms).</summary>
    public static float ClipScale { get; set; } = 1;
    public static Vector2 ClipOffset { get; set; }

    /// <summary>Turns the image object of a GUI image command into a texture (raylib and engine textures are drawn as they are).</summary>
    public static Func<object, GpuTexture?>? ImageResolver { get; set; }

    /// <summary>
    /// Loads the fonts (the given files, else a bundled or system sans-serif, else raylib's own), makes the GUI
    /// measure with them and returns the action that draws the last frame's GUI.
    /// </summary>
    public static Action Install(string? regularFont = null, string? boldFont = null)
    {
        Prefetch(regularFont, boldFont); // a no-op for what is already on its way
        Unload();
        _regular = Load(regularFont, RegularCandidates, out _ownRegular);
        _bold = Load(boldFont, BoldCandidates, out _ownBold);
        if (!_ownBold) _bold = _regular;
        _loaded = true;
        _metric = new FontMetric(_regular, _bold, fauxBold: !_ownBold && _ownRegular);
        Gui.TextMeasurer = _metric;
        Gui.FontMeasurers = _namedMeasurer;
        return DrawCurrent;
    }

    /// <summary>
    /// Starts rasterising, on worker threads, the fonts <see cref="Install"/> will load and the named fonts given, so a
    /// host can overlap that with opening its window; needs no GL context.
    /// </summary>
    public static void Prefetch(string? regularFont = null, string? boldFont = null, params string?[] named)
    {
        PrefetchFirst(regularFont != null ? [regularFont] : RegularCandidates);
        PrefetchFirst(boldFont != null ? [boldFont] : BoldCandidates);
        foreach (var n in named)
            if (!string.IsNullOrEmpty(n) && !_named.ContainsKey(n) && Resolve(n) is { } p) MipChain.Prefetch(p, BaseSize, Codepoints());
    }

    private static void PrefetchFirst(string[] candidates)
    {
        foreach (var c in candidates)
            if (Resolve(c) is { } p)
            {
                MipChain.Prefetch(p, BaseSize, Codepoints());
                return;
            }
    }

    /// <summary>A font file as given (rooted or relative to the working folder) or beside the program; null when missing.</summary>
    private static string? Resolve(string candidate)
    {
        var p = Path.IsPathRooted(candidate) || File.Exists(candidate) ? candidate : Path.Combine(AppContext.BaseDirectory, candidate);
        return File.Exists(p) ? p : null;
    }

    /// <summary>Draws the GUI of the last frame.</summary>
    public static void DrawCurrent() => Draw(Gui.DrawList);

    public static void Draw(GuiDrawList list)
    {
        if (!_loaded) Install();
        Rect? clip = null;
        bool scissor = false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Count; i++) // indexed: no boxed enumerator per frame
        {
            var c = commands[i];
            if (clip != c.Clip)
            {
                if (scissor) RL.EndScissorMode();
                clip = c.Clip;
                var k = c.Clip;
                RL.BeginScissorMode(
                    (int)MathF.Floor(k.X * ClipScale + ClipOffset.X), (int)MathF.Floor(k.Y * ClipScale + ClipOffset.Y),
                    (int)MathF.Ceiling(k.Width * ClipScale), (int)MathF.Ceiling(k.Height * ClipScale));
                scissor = true;
            }
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            var col = ToRaylib(c.Color);
            switch (c.Kind)
            {
                case GuiDrawKind.FillRect:
                    if (c.Radius > 0 && r.Width > 0 && r.Height > 0) RL.DrawRectangleRounded(r, Roundness(r, c.Radius), Segments(c.Radius), col);
                    else RL.DrawRectangleRec(r, col);
                    break;
                case GuiDrawKind.Outline:
                    if (c.Radius > 0 && r.Width > 0 && r.Height > 0)
                    {
                        // raylib strokes outside the rectangle; keep the line inside it
                        float t = c.Thickness;
                        var inner = new Rectangle(r.X + t, r.Y + t, MathF.Max(0, r.Width - 2 * t), MathF.Max(0, r.Height - 2 * t));
                        RL.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0, c.Radius - t)), Segments(c.Radius), t, col);
                    }
                    else RL.DrawRectangleLinesEx(r, c.Thickness, col);
                    break;
                case GuiDrawKind.Text when c.Text != null:
                    var pos = new Vector2(c.Rect.X, c.Rect.Y + (c.Rect.Height - c.FontSize) / 2);
                    if (c.Font != null && Named(c.Font) is { } named)
                    {
                        RL.DrawTextEx(named.font, c.Text, pos, c.FontSize, 0, col);
                        break;
                    }
                    var font = c.Bold ? _bold : _regular;
                    RL.DrawTextEx(font, c.Text, pos, c.FontSize, 0, col);
                    if (c.Bold && _metric is { FauxBold: true }) RL.DrawTextEx(font, c.Text, pos + new Vector2(1, 0), c.FontSize, 0, col);
                    break;
                case GuiDrawKind.Image when c.Image != null:
                    GpuTexture? tex = c.Image switch
                    {
                        GpuTexture g => g,
                        Engine.Rendering.Texture2D et when RaylibHost.TryGetGpuTexture(et, out var g2) => g2,
                        _ => ImageResolver?.Invoke(c.Image),
                    };
                    if (tex is { } texture && texture.Id != 0)
                    {
                        var src = c.Source.Width > 0 && c.Source.Height > 0
                            ? new Rectangle(c.Source.X * texture.Width, c.Source.Y * texture.Height, c.Source.Width * texture.Width, c.Source.Height * texture.Height)
                            : new Rectangle(0, 0, texture.Width, texture.Height);
                        if (c.Rotation == 0) RL.DrawTexturePro(texture, src, r, Vector2.Zero, 0, col);
                        else
                        {
                            var half = new Vector2(r.Width / 2, r.Height / 2);
                            var centred = new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height);
                            RL.DrawTexturePro(texture, src, centred, half, c.Rotation, col);
                        }
                    }
                    break;
            }
        }
        if (scissor) RL.EndScissorMode();
    }

    /// <summary>The font of a named file, loaded on first use and kept until <see cref="Unload"/>; null when it cannot be read.</summary>
    private static (Font font, FontMetric metric)? Named(string path)
    {
        if (_named.TryGetValue(path, out var entry)) return entry;
        entry = null;
        if (Resolve(path) is { } p)
        {
            if (MipChain.LoadFont(p, BaseSize, Codepoints()) is { } font) entry = (font, new FontMetric(font, font, fauxBold: false));
        }
        if (entry == null) Debug.LogWarning($"GuiDrawer: font '{path}' could not be loaded; using the GUI font.");
        _named[path] = entry;
        return entry;
    }

    public static void Unload()
    {
        foreach (var e in _named.Values) if (e is { } ok) RL.UnloadFont(ok.font);
        _named.Clear();
        if (ReferenceEquals(Gui.FontMeasurers, _namedMeasurer)) Gui.FontMeasurers = null;
        if (!_loaded) return;
        if (_ownBold) RL.UnloadFont(_bold);
        if (_ownRegular) RL.UnloadFont(_regular);
        _loaded = _ownBold = _ownRegular = false;
        if (ReferenceEquals(Gui.TextMeasurer, _metric)) Gui.TextMeasurer = MonospaceTextMeasurer.Instance;
        _metric = null;
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    private static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    private static Font Load(string? path, string[] candidates, out bool own)
    {
        own = false;
        foreach (var candidate in path != null ? new[] { path } : candidates)
        {
            if (Resolve(candidate) is not { } p) continue;
            if (MipChain.LoadFont(p, BaseSize, Codepoints()) is not { } font) continue;
            own = true;
            return font;
        }
        if (path != null) Debug.LogWarning($"GuiDrawer: font '{path}' could not be loaded; using the default font.");
        return RL.GetFontDefault();
    }

    /// <summary>Advance widths read from the loaded glyphs, as raylib's text drawing advances (spacing 0).</summary>
    private sealed class FontMetric(Font regular, Font bold, bool fauxBold) : ITextMeasurer
    {
        private readonly Dictionary<int, float> _regular = new(), _bold = new();

        public bool FauxBold { get; } = fauxBold;

        public float LineHeight(float fontSize) => fontSize * MonospaceTextMeasurer.LineSpacing;

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool isBold)
        {
            var font = isBold ? bold : regular;
            var cache = isBold ? _bold : _regular;
            float units = 0;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (!cache.TryGetValue(cp, out var adv)) cache[cp] = adv = Advance(font, cp);
                units += adv;
            }
            float w = units * fontSize / MathF.Max(1, font.BaseSize);
            if (isBold && FauxBold && text.Length > 0) w += 1;
            return w;
        }

        private static unsafe float Advance(Font font, int cp)
        {
            int index = RL.GetGlyphIndex(font, cp);
            if (index < 0 || index >= font.GlyphCount) return 0;
            var glyph = font.Glyphs[index];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        }
    }
}
