using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Serialization;

namespace Tarnel;

/// <summary>
/// Maps the records of a decoded binary object stream onto the types the caller expects, member by member and
/// by name. Class and library names in the stream are never used to pick or create a type.
/// </summary>
public sealed class NrbfObjectReader
{
    /// <summary>Upper bound of list and array lengths taken from a stream.</summary>
    public const int MaxElements = 16 * 1024 * 1024;

    /// <summary>Deepest nesting of objects mapped from one stream (a cyclic stream stops here).</summary>
    public const int MaxDepth = 64;

    private static readonly PayloadOptions _options = new();
    private int _depth;

    // A record met again (a shared reference) maps to the object made the first time, so shared objects stay
    // shared and a stream of many references to the same records is mapped in linear time.
    private readonly Dictionary<(SerializationRecord Record, Type Type), object?> _mapped = new(new RecordKeyComparer());

    /// <summary>Decodes a stream and maps its root onto <paramref name="expected"/>.</summary>
    /// <exception cref="SerializationException">the stream is damaged or holds records this reader refuses</exception>
    /// <exception cref="NrbfMemberException">the stream's objects do not fit <paramref name="expected"/></exception>
    public static object? Decode(Stream payload, Type expected)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(payload, _options, leaveOpen: true);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or OverflowException or InvalidCastException)
        {
            // The decoder's other failures on damaged input (a bad text length, text that is not UTF-8, a record kind
            // it refuses) are one kind of error for callers.
            throw new SerializationException("The binary object stream cannot be read: " + e.Message, e);
        }
        return new NrbfObjectReader().Map(root, expected);
    }

    /// <summary>Reads member <paramref name="name"/> of <paramref name="record"/> as <paramref name="type"/>.</summary>
    /// <exception cref="NrbfMemberException">the member is missing or holds another kind of value</exception>
    public object? ReadMember(ClassRecord record, string name, Type type)
    {
        if (!record.HasMember(name)) throw new NrbfMemberException($"Member '{name}' not found.");
        object? raw;
        try
        {
            raw = record.GetRawValue(name);
        }
        catch (Exception e) when (e is not NrbfMemberException)
        {
            throw new NrbfMemberException($"Member '{name}' cannot be read: {e.Message}", e);
        }
        try
        {
            return Convert(raw, type);
        }
        catch (NrbfMemberException e)
        {
            throw new NrbfMemberException($"Member '{name}': {e.Message}", e);
        }
    }

    public object? Map(SerializationRecord? record, Type type)
    {
        if (record == null) return NullFor(type);
        if (++_depth > MaxDepth)
        {
            _depth--;
            throw new NrbfMemberException($"Objects nest deeper than {MaxDepth} levels.");
        }
        try
        {
            if (record is PrimitiveTypeRecord) return MapRecord(record, type);
            if (_mapped.TryGetValue((record, type), out var done)) return done;
            var result = MapRecord(record, type);
            _mapped[(record, type)] = result;
            return result;
        }
        finally
        {
            _depth--;
        }
    }

    private sealed class RecordKeyComparer : IEqualityComparer<(SerializationRecord Record, Type Type)>
    {
        public bool Equals((SerializationRecord Record, Type Type) x, (SerializationRecord Record, Type Type) y) =>
            ReferenceEquals(x.Record, y.Record) && x.Type == y.Type;

        public int GetHashCode((SerializationRecord Record, Type Type) key) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(key.Record), key.Type);
    }

    private object? MapRecord(SerializationRecord record, Type type)
    {
        if (record is PrimitiveTypeRecord primitive) return Convert(primitive.Value, type);
        if (type.IsArray) return MapArray(record, type);
        if (record is not ClassRecord cls)
            throw new NrbfMemberException($"Expected an object of '{type.Name}', found a {record.RecordType} record.");

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return MapList(cls, type);
        if (IsPrimitiveLike(type)) throw new NrbfMemberException($"Expected a '{type.Name}' value, found an object.");

        object target;
        if (typeof(INrbfReadable).IsAssignableFrom(type) && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(DataBind<>))
            target = Activator.CreateInstance(type)!;
        else
            target = RuntimeHelpers.GetUninitializedObject(type);

        if (target is INrbfReadable readable)
        {
            readable.ReadMembers(cls, this);
            return target;
        }
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false) || !cls.HasMember(field.Name)) continue;
            field.SetValue(target, ReadMember(cls, field.Name, field.FieldType));
        }
        return target;
    }

    private object? Convert(object? raw, Type type)
    {
        if (raw == null) return NullFor(type);
        if (raw is SerializationRecord rec) return Map(rec, type);
        var rawType = raw.GetType();
        if (type.IsAssignableFrom(rawType)) return raw;
        if (IsPrimitiveLike(type) && raw is IConvertible && rawType != typeof(string) && type != typeof(string) && type != typeof(DateTime))
        {
            try
            {
                return System.Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
            {
                throw new NrbfMemberException($"A {rawType.Name} does not fit a {type.Name}.", e);
            }
        }
        throw new NrbfMemberException($"Expected '{type.Name}', found '{rawType.Name}'.");
    }

    private static object? NullFor(Type type)
    {
        if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            throw new NrbfMemberException($"Null found where a '{type.Name}' is expected.");
        return null;
    }

    private static bool IsPrimitiveLike(Type t) =>
        t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime) || t == typeof(TimeSpan);

    private object MapList(ClassRecord cls, Type listType)
    {
        var elementType = listType.GetGenericArguments()[0];
        var size = (int)ReadMember(cls, "_size", typeof(int))!;
        var items = (Array?)ReadMember(cls, "_items", elementType.MakeArrayType());
        var length = items?.Length ?? 0;
        if (size < 0 || size > length)
            throw new NrbfMemberException($"List size {size} does not fit its {length} items.");
        var list = (IList)Activator.CreateInstance(listType, size)!;
        for (var i = 0; i < size; i++) list.Add(items!.GetValue(i));
        return list;
    }

    private Array MapArray(SerializationRecord record, Type arrayType)
    {
        if (record is not ArrayRecord arr || arr.Rank != 1)
            throw new NrbfMemberException($"Expected a single-dimension array of '{arrayType.GetElementType()!.Name}'.");
        var elementType = arrayType.GetElementType()!;
        var length = arr.Lengths[0];
        if (length > MaxElements) throw new NrbfMemberException($"Array of {length} elements is too large.");
        if (elementType.IsPrimitive || elementType == typeof(string) || elementType == typeof(decimal) ||
            elementType == typeof(DateTime) || elementType == typeof(TimeSpan))
        {
            try
            {
                return arr.GetArray(arrayType, allowNulls: elementType == typeof(string));
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidCastException or NotSupportedException)
            {
                throw new NrbfMemberException($"Array is not of '{elementType.Name}': {e.Message}", e);
            }
        }
        if (arr is not SZArrayRecord<SerializationRecord> records)
            throw new NrbfMemberException($"Array is not of '{elementType.Name}'.");
        var source = records.GetArray();
        var result = Array.CreateInstance(elementType, source.Length);
        for (var i = 0; i < source.Length; i++) result.SetValue(Map(source[i], elementType), i);
        return result;
    }
}
