/*
 * Hands out raylib fonts by file path, loading each path on first request and keeping the result
 * until Dispose. An empty path, or one that fails to load, gets a shared default instead, which is
 * searched for only when first needed: the host's configured font, then the asset folder, then a
 * system font, then raylib's built-in one.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Fonts for 3D text, loaded once per file at a large size with mipmaps.</summary>
internal sealed class FontCache : IDisposable
{
    public const int BaseSize = 96;

    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);
    private Font? _default;
    private bool _defaultResolved;

    /// <summary>The font of <paramref name="path"/>, else the default font.</summary>
    public Font Get(string? path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            if (!_fonts.TryGetValue(path, out var f))
            {
                f = Load(path);
                if (f == null) Debug.LogWarning($"Cannot load the font '{path}'; the default font is used.");
                // A failed load is stored as null too, so the file is not tried again and the
                // warning appears once per path.
                _fonts[path] = f;
            }
            if (f is { } ok) return ok;
        }
        return Default;
    }

    private Font Default
    {
        get
        {
            if (!_defaultResolved)
            {
                // Set before the search, so a search that finds nothing is not repeated on later
                // calls.
                _defaultResolved = true;
                foreach (var candidate in DefaultCandidates())
                {
                    _default = Load(candidate);
                    if (_default != null) break;
                }
            }
            return _default ?? RL.GetFontDefault();
        }
    }

    private static IEnumerable<string> DefaultCandidates()
    {
        if (RaylibHost.DefaultFontPath is { } p) yield return p;
        var assets = Application.DataPath;
        if (Directory.Exists(assets))
        {
            foreach (var f in Directory.EnumerateFiles(assets, "*.ttf", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                yield return f;
        }
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    }

    private static Font? Load(string path)
    {
        var codepoints = new int[224];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i; // Latin-1
        return MipChain.LoadFont(path, BaseSize, codepoints);
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) if (f is { } ok) RL.UnloadFont(ok);
        _fonts.Clear();
        // Raylib's built-in font is never stored in _default, so only a font loaded here is
        // unloaded.
        if (_default is { } d) RL.UnloadFont(d);
        _default = null;
    }
}
