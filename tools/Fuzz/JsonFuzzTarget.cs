/*
 * Serves as the shape that JsonFuzzer reads generated texts into and writes out again in its round
 * trip. The fuzzer also collects the public field names by reflection as keys for its texts, so a
 * new field is picked up there without further work, while the round trip needs a value set in
 * ValidTarget.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Numerics;
using Engine;

namespace Tarnel.Fuzz;

/// <summary>A class with a member of every kind the JSON mapping knows.</summary>
public class JsonFuzzTarget
{
    /// <summary>
    /// ValidTarget casts a number from 0 to 2 to this type, so a further member needs a wider draw.
    /// </summary>
    public enum Kind { Zero, One, Two }

    public class Child
    {
        public int Id;
        public string? Name;
        public List<int>? Numbers;
    }

    public int I;
    public long L;
    public short S;
    public byte B;
    public bool Flag;
    public string? Text;
    public char C;
    public float F;
    public double D;
    public decimal M;
    public DateTime When;
    public Kind E;
    public Guid G;
    public int[]? Ints;
    public string[]? Texts;
    public byte[]? Bytes;
    public List<Child>? Children;
    public List<string>? Names;
    public Dictionary<string, int>? Counts;
    public Dictionary<string, string>? Labels;
    /// <summary>
    /// ValidTarget leaves this and the next two members null, so they are filled only from
    /// generated texts.
    /// </summary>
    public Hashtable? Table;
    public NameValueCollection? Pairs;
    public StringDictionary? Strings;
    public Child? Nested;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Vector2Int V2i;
    public Vector3Int V3i;
    public Quaternion Q;
    public Color Col;
    public Color32 Col32;
    public Rect R;
    public RectInt Ri;
    public Bounds Box;
    public BoundsInt BoxInt;
    public Ray Ray;
    public Ray2D Ray2;
    public SafeBool SBool;
    public SafeByte SByte;
    public SafeDecimal SDecimal;
    public SafeDouble SDouble;
    public SafeFloat SFloat;
    public SafeInt SInt;
    public SafeLong SLong;
    public SafeSByte SSByte;
    public SafeShort SShort;
    public SafeString? SString;
    public SafeUInt SUInt;
    public SafeULong SULong;
    public SafeUShort SUShort;
    /// <summary>
    /// Reflection over fields does not find a property, so JsonFuzzer adds this name to its keys by
    /// hand.
    /// </summary>
    public int Prop { get; set; }
}
