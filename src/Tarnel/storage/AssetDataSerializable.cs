/*
 * Holds a single table cell and converts its value between a runtime object and storable text.
 * SetData writes either text or an engine reference, choosing by the value's runtime type. GetData
 * decodes by the type its caller passes, which AssetTable takes from the column. The cell does not
 * record which type was written, so retyping a column only changes how the same text is read.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;
using EColor = Engine.Mathematics.Color;

namespace Tarnel;

/// <summary>One cell of an asset table: its row, its column and the value as invariant text or an engine object.</summary>
[Serializable]
public sealed class AssetDataSerializable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Not a stable key: AssetTable.ResortId rewrites it, so after row 1 is deleted the former row
    /// 2 becomes 1.
    /// </summary>
    public uint rowId;
    public string columnName = "";
    public string data = "";

    [TarnelNonSerialized, NonSerialized]
    public EngineObject? dataObject;

    /// <summary>The resource path <see cref="dataObject"/> was loaded from, kept for saving the tables.</summary>
    [TarnelNonSerialized]
    public string resourcePath = "";

    public AssetDataSerializable() { }

    public AssetDataSerializable(uint rowId, string columnName, object? value)
    {
        this.rowId = rowId;
        this.columnName = columnName;
        SetData(value);
    }

    /// <summary>Stores an engine object as a reference, vectors and colours as JSON, anything else as invariant text.</summary>
    public void SetData(object? value)
    {
        // Clearing all three first keeps text and reference exclusive; otherwise a cell changed
        // from an object to text would still return the old object.
        data = "";
        dataObject = null;
        resourcePath = "";
        switch (value)
        {
            case null: return;
            case EngineObject o: dataObject = o; return;
            case Vector3 v: data = "{\"x\":" + Num(v.X) + ",\"y\":" + Num(v.Y) + ",\"z\":" + Num(v.Z) + "}"; return;
            case Vector2 v: data = "{\"x\":" + Num(v.X) + ",\"y\":" + Num(v.Y) + "}"; return;
            case EColor c: data = "{\"r\":" + Num(c.R) + ",\"g\":" + Num(c.G) + ",\"b\":" + Num(c.B) + ",\"a\":" + Num(c.A) + "}"; return;
            default: data = Convert.ToString(value, Inv) ?? ""; return;
        }
    }

    /// <summary>The value read as <paramref name="type"/>; text that does not convert reads as zero, false, a zero vector or white.</summary>
    public object? GetData(AssetDataType type)
    {
        const NumberStyles Integer = NumberStyles.Integer;
        // Group separators are skipped wherever they stand among the integer digits, so "1,234.5"
        // reads as 1234.5 but "1,5" as 15.
        const NumberStyles Real = NumberStyles.Float | NumberStyles.AllowThousands;
        switch (type)
        {
            case AssetDataType.String: return data;
            case AssetDataType.Int32: return int.TryParse(data, Integer, Inv, out var i) ? i : 0;
            case AssetDataType.Float: return float.TryParse(data, Real, Inv, out var f) ? f : 0f;
            case AssetDataType.Boolean: return bool.TryParse(data, out var b) && b;
            // Out-of-range text fails to parse rather than wrapping: "300" gives 0, not 44.
            case AssetDataType.Byte: return byte.TryParse(data, Integer, Inv, out var by) ? by : (byte)0;
            case AssetDataType.Double: return double.TryParse(data, Real, Inv, out var d) ? d : 0d;
            case AssetDataType.Decimal: return decimal.TryParse(data, Real, Inv, out var m) ? m : 0m;
            case AssetDataType.Int16: return short.TryParse(data, Integer, Inv, out var s) ? s : (short)0;
            case AssetDataType.Int64: return long.TryParse(data, Integer, Inv, out var l) ? l : 0L;
            case AssetDataType.UInt16: return ushort.TryParse(data, Integer, Inv, out var us) ? us : (ushort)0;
            case AssetDataType.UInt32: return uint.TryParse(data, Integer, Inv, out var ui) ? ui : 0u;
            case AssetDataType.UInt64: return ulong.TryParse(data, Integer, Inv, out var ul) ? ul : 0ul;
            case AssetDataType.Vector2:
                return Parse(data) is { } v2 ? new Vector2(Get(v2, "x"), Get(v2, "y")) : Vector2.Zero;
            case AssetDataType.Vector3:
                return Parse(data) is { } v3 ? new Vector3(Get(v3, "x"), Get(v3, "y"), Get(v3, "z")) : Vector3.Zero;
            case AssetDataType.Color:
                // Absent channels default to 1, so {"r":0.5} gives (0.5, 1, 1, 1).
                return Parse(data) is { } c ? new EColor(Get(c, "r", 1), Get(c, "g", 1), Get(c, "b", 1), Get(c, "a", 1)) : EColor.White;
            // Object, Template, Sprite and Texture land here; the text is ignored, so a cell last
            // set from text yields null.
            default: return dataObject;
        }
    }

    /// <summary>
    /// Invariant formatting keeps a decimal comma from breaking the hand-built JSON, and "R" lets
    /// the float parse back to the same value.
    /// </summary>
    private static string Num(float v) => v.ToString("R", Inv);

    private static JObject? Parse(string text)
    {
        // Malformed text and non-object JSON such as [1,2] both throw here, and the null sends
        // GetData to its fallback.
        try { return JObject.Parse(text); }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }

    private static float Get(JObject o, string key, float missing = 0f)
    {
        var token = o[key];
        // Quoted numbers count as missing: {"x":"2"} gives 0 for x.
        return token is { Type: JTokenType.Float or JTokenType.Integer } ? token.Value<float>() : missing;
    }
}
