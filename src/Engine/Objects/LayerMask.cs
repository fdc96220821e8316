/*
 * Wraps an int whose bit n stands for layer n, converts implicitly both ways, and builds masks
 * from layer names through Layers.
 */
namespace Engine.Objects;

/// <summary>A set of layers as a 32-bit mask.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;
    public LayerMask(int value) { Value = value; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// The range check matters because C# uses only the low five bits of the shift count: 1
    /// &lt;&lt; 32 equals 1, so layer 32 would be tested as layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            // Unknown names come back as -1, which must not be shifted, since 1 << -1 would set
            // bit 31. "Default" and "UI" together give 1 | 32 = 33 with the built-in names.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public readonly bool Equals(LayerMask o) => Value == o.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => Value;
}
