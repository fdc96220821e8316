/*
 * Maps layer numbers to names through one static array in which the index is the layer. Reset
 * restores the built-in names, Define overwrites single entries, and the two lookups read the
 * table in either direction.
 */
namespace Engine.Objects;

/// <summary>The table of the 32 named layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string[] _names = new string[32];

    static Layers() => Reset();

    internal static void Reset()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Names layer <paramref name="index"/> (8..31 are free for games).</summary>
    public static void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), "A layer index lies in 0..31.");
        _names[index] = name ?? "";
    }

    public static string LayerToName(int index) => index is >= 0 and <= 31 ? _names[index] : "";

    /// <summary>
    /// The match is exact and case-sensitive. If two layers share a name the lowest index wins, and
    /// an unknown, null or empty name gives -1.
    /// </summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_names, name);
    }
}
