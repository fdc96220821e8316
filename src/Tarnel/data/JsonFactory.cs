/*
 * Turns generic parsed JSON values (long, double, bool, string, list, dictionary, null) into typed
 * .NET values. NodeValue starts from a tree node and checks by node kind what is allowed,
 * ConvertTo starts from a bare value and goes by the target type's code, and CreateClassFromDic
 * fills an object through ConvertMember. They call one another for nested data. Options are handed
 * down the recursion, but NodeValue and GetArrayValue take them from JsonObject.LastParam, which
 * must hold the wanted ones beforehand.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tarnel;

/// <summary>Typed conversions of parsed JSON values and the mapping of objects onto classes.</summary>
public static class JsonFactory
{
    /// <summary>
    /// Number parsing and formatting go through this culture, so "1.5" reads the same on a system
    /// that uses a decimal comma.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Reads year, month, day, hour, minute and second (and milliseconds after a full stop) as UTC; returns local time.</summary>
    public static DateTime GetDateTime(object obj)
    {
        if (obj is not string value) throw new InvalidCastException($"A JSON {obj?.GetType().Name ?? "null"} is not a date-time text.");
        if (value.Length < 19) throw new InvalidCastException($"'{value}' is too short for a date-time text (year to second need 19 characters).");
        // Index 19 is the character after the seconds. A text ending in 07:08:09.123Z has a full
        // stop there and gives 123 ms; one ending in 07:08:09Z gives 0. Text after the third digit
        // is ignored, so an offset written there does not shift the time.
        var hasMs = value.Length > 21 && value[19] == '.';
        if (hasMs && value.Length < 23) throw new InvalidCastException($"'{value}' has a fraction without its three digits of milliseconds.");
        // Fields are taken by position alone; the separators between them are not examined, so
        // index 10 may hold a T or a space.
        var year = CreateInteger(value, 0, 4);
        var month = CreateInteger(value, 5, 2);
        var day = CreateInteger(value, 8, 2);
        var hour = CreateInteger(value, 11, 2);
        var min = CreateInteger(value, 14, 2);
        var sec = CreateInteger(value, 17, 2);
        var ms = hasMs ? CreateInteger(value, 20, 3) : 0;
        try
        {
            // Range checking is left to the constructor: month 13 throws there and is reported as
            // an InvalidCastException, like the other format errors.
            return new DateTime(year, month, day, hour, min, sec, ms, DateTimeKind.Utc).ToLocalTime();
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidCastException($"'{value}' is not a valid date-time.", e);
        }
    }

    /// <summary>Decimal digits of <paramref name="count"/> characters from <paramref name="index"/>; the last sign character wins.</summary>
    public static int CreateInteger(string s, int index, int count)
    {
        // The caller must pass a range inside the text that holds digits and signs, since a
        // character is not checked before '0' is subtracted. For "-12" the sign sets neg, then num
        // goes 0, 1, 12 and the result is -12.
        var num = 0;
        var neg = false;
        for (var x = 0; x < count; x++, index++)
        {
            var cc = s[index];
            if (cc == '-') neg = true;
            else if (cc == '+') neg = false;
            else
            {
                num *= 10;
                num += cc - '0';
            }
        }
        return neg ? -num : num;
    }

    public static T GetEnumValue<T>(object obj) where T : struct, Enum => (T)GetEnumValue(typeof(T), obj);

    public static object GetEnumValue(Type enumType, object obj)
    {
        // Text must be a member's name in exact case or a number in text form, else Enum.Parse
        // throws. A JSON number is taken over without a check that a member has that value.
        if (obj is string s) return Enum.Parse(enumType, s, ignoreCase: false);
        return Enum.ToObject(enumType, Convert.ToInt64(obj, Inv));
    }

    public static Guid GetGuidValue(object obj)
    {
        var s = (string)obj;
        // The text forms of a Guid have at least 32 characters, while its 16 bytes take 24 in
        // Base64, so a length above 30 tells the two apart.
        return s.Length > 30 ? new Guid(s) : new Guid(Convert.FromBase64String(s));
    }

    public static byte[] GetByteArrayValue(object obj) => Convert.FromBase64String((string)obj);

    public static StringDictionary GetStringDictionaryValue(object obj)
    {
        var result = new StringDictionary();
        // StringDictionary lower-cases its keys, so "A" and "a" in one object collide and Add
        // throws.
        foreach (var (k, v) in (Dictionary<string, object?>)obj) result.Add(k, (string?)v);
        return result;
    }

    public static Dictionary<string, string?> GetDictionaryStringStringValue(object obj)
    {
        var result = new Dictionary<string, string?>();
        // The cast lets only text and null through; a number as value throws instead of being
        // turned into text.
        foreach (var (k, v) in (Dictionary<string, object?>)obj) result.Add(k, (string?)v);
        return result;
    }

    public static NameValueCollection GetNameValueCollectionValue(object obj)
    {
        var result = new NameValueCollection();
        foreach (var (k, v) in (Dictionary<string, object?>)obj) result.Add(k, (string?)v);
        return result;
    }

    /// <summary>A list of objects with the members "k" and "v" becomes a hash table; "v" may be missing.</summary>
    public static Hashtable GetHashtableValue(object obj)
    {
        var result = new Hashtable();
        foreach (var item in (List<object?>)obj)
        {
            if (item is not Dictionary<string, object?> entry)
                throw new InvalidCastException($"A hash table entry is an object with \"k\" and \"v\", not a JSON {item?.GetType().Name ?? "null"}.");
            if (!entry.TryGetValue("k", out var key) || key == null)
                throw new InvalidCastException("A hash table entry has no \"k\" or a null one.");
            // The indexer lets a repeated key replace the earlier value where Add would throw.
            // Keys and values stay as parsed, so a whole number is a long and is found with 1L,
            // not with 1.
            result[key] = entry.TryGetValue("v", out var v) ? v : null;
        }
        return result;
    }

    public static Array GetArrayValue(object obj, Type arrayType) => CreateArray(obj, arrayType.GetElementType()!, JsonObject.LastParam);

    /// <summary>
    /// The source must fit the type: a parsed list for List&lt;&gt; and arrays, a parsed object for
    /// the rest. A mismatch, such as the text NodeValue may pass, fails at a cast with
    /// InvalidCastException.
    /// </summary>
    public static object? ParseCustomClass(object? obj, Type type, JsonOption _params)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CreateList(obj!, type, _params);
        if (type.IsArray) return CreateArray(obj!, type.GetElementType()!, _params);
        return CreateClassFromDic((Dictionary<string, object?>)obj!, type, null, _params);
    }

    public static IList CreateList(object obj, Type type, JsonOption _params)
    {
        var source = (List<object?>)obj;
        // The type needs one generic argument and a constructor that takes a capacity, as List<>
        // has.
        var list = (IList)Activator.CreateInstance(type, source.Count)!;
        var elementType = type.GetGenericArguments()[0];
        // ConvertTo turns a null element into the default of a value type, so a JSON null in a
        // list of int adds 0.
        foreach (var item in source) list.Add(ConvertTo(item, elementType, _params));
        return list;
    }

    public static Array CreateArray(object obj, Type listElementType, JsonOption _params)
    {
        var source = (List<object?>)obj;
        var array = Array.CreateInstance(listElementType, source.Count);
        for (var i = 0; i < source.Count; i++) array.SetValue(ConvertTo(source[i], listElementType, _params), i);
        return array;
    }

    /// <summary>Fills <paramref name="parent"/> (a new <paramref name="type"/> when null) from a parsed object, by lower-case member name.</summary>
    public static object CreateClassFromDic(Dictionary<string, object?> dic, Type type, object? parent, JsonOption _params)
    {
        // A given parent is filled in place, so members absent from the JSON keep their values. A
        // struct is filled in its box, so the caller must use the returned object.
        parent ??= NewInstance(type);
        var info = JsonTypeInfo.Get(type, _params);
        foreach (var (key, value) in dic)
        {
            // Keys are lower-cased to match ByKey, so "Name" and "name" reach the same member.
            // Keys without a member are skipped silently.
            if (!info.ByKey.TryGetValue(key.ToLowerInvariant(), out var member)) continue;
            // Conversion stays outside the try, so its exceptions pass through unchanged; only an
            // ArgumentException from the setter is reworded with the member's name.
            var converted = ConvertMember(member, value, parent, _params);
            try
            {
                member.Set!(parent, converted);
            }
            catch (ArgumentException e)
            {
                throw new InvalidCastException($"Member '{member.Name}': a JSON {value?.GetType().Name} cannot become a {member.Type.Name}.", e);
            }
        }
        return parent;
    }

    private static object NewInstance(Type type)
    {
        // Without a public parameterless constructor the object is created with no constructor
        // run, so field initialisers are skipped and members absent from the JSON stay zero or
        // null. An interface or abstract class throws.
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(type)!;
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static object? ConvertMember(JsonMember member, object? value, object parent, JsonOption p)
    {
        // A JSON null overwrites the member: an int becomes 0, an int? or a reference becomes
        // null.
        if (value == null) return member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) == null ? Activator.CreateInstance(member.Type) : null;
        if (member.InfoType == JsonInfoType.Unknown)
        {
            Log.Error("Your class is unsupported: " + member.Type.Name + ". Pls register with JsonObject.RegisterCustomType().");
            return null;
        }
        if (member.InfoType >= JsonInfoType.SafeBool && member.InfoType <= JsonInfoType.SafeUShort)
        {
            // A safe value is read from its plain value into a new holder; an object or list is no safe value.
            if (value is Dictionary<string, object?> or List<object?>)
            {
                Log.Error("not supported this type: " + value.GetType().Name);
                return member.Type.IsValueType ? Activator.CreateInstance(member.Type) : null;
            }
            return SafeValues.Create(member.InfoType, value);
        }
        if (member.InfoType == JsonTypeInfo.ObjectCode)
        {
            var t = member.Type;
            if (t == typeof(object)) return value;
            // The order of these tests matters: a generic class takes a list first, an object is
            // then mapped onto the member's type, and a list still left over becomes an object
            // array, which the setter must be able to accept.
            if (value is List<object?> && t.IsGenericType && !t.IsValueType) return CreateList(value, t, p);
            // The member's present value goes in as parent, so an object its owner's constructor
            // made is filled rather than replaced; when it is null a new one is created.
            if (value is Dictionary<string, object?> dic && (t.IsClass || t.IsValueType || t.IsInterface))
                return CreateClassFromDic(dic, t, member.Get(parent), p);
            if (value is List<object?> values) return values.ToArray();
            if (t.IsValueType) return ConvertTo(value, t, p);
            return value;
        }
        return ConvertTo(value, member.Type, p);
    }

    /// <summary>A generic parsed value converted to <paramref name="type"/>.</summary>
    public static object? ConvertTo(object? value, Type type, JsonOption p)
    {
        // A nullable type differs from its underlying type only for null, which stays null; other
        // values are converted as the underlying type.
        var underlying = Nullable.GetUnderlyingType(type);
        if (value == null) return type.IsValueType && underlying == null ? Activator.CreateInstance(type) : null;
        if (underlying != null) type = underlying;
        // A value that already fits is returned itself, not a copy. The two generic parsed
        // containers are excepted, so they go on to the conversion by code below.
        if (type == typeof(object) || type.IsInstanceOfType(value) && type != typeof(List<object?>) && type != typeof(Dictionary<string, object?>))
            return value;
        var code = JsonTypeInfo.Classify(type);
        switch (code)
        {
            // The narrowing cases keep the low bits without an error: 4294967297 as int gives 1,
            // and 300 as byte gives 44.
            case JsonInfoType.Int: return unchecked((int)ToInt64(value));
            case JsonInfoType.Long: return ToInt64(value);
            case JsonInfoType.Short: return unchecked((short)ToInt64(value));
            case JsonInfoType.Byte: return unchecked((byte)ToInt64(value));
            case JsonInfoType.Bool: return Convert.ToBoolean(value, Inv);
            // Numbers and flags become culture-independent text, true giving "True"; an object or
            // list is written back as JSON text.
            case JsonInfoType.String: return value as string ?? (value is IConvertible ? Convert.ToString(value, Inv) : JsonWriter.Write(value, p));
            case JsonInfoType.Char:
                // Of a longer text only the first character is used. A whole number is taken as a
                // character code, so 65 gives 'A'.
                if (value is string s) return s.Length > 0 ? s[0] : throw new InvalidCastException("An empty text is no character.");
                return Convert.ToChar(value, Inv);
            case JsonInfoType.Float: return (float)ToDouble(value);
            case JsonInfoType.Double: return ToDouble(value);
            case JsonInfoType.Decimal: return value is string ds ? decimal.Parse(ds, Inv) : Convert.ToDecimal(value, Inv);
            case JsonInfoType.DateTime: return GetDateTime(value);
            case JsonInfoType.Enum: return GetEnumValue(type, value);
            case JsonInfoType.Guid: return GetGuidValue(value);
            case JsonInfoType.ByteArray: return GetByteArrayValue(value);
            case JsonInfoType.Array: return CreateArray(value, type.GetElementType()!, p);
            case JsonInfoType.List: return CreateList(value, type, p);
            case JsonInfoType.Hashtable: return GetHashtableValue(value);
            case JsonInfoType.NameValue: return GetNameValueCollectionValue(value);
            case JsonInfoType.StringDictionary: return GetStringDictionaryValue(value);
            case JsonInfoType.Dictionary:
            case JsonInfoType.StringKeyDictionary:
                return CreateDictionary((Dictionary<string, object?>)value, type, p);
            case JsonInfoType.Custom:
                JsonObject.TryGetCustom(type, out var custom);
                // A custom type is read from text only; the cast throws for a number, flag, list
                // or object.
                return custom.Deserialize((string)value);
            case JsonInfoType.Unknown:
                Log.Error("Your class is unsupported: " + type.Name + ". Pls register with JsonObject.RegisterCustomType().");
                return null;
        }
        // This range test and the one for safe values rely on the order of JsonInfoType: a code
        // placed between Vector2 and Ray2D is treated as an engine type, and one between SafeBool
        // and SafeUShort as a safe holder, here and in ConvertMember.
        if (code >= JsonInfoType.Vector2 && code <= JsonInfoType.Ray2D)
        {
            // When no injection is set or it returns null, the error is logged and the type's
            // default is returned, so a bad engine value does not stop the load.
            if (value is Dictionary<string, object?> && TarnelInjection.Json?.ConvertData(value, code) is { } engineValue) return engineValue;
            // Engine values are read from objects only.
            Log.Error("not supported this type: " + value.GetType().Name);
            return Activator.CreateInstance(type);
        }
        if (code >= JsonInfoType.SafeBool && code <= JsonInfoType.SafeUShort) return SafeValues.Create(code, value);
        if (value is Dictionary<string, object?> map) return CreateClassFromDic(map, type, null, p);
        // Primitives without a case above end here; Convert.ChangeType throws on overflow, unlike
        // the narrowing cases.
        if (type.IsPrimitive && value is IConvertible) return Convert.ChangeType(value, type, Inv);
        throw new InvalidCastException($"A JSON {value.GetType().Name} cannot become a {type.Name}.");
    }

    private static IDictionary CreateDictionary(Dictionary<string, object?> source, Type type, JsonOption p)
    {
        // The type must have the key and value types as its generic arguments, in that order, and
        // a parameterless constructor.
        var args = type.GetGenericArguments();
        var result = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (k, v) in source)
        {
            // JSON keys are text, so "5" becomes 5 for an int key and enum names must match in
            // case. Convert.ChangeType cannot make a Guid from text, so such a key type throws.
            // Texts that give the same key, such as "5" and "05", share one entry.
            object key = args[0] == typeof(string) ? k : args[0].IsEnum ? Enum.Parse(args[0], k) : Convert.ChangeType(k, args[0], Inv);
            result[key] = ConvertTo(v, args[1], p);
        }
        return result;
    }

    /// <summary>
    /// A ulong above long.MaxValue wraps to a negative number with the same 64 bits. A double is
    /// cut toward zero, 2.9 giving 2, and throws outside the range of long. Text must be a whole
    /// number, and a flag gives 1 or 0.
    /// </summary>
    private static long ToInt64(object value) => value switch
    {
        long l => l,
        ulong u => unchecked((long)u),
        double d => checked((long)d),
        string s => long.Parse(s, Inv),
        _ => Convert.ToInt64(value, Inv),
    };

    /// <summary>
    /// Text can carry what a JSON number cannot, such as "NaN". The Float style allows an exponent
    /// but no thousands separator, so "1,000" throws.
    /// </summary>
    private static double ToDouble(object value) => value switch
    {
        double d => d,
        long l => l,
        string s => double.Parse(s, NumberStyles.Float, Inv),
        _ => Convert.ToDouble(value, Inv),
    };

    /// <summary>A tree node's value as <paramref name="t"/>, by node kind.</summary>
    internal static object? NodeValue(JsonObject node, Type t)
    {
        // Going by node kind makes this stricter than ConvertTo: a JSON number asked for as string
        // throws here, while ConvertTo turns it into text.
        var value = node.Value;
        // Comparisons use target, without the nullable wrapper; t keeps it, so a null node gives
        // null for int? and 0 for int.
        var target = Nullable.GetUnderlyingType(t) ?? t;
        switch (node.ElementType)
        {
            case JsonElementType.Null:
                return t.IsValueType && Nullable.GetUnderlyingType(t) == null ? Activator.CreateInstance(t) : null;
            case JsonElementType.Long:
            case JsonElementType.Double:
                if (target == typeof(object)) return value;
                if (IsNumeric(target))
                {
                    // A shortcut for int with the same wrapping as ConvertTo.
                    if (value is long l && target == typeof(int)) return unchecked((int)l);
                    return ConvertTo(value, target, JsonObject.LastParam);
                }
                // A number can fill the safe holders except the text one, which goes on to the
                // exception below.
                if (JsonTypeInfo.Classify(target) is >= JsonInfoType.SafeBool and <= JsonInfoType.SafeUShort and var sc && sc != JsonInfoType.SafeString)
                    return SafeValues.Create(sc, value);
                throw new InvalidCastException($"A JSON number cannot become a {t.Name}.");
            case JsonElementType.Bool:
                if (target == typeof(bool) || target == typeof(object)) return value;
                if (target == typeof(SafeBool)) return new SafeBool((bool)value!);
                throw new InvalidCastException($"A JSON flag cannot become a {t.Name}.");
            case JsonElementType.String:
                if (target == typeof(string) || target == typeof(object)) return value;
                if (target == typeof(Enum))
                {
                    Log.Error("Please get concrete enum type, not abstract enum");
                    return null;
                }
                if (target == typeof(DateTime)) return GetDateTime(value!);
                if (target == typeof(Guid)) return GetGuidValue(value!);
                if (target.IsEnum) return GetEnumValue(target, value!);
                if (target == typeof(byte[])) return GetByteArrayValue(value!);
                // Fractional number types accept text, so "1.5" can be read as a decimal. Whole
                // number types are not listed, so text asked for as int reaches ParseCustomClass
                // and throws.
                if (target == typeof(float) || target == typeof(double) || target == typeof(decimal) || target == typeof(SafeString) ||
                    target == typeof(SafeFloat) || target == typeof(SafeDouble))
                    return ConvertTo(value, target, JsonObject.LastParam);
                return ParseCustomClass(value, target, JsonObject.LastParam);
            case JsonElementType.List:
                // The list is handed out as parsed, with no conversion of its elements; the typed
                // targets below build a new collection.
                if (target == typeof(List<object?>) || target == typeof(object)) return value;
                if (target == typeof(Hashtable)) return GetHashtableValue(value!);
                if (target.IsArray) return GetArrayValue(value!, target);
                return ParseCustomClass(value, target, JsonObject.LastParam);
            case JsonElementType.Dictionary:
                if (target == typeof(Dictionary<string, object?>) || target == typeof(object)) return value;
                if (target == typeof(StringDictionary)) return GetStringDictionaryValue(value!);
                if (target == typeof(Dictionary<string, string>)) return GetDictionaryStringStringValue(value!);
                if (target == typeof(NameValueCollection)) return GetNameValueCollectionValue(value!);
                // Safe holders are refused before the class mapping at the end, which would
                // otherwise try to fill the holder's own members from the object.
                if (SafeValues.Classify(target) != JsonInfoType.Unknown)
                    throw new InvalidCastException($"A JSON object cannot become a {t.Name}.");
                // ConvertData gives null for a code that is no engine type, so ordinary classes
                // fall through to the mapping below.
                if (TarnelInjection.Json is { } injection)
                {
                    var engine = injection.ConvertData(value, JsonTypeInfo.Classify(target));
                    if (engine != null) return engine;
                }
                return ParseCustomClass(value, target, JsonObject.LastParam);
        }
        return null;
    }

    /// <summary>
    /// Flags and characters are left out, so NodeValue throws when a JSON number is asked for as
    /// bool or char.
    /// </summary>
    private static bool IsNumeric(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) || t == typeof(float) ||
        t == typeof(double) || t == typeof(decimal);
}
