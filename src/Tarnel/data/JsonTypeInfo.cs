/*
 * Builds and caches, per class and option set, the tables that tell the JSON layer which members
 * to write and which to fill. Get looks up the cache and calls Build on a miss; Build collects
 * properties, then fields, by reflection and has Classify give each member type its mapping code.
 * Since those codes depend on the registered custom types, Reset must run whenever the
 * registrations change.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Reflection;

namespace Tarnel;

/// <summary>Per-class member tables of the JSON layer: written members in order, mapped members by key.</summary>
internal sealed class JsonTypeInfo
{
    /// <summary>
    /// Keyed by the options that shape a table; the others, such as MaxDepth, only affect writing
    /// and would split the cache for nothing.
    /// </summary>
    private static readonly Dictionary<(Type, bool, bool, bool, string), JsonTypeInfo> _cache = new();

    /// <summary>
    /// Holds members without a setter too: a get-only property is written but is missing from
    /// ByKey.
    /// </summary>
    public required JsonMember[] Writable { get; init; }

    /// <summary>Settable members keyed by their lower-case name without hyphens.</summary>
    public required Dictionary<string, JsonMember> ByKey { get; init; }

    /// <summary>
    /// Lets differently styled names meet: "User-Id" and "userId" both become "userid". Underscores
    /// are kept.
    /// </summary>
    public static string KeyOf(string name) => name.ToLowerInvariant().Replace("-", "");

    public static JsonTypeInfo Get(Type type, JsonOption option)
    {
        // The attribute names are joined into one text so that equal lists compare by content; the
        // list object itself would compare by reference.
        var key = (type, option.IsIncludeField, option.IsIncludeProperty, option.ShowReadOnlyProperties,
            string.Join(",", option.IgnoreAttributes.Select(a => a.FullName)));
        lock (_cache)
        {
            if (_cache.TryGetValue(key, out var info)) return info;
            info = Build(type, option);
            _cache[key] = info;
            return info;
        }
    }

    internal static void Reset()
    {
        lock (_cache) _cache.Clear();
    }

    private static bool Ignored(MemberInfo m, JsonOption option) => option.IgnoreAttributes.Any(a => m.IsDefined(a, true));

    private static JsonTypeInfo Build(Type type, JsonOption option)
    {
        var members = new List<JsonMember>();
        if (option.IsIncludeProperty)
        {
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers need arguments and write-only properties cannot be read, so neither can
                // be written as a member.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod == null || Ignored(p, option)) continue;
                Action<object, object?>? set = null;
                // Init-only setters count as public setters here, so such properties can be filled
                // through reflection.
                if (p.SetMethod is { IsPublic: true }) set = p.SetValue;
                else if (option.ShowReadOnlyProperties)
                {
                    // The search starts at the declaring type because reflection does not return a
                    // base class's private fields from a derived type. A property without such a
                    // field falls back to its non-public setter, if it has one.
                    var backing = p.DeclaringType!.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);
                    if (backing != null) set = backing.SetValue;
                    else if (p.SetMethod != null) set = p.SetValue;
                }
                members.Add(new JsonMember { Name = p.Name, Type = p.PropertyType, InfoType = Classify(p.PropertyType), Get = p.GetValue, Set = set });
            }
        }
        if (option.IsIncludeField)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsLiteral || Ignored(f, option)) continue;
                // Readonly fields get a setter as well, so they can be filled like the others.
                members.Add(new JsonMember
                {
                    Name = f.Name, Type = f.FieldType, InfoType = Classify(f.FieldType), Get = f.GetValue,
                    Set = f.IsInitOnly && !type.IsValueType ? (o, v) => f.SetValue(o, v) : f.SetValue,
                });
            }
        }
        var byKey = new Dictionary<string, JsonMember>(StringComparer.Ordinal);
        // The first member with a key wins. Properties were added before fields, so a property
        // Name takes "name" ahead of a field name.
        foreach (var m in members)
            if (m.CanWrite) byKey.TryAdd(KeyOf(m.Name), m);
        return new JsonTypeInfo { Writable = members.ToArray(), ByKey = byKey };
    }

    /// <summary>The mapping code of a member type; classes and other structures map member by member (<see cref="JsonInfoType.Unknown"/> only for what cannot be built).</summary>
    public static JsonInfoType Classify(Type t)
    {
        // The order of the tests matters: built-in types come before registered custom types, so
        // registering one of them does not change the code returned here.
        if (t == typeof(int)) return JsonInfoType.Int;
        if (t == typeof(long)) return JsonInfoType.Long;
        if (t == typeof(string)) return JsonInfoType.String;
        if (t == typeof(bool)) return JsonInfoType.Bool;
        if (t == typeof(DateTime)) return JsonInfoType.DateTime;
        if (t.IsEnum) return JsonInfoType.Enum;
        if (t == typeof(Guid)) return JsonInfoType.Guid;
        if (t == typeof(float)) return JsonInfoType.Float;
        if (t == typeof(char)) return JsonInfoType.Char;
        if (t == typeof(byte)) return JsonInfoType.Byte;
        if (t == typeof(decimal)) return JsonInfoType.Decimal;
        if (t == typeof(double)) return JsonInfoType.Double;
        if (t == typeof(short)) return JsonInfoType.Short;
        // Must precede the general array test, which would also match byte[].
        if (t == typeof(byte[])) return JsonInfoType.ByteArray;
        if (t.IsArray) return JsonInfoType.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return JsonInfoType.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return t.GetGenericArguments()[0] == typeof(string) ? JsonInfoType.StringKeyDictionary : JsonInfoType.Dictionary;
        if (t == typeof(NameValueCollection)) return JsonInfoType.NameValue;
        if (t == typeof(StringDictionary)) return JsonInfoType.StringDictionary;
        if (t == typeof(Hashtable)) return JsonInfoType.Hashtable;
        if (JsonObject.IsCustomType(t)) return JsonInfoType.Custom;
        var safe = SafeValues.Classify(t);
        if (safe != JsonInfoType.Unknown) return safe;
        if (TarnelInjection.Json is { } injection && injection.TryGetPropType(t, out var code)) return code;
        // Comes after the custom, safe and injected lookups, so an interface or abstract type that
        // one of them knows keeps its code; only the rest become Unknown.
        if (t.IsPointer || typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t.IsAbstract && t != typeof(object) ||
            t.IsGenericTypeDefinition) return JsonInfoType.Unknown;
        return ObjectCode;
    }

    /// <summary>Internal code of plain classes and other structures (mapped member by member).</summary>
    public const JsonInfoType ObjectCode = (JsonInfoType)(-1);
}
