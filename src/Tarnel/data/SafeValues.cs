/*
 * Links the masked value types to their JSON type codes. Classify turns a runtime type into a
 * code, and Create uses such a code to convert a plain value and wrap it. A new member of the
 * family needs an entry in both, or it is classified as Unknown or created as null.
 */
namespace Tarnel;

/// <summary>The safe-value family as the JSON layer sees it: codes and construction from plain values.</summary>
internal static class SafeValues
{
    /// <summary>
    /// Matches exact types only, so SafeInt? yields Unknown, not SafeInt.
    /// </summary>
    public static JsonInfoType Classify(Type t)
    {
        if (t == typeof(SafeBool)) return JsonInfoType.SafeBool;
        if (t == typeof(SafeByte)) return JsonInfoType.SafeByte;
        if (t == typeof(SafeDecimal)) return JsonInfoType.SafeDecimal;
        if (t == typeof(SafeDouble)) return JsonInfoType.SafeDouble;
        if (t == typeof(SafeFloat)) return JsonInfoType.SafeFloat;
        if (t == typeof(SafeInt)) return JsonInfoType.SafeInt;
        if (t == typeof(SafeLong)) return JsonInfoType.SafeLong;
        if (t == typeof(SafeSByte)) return JsonInfoType.SafeSByte;
        if (t == typeof(SafeShort)) return JsonInfoType.SafeShort;
        if (t == typeof(SafeString)) return JsonInfoType.SafeString;
        if (t == typeof(SafeUInt)) return JsonInfoType.SafeUInt;
        if (t == typeof(SafeULong)) return JsonInfoType.SafeULong;
        if (t == typeof(SafeUShort)) return JsonInfoType.SafeUShort;
        return JsonInfoType.Unknown;
    }

    /// <summary>A new holder (with a new key) of the plain JSON value, converted to the holder's kind.</summary>
    public static object? Create(JsonInfoType code, object? plain)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        // Only SafeString is a class and can be represented by null; for the structs, null is an
        // error, not a default value.
        if (plain == null) return code == JsonInfoType.SafeString ? null : throw new InvalidCastException("null is not a " + code);
        // Containers are refused up front; otherwise Convert.ToString would turn a list into its
        // type name for a SafeString.
        if (plain is System.Collections.IDictionary or System.Collections.IList)
            throw new InvalidCastException($"A JSON {plain.GetType().Name} is not a plain value for a {code}.");
        // Text for the two float kinds is parsed as a double, and SafeFloat narrows it below.
        // Other kinds keep the string, which Convert parses itself.
        if (plain is string s && code != JsonInfoType.SafeString)
            plain = code is JsonInfoType.SafeFloat or JsonInfoType.SafeDouble ? double.Parse(s, ci) : s;
        // Convert checks integer ranges and rounds halves to even: 300 for a SafeByte throws
        // OverflowException, while 2.5 for a SafeInt becomes 2. A code outside the family yields
        // null.
        return code switch
        {
            JsonInfoType.SafeBool => new SafeBool(Convert.ToBoolean(plain, ci)),
            JsonInfoType.SafeByte => new SafeByte(Convert.ToByte(plain, ci)),
            JsonInfoType.SafeDecimal => new SafeDecimal(Convert.ToDecimal(plain, ci)),
            JsonInfoType.SafeDouble => new SafeDouble(Convert.ToDouble(plain, ci)),
            JsonInfoType.SafeFloat => new SafeFloat(Convert.ToSingle(plain, ci)),
            JsonInfoType.SafeInt => new SafeInt(Convert.ToInt32(plain, ci)),
            JsonInfoType.SafeLong => new SafeLong(Convert.ToInt64(plain, ci)),
            JsonInfoType.SafeSByte => new SafeSByte(Convert.ToSByte(plain, ci)),
            JsonInfoType.SafeShort => new SafeShort(Convert.ToInt16(plain, ci)),
            JsonInfoType.SafeString => new SafeString(Convert.ToString(plain, ci) ?? ""),
            JsonInfoType.SafeUInt => new SafeUInt(Convert.ToUInt32(plain, ci)),
            JsonInfoType.SafeULong => new SafeULong(Convert.ToUInt64(plain, ci)),
            JsonInfoType.SafeUShort => new SafeUShort(Convert.ToUInt16(plain, ci)),
            _ => null,
        };
    }
}
