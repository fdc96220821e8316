/*
 * Parses JSON text into plain values, wraps them in a tree of nodes, and fronts the writer and the
 * typed mapping. Untyped reading goes through Parse and then CreateJsonObject, which wraps values
 * recursively; typed reading skips the tree and hands the plain values to JsonFactory. Two static
 * stores outlive a call: the last options given to Serialise, which typed reading falls back on,
 * and the custom type table, which JsonTypeInfo consults when it classifies types. A change to
 * that table must therefore be followed by clearing the cached member tables.
 */
using System.Collections;
using System.Numerics;
using Newtonsoft.Json;

namespace Tarnel;

/// <summary>A node of a parsed JSON tree: a leaf value, a list of nodes or a map of nodes.</summary>
public sealed class JsonObject : IEnumerable
{
    private static JsonOption _lastParam = new();
    /// <summary>
    /// Each access locks the dictionary itself. JsonTypeInfo.Get takes its cache lock first and
    /// then this one through Classify, so code holding this lock must not call into JsonTypeInfo:
    /// the opposite order could deadlock.
    /// </summary>
    private static readonly Dictionary<Type, (Func<object, string> Serialize, Func<string, object?> Deserialize)> _customTypes = new();

    private readonly JsonNodeObject _nodeObject;
    /// <summary>
    /// At most one of _list and _dic is set, matching the kinds List and Dictionary; both are null
    /// for a leaf.
    /// </summary>
    private readonly List<JsonObject>? _list;
    private readonly Dictionary<string, JsonObject>? _dic;

    /// <summary>The options most recently passed to <see cref="Serialise"/>; custom classes are mapped with them.</summary>
    public static JsonOption LastParam => _lastParam;

    private JsonObject(JsonNodeObject node, List<JsonObject>? list, Dictionary<string, JsonObject>? dic)
    {
        _nodeObject = node;
        _list = list;
        _dic = dic;
    }

    public JsonNodeObject NodeObject => _nodeObject;
    public JsonElementType ElementType => _nodeObject.ElementType;
    public object? Value => _nodeObject.FinishObj;
    /// <summary>
    /// A leaf counts 0, the same as an empty list or map, so ElementType is needed to tell them
    /// apart.
    /// </summary>
    public int Count => _list?.Count ?? _dic?.Count ?? 0;

    /// <summary>
    /// A bad index, or a node that is not a list, gives null instead of an exception, so lookups
    /// can be chained with ?. and tested once at the end.
    /// </summary>
    public JsonObject? this[int index] => _list != null && index >= 0 && index < _list.Count ? _list[index] : null;

    public JsonObject? this[string key] => _dic != null && _dic.TryGetValue(key, out var node) ? node : null;

    public static string Serialise(object? obj, JsonOption? jsonParams)
    {
        // Null options write with the defaults and leave LastParam as it was.
        if (jsonParams == null) jsonParams = JsonOption.Default;
        else _lastParam = jsonParams;
        return JsonWriter.Write(obj, jsonParams);
    }

    public static JsonObject Deserialise(string jsonString) => CreateJsonObject(Parse(jsonString));

    /// <exception cref="JsonReaderException">the text is not JSON</exception>
    /// <exception cref="InvalidCastException">the value cannot become a <typeparamref name="T"/></exception>
    public static T? Deserialise<T>(string jsonString, JsonOption? jsonParams)
    {
        // Parsing stays outside AsResult, which would turn the ArgumentNullException for a null
        // text into a cast error.
        var parsed = Parse(jsonString);
        return AsResult<T>(() => JsonFactory.ConvertTo(parsed, typeof(T), jsonParams ?? LastParam));
    }

    /// <summary>
    /// Runs a conversion; the conversion failures of texts and numbers (format, range, unknown names) are cast errors
    /// of the value, and an absent result of a value type is its default.
    /// </summary>
    internal static T? AsResult<T>(Func<object?> convert)
    {
        object? result;
        try
        {
            result = convert();
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            throw new InvalidCastException($"The JSON value cannot become a {typeof(T).Name}: {e.Message}", e);
        }
        if (result == null) return default;
        // This is a type test, not a numeric conversion: a boxed long does not match an int, so
        // the delegate must already return the exact type.
        if (result is T t) return t;
        throw new InvalidCastException($"A {result.GetType().Name} is not a {typeof(T).Name}.");
    }

    /// <summary>Parses JSON into generic values: maps, lists, 64-bit integers, 64-bit floats, flags, texts and null.</summary>
    public static object? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // With date parsing off, a text that looks like a date stays a string and is left to the
        // later conversion.
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        // Empty text, white space and comments alone yield no value and end here.
        if (!ReadSkippingComments(reader)) throw new JsonReaderException("The JSON text is empty.");
        var value = ReadValue(reader);
        if (ReadSkippingComments(reader)) throw new JsonReaderException($"Additional text after the JSON value at position {reader.LinePosition}.");
        return value;
    }

    /// <summary>
    /// Moves to the next token that is not a comment; false means the text has ended.
    /// </summary>
    private static bool ReadSkippingComments(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, so a nested
    /// call stops at its own closing bracket and the caller's loop can simply read on.
    /// </summary>
    private static object? ReadValue(JsonTextReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (ReadSkippingComments(reader) && reader.TokenType != JsonToken.EndObject)
                {
                    var key = (string)reader.Value!;
                    if (!ReadSkippingComments(reader)) throw new JsonReaderException("Unexpected end of JSON.");
                    // A repeated key overwrites the earlier value: {"a":1,"a":2} gives 2.
                    map[key] = ReadValue(reader);
                }
                // The loop also stops when the text runs out, so the token tells a closed object
                // from a truncated one.
                if (reader.TokenType != JsonToken.EndObject) throw new JsonReaderException("Unexpected end of JSON.");
                return map;
            case JsonToken.StartArray:
                var list = new List<object?>();
                while (ReadSkippingComments(reader) && reader.TokenType != JsonToken.EndArray) list.Add(ReadValue(reader));
                if (reader.TokenType != JsonToken.EndArray) throw new JsonReaderException("Unexpected end of JSON.");
                return list;
            case JsonToken.Integer:
                // Integers keep the narrowest fit: 9223372036854775807 is a long,
                // 9223372036854775808 a ulong, and 18446744073709551616 a double with rounding.
                // The casts to object matter: without them the arms would share the type double,
                // and large longs would lose digits.
                return reader.Value switch
                {
                    long l => (object)l,
                    BigInteger b when b >= ulong.MinValue && b <= ulong.MaxValue => (object)(ulong)b,
                    BigInteger b => (object)(double)b,
                    var other => (object)Convert.ToInt64(other, System.Globalization.CultureInfo.InvariantCulture),
                };
            case JsonToken.Float:
                return Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
            case JsonToken.String:
            case JsonToken.Boolean:
                return reader.Value;
            case JsonToken.Null:
            case JsonToken.Undefined:
                return null;
            default:
                throw new JsonReaderException($"Unexpected token {reader.TokenType}.");
        }
    }

    /// <summary>Builds the tree of a generic value.</summary>
    public static JsonObject CreateJsonObject(object? value)
    {
        switch (value)
        {
            case long:
                return new JsonObject(new JsonNodeObject(value, JsonElementType.Long), null, null);
            case int i:
                // Widened so that integer leaves hold a long, whichever type came in.
                return new JsonObject(new JsonNodeObject((long)i, JsonElementType.Long), null, null);
            case ulong u:
                // A ulong that fits becomes a long; a larger one becomes a double, which may round
                // its last digits.
                return u <= long.MaxValue
                    ? new JsonObject(new JsonNodeObject((long)u, JsonElementType.Long), null, null)
                    : new JsonObject(new JsonNodeObject((double)u, JsonElementType.Double), null, null);
            case double:
                return new JsonObject(new JsonNodeObject(value, JsonElementType.Double), null, null);
            case bool:
                return new JsonObject(new JsonNodeObject(value, JsonElementType.Bool), null, null);
            case string:
                return new JsonObject(new JsonNodeObject(value, JsonElementType.String), null, null);
            case List<object?> list:
                var children = new List<JsonObject>(list.Count);
                foreach (var item in list) children.Add(CreateJsonObject(item));
                // The node keeps the source list itself as its value beside the wrapped children.
                // Later changes to that list show in Value and ToString but not in the children.
                return new JsonObject(new JsonNodeObject(list, JsonElementType.List), children, null);
            case Dictionary<string, object?> map:
                var dic = new Dictionary<string, JsonObject>(Math.Max(40, map.Count), StringComparer.Ordinal);
                foreach (var (k, v) in map) dic[k] = CreateJsonObject(v);
                return new JsonObject(new JsonNodeObject(map, JsonElementType.Dictionary), null, dic);
            default:
                // Null ends here, and so does a value of a type not listed above; such a value is
                // kept in the node under kind Null.
                return new JsonObject(new JsonNodeObject(value, JsonElementType.Null), null, null);
        }
    }

    /// <summary>A list yields its child nodes; a map yields (key, child) pairs; a leaf yields nothing.</summary>
    public IEnumerator GetEnumerator()
    {
        if (_list != null) return _list.GetEnumerator();
        if (_dic != null) return _dic.GetEnumerator();
        return Array.Empty<object>().GetEnumerator();
    }

    public override string ToString()
    {
        // A text leaf returns its bare characters without quotes or escapes, whereas the same text
        // inside a list or map is written as JSON.
        if (_nodeObject.ElementType == JsonElementType.String) return (string)_nodeObject.FinishObj!;
        if (_nodeObject.FinishObj == null) return "null";
        return JsonWriter.Write(_nodeObject.FinishObj, JsonOption.Default);
    }

    /// <summary>The node's value converted to <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">the node's value cannot become a <typeparamref name="T"/></exception>
    public T? TryGetValue<T>() => AsResult<T>(() => JsonFactory.NodeValue(this, typeof(T)));

    /// <summary>Registers how a type is written (as a text) and read back from that text.</summary>
    public static void RegisterCustomType(Type type, Func<object, string> serializer, Func<string, object?> deserializer)
    {
        lock (_customTypes) _customTypes[type] = (serializer, deserializer);
        // Cached tables hold the code a type had before registration. Clearing them after the
        // table has changed means that no table built in between survives with the old code.
        JsonTypeInfo.Reset();
    }

    internal static bool IsCustomType(Type t)
    {
        lock (_customTypes) return _customTypes.ContainsKey(t);
    }

    internal static bool TryGetCustom(Type t, out (Func<object, string> Serialize, Func<string, object?> Deserialize) custom)
    {
        lock (_customTypes) return _customTypes.TryGetValue(t, out custom);
    }

    /// <summary>
    /// Returns the static state to its start; the member tables go last, because they depend on the
    /// custom types.
    /// </summary>
    internal static void Reset()
    {
        _lastParam = new JsonOption();
        lock (_customTypes) _customTypes.Clear();
        JsonTypeInfo.Reset();
    }
}
