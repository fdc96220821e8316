/*
 * Turns an object graph into a binary object stream. Serialize makes one writer per graph, and
 * WriteGraph writes the header, empties a queue of objects, then writes the end record. For each
 * class instance, GetMembers supplies names, declared types and values, WriteClassRecord writes
 * the layout, and WriteMemberValue writes the values in the same order. Primitives, newly met
 * strings and most structs go in place; other objects leave a reference and join the queue. Ids,
 * libraries and layouts are state of the one writer, so the order of GetId calls decides the
 * numbers in the output. Type names and field lists sit in static caches guarded by locks.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace Tarnel;

/// <summary>
/// Writes an object graph as a binary object stream ([MS-NRBF]) with the records a stock .NET serialiser uses:
/// class records with member types, library records, metadata reuse, inline texts, deferred references, runs of
/// nulls in arrays. Object ids are numbered as that serialiser numbers them: every look-up of an object spends
/// the next number unless it is the object looked up just before (a repeated reference still spends one), the
/// core library is 0 and spends none, and value types written in place get the negated number.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// Used only for the type arguments inside generic type names; the class record of a core type
    /// carries no library id at all.
    /// </summary>
    private const string CoreLibraryName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Written as one byte per member in a class record, so the numbers belong to the stream format
    /// and cannot be changed freely.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7,
    }

    /// <summary>
    /// The first byte of each record; it tells a reader how to parse the bytes that follow.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySinglePrimitive = 15, ArraySingleString = 17,
    }

    private readonly BinaryWriter _w;
    /// <summary>
    /// Compares by reference, so two equal strings held in different instances get separate ids,
    /// while a cycle or shared object is recognised as already met.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by type name. The arrays are kept for later comparison, so they must not be changed
    /// once stored; Id is the object whose record carried the full layout.
    /// </summary>
    private readonly Dictionary<string, (string[] Names, Type[] Types, int Id)> _metadata = new(StringComparer.Ordinal);
    /// <summary>
    /// Objects that have an id and a written reference but no record yet. An object enters only
    /// when its id is new, so each is written once and cycles end.
    /// </summary>
    private readonly Queue<(object Obj, int Id)> _pending = new();
    /// <summary>
    /// One buffer reused for each custom object; GetMembers copies its content out before any value
    /// is written.
    /// </summary>
    private readonly SerializedMemberList _scratch = new();
    private int _nextId = 1;
    private object? _previous;
    private int _previousId;

    /// <summary>
    /// Both static caches are plain dictionaries shared by every writer, so they are touched only
    /// under their own lock.
    /// </summary>
    private static readonly Dictionary<Type, string> _typeNames = new();
    private static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    private NrbfWriter(Stream output)
    {
        // The stream stays open because it belongs to the caller.
        _w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
    }

    public static byte[] Serialize(object root)
    {
        using var ms = new MemoryStream(1024);
        Serialize(root, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// If an unsupported type is met part way, the exception leaves the bytes written so far in the
    /// output.
    /// </summary>
    public static void Serialize(object root, Stream output)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new NrbfWriter(output);
        writer.WriteGraph(root);
        writer._w.Flush();
    }

    private void WriteGraph(object root)
    {
        _w.Write((byte)RecordType.SerializedStreamHeader);
        // A fixed 1 is correct only because numbering starts at 1 and the root is the first object
        // looked up below.
        _w.Write(1); // root id
        _w.Write(-1); // header id
        _w.Write(1);
        _w.Write(0);
        var rootId = GetId(root, out _);
        // A string root has no members to defer, so it is written at once; anything else goes
        // through the queue.
        if (root is string s) WriteString(rootId, s);
        else _pending.Enqueue((root, rootId));
        // Writing an object may add more to the queue. Objects therefore come out breadth first,
        // and a long chain of references does not deepen the call stack.
        while (_pending.Count > 0)
        {
            var (obj, id) = _pending.Dequeue();
            WriteObject(obj, id);
        }
        _w.Write((byte)RecordType.MessageEnd);
    }

    /// <summary>
    /// Runs for queued objects with a positive id, and recursively for structs written in place
    /// with a negative one. Values must follow the class record directly and in its member order,
    /// since they carry no names.
    /// </summary>
    private void WriteObject(object obj, int id)
    {
        var type = obj.GetType();
        if (obj is string str) { WriteString(id, str); return; }
        if (type.IsArray) { WriteArray((Array)obj, id); return; }

        var (names, types, values) = GetMembers(obj);
        WriteClassRecord(type, id, names, types);
        for (var i = 0; i < names.Length; i++) WriteMemberValue(types[i], values[i]);
    }

    /// <summary>
    /// Picks the members from one of three sources: the object's own list, the fixed layout of
    /// List&lt;&gt;, or its fields by reflection. The three arrays run in parallel, index by index.
    /// </summary>
    private (string[] Names, Type[] Types, object?[] Values) GetMembers(object obj)
    {
        var type = obj.GetType();
        if (obj is ISerializedMembers custom)
        {
            // Clearing drops the members of the previous object. The copy into fresh arrays
            // matters because a struct member written in place can refill this buffer while the
            // outer object's values are still being written.
            _scratch.Clear();
            custom.GetObjectData(_scratch);
            var list = _scratch.Members;
            var names = new string[list.Count];
            var types = new Type[list.Count];
            var values = new object?[list.Count];
            for (var i = 0; i < list.Count; i++)
            {
                names[i] = list[i].Name;
                values[i] = list[i].Value;
                types[i] = list[i].Type;
            }
            return (names, types, values);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The whole backing array is written, spare slots included, and _size tells how many
            // count. A List<string> grown by adding 5 items has 8 slots, so its array ends in a
            // run of 3 nulls.
            var items = type.GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(obj);
            var list = (IList)obj;
            var version = type.GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(obj) ?? 0;
            return (["_items", "_size", "_version"], [type.GetGenericArguments()[0].MakeArrayType(), typeof(int), typeof(int)],
                [items, list.Count, version]);
        }
        // Generic types and value types pass without the attribute, and objects that list their
        // own members have returned before this check.
        if (!type.IsDefined(typeof(SerializableAttribute), false) && !type.IsGenericType && !type.IsValueType)
            throw new NotSupportedException($"Type '{type.FullName}' is not marked as serializable.");
        var fields = GetFields(type);
        var n = new string[fields.Length];
        var t = new Type[fields.Length];
        var v = new object?[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            n[i] = fields[i].Name;
            t[i] = fields[i].FieldType;
            v[i] = fields[i].GetValue(obj);
        }
        return (n, t, v);
    }

    private static FieldInfo[] GetFields(Type type)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(type, out var f)) return f;
            // Fields marked NonSerialized are left out of both the layout and the values.
            f = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(x => !x.IsDefined(typeof(NonSerializedAttribute), false)).ToArray();
            _fields[type] = f;
            return f;
        }
    }

    private void WriteClassRecord(Type type, int id, string[] names, Type[] types)
    {
        // Library records must be out before the class record starts, as it cannot be interrupted
        // and refers to them by id. With a non-core root, the root has id 1 and its library takes
        // 2, yet the library record comes first in the stream.
        var isSystem = IsCoreType(type);
        var libId = isSystem ? 0 : GetLibraryId(type.Assembly);
        foreach (var mt in types) EnsureLibraryFor(mt);

        // Metadata is kept per class name, for the first member layout met; a class record with the same
        // layout refers to it.
        var typeName = GetTypeName(type);
        if (_metadata.TryGetValue(typeName, out var known))
        {
            // Names and declared types must both match in order. An object with another layout
            // under the same type name gets a full record, and the stored first layout stays as it
            // is.
            if (known.Names.AsSpan().SequenceEqual(names) && known.Types.AsSpan().SequenceEqual(types))
            {
                _w.Write((byte)RecordType.ClassWithId);
                _w.Write(id);
                _w.Write(known.Id);
                return;
            }
        }
        else _metadata[typeName] = (names, types, id);

        _w.Write((byte)(isSystem ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        _w.Write(id);
        _w.Write(typeName);
        _w.Write(names.Length);
        foreach (var name in names) _w.Write(name);
        // All type bytes come first, then the extra information for those types that need it, both
        // in member order; a reader pairs them up by position.
        foreach (var mt in types) _w.Write((byte)GetBinaryType(mt));
        foreach (var mt in types) WriteAdditionalInfo(mt);
        if (!isSystem) _w.Write(libId);
    }

    /// <summary>
    /// The object's id, spending the next number unless <paramref name="obj"/> is the object looked up last.
    /// </summary>
    private int GetId(object obj, out bool isNew)
    {
        // With A as 1, looking up A again at once returns 1 and spends nothing. After B takes 2,
        // looking up A returns 1 but uses up 3, so the next new object gets 4.
        if (ReferenceEquals(obj, _previous))
        {
            isNew = false;
            return _previousId;
        }
        var next = _nextId++;
        isNew = !_ids.TryGetValue(obj, out var id);
        if (isNew)
        {
            id = next;
            _ids[obj] = id;
        }
        _previous = obj;
        _previousId = id;
        return id;
    }

    /// <summary>
    /// Only members of a non-core class type name a library. This has to run before
    /// WriteAdditionalInfo, which reads the id from the dictionary without adding it.
    /// </summary>
    private void EnsureLibraryFor(Type memberType)
    {
        var bt = GetBinaryType(memberType);
        if (bt == BinaryType.Class) GetLibraryId(memberType.Assembly);
    }

    private int GetLibraryId(Assembly assembly)
    {
        var name = assembly.FullName!;
        if (_libraries.TryGetValue(name, out var id)) return id;
        // The fresh key is always a new object, so a library spends one number when first met. It
        // also becomes the last looked-up object, so the object before it spends a number if
        // looked up again.
        id = GetId(new LibraryKey(name), out _);
        _libraries[name] = id;
        _w.Write((byte)RecordType.BinaryLibrary);
        _w.Write(id);
        _w.Write(name);
        return id;
    }

    private void WriteAdditionalInfo(Type t)
    {
        // Strings, plain objects, string arrays and object arrays are fully described by their
        // type byte, so nothing is written for them.
        switch (GetBinaryType(t))
        {
            case BinaryType.Primitive:
                _w.Write((byte)GetPrimitiveCode(t));
                break;
            case BinaryType.PrimitiveArray:
                _w.Write((byte)GetPrimitiveCode(t.GetElementType()!));
                break;
            case BinaryType.SystemClass:
                _w.Write(GetTypeName(t));
                break;
            case BinaryType.Class:
                _w.Write(GetTypeName(t));
                _w.Write(_libraries[t.Assembly.FullName!]);
                break;
        }
    }

    /// <summary>
    /// The declared type decides the form: a primitive member is bare bytes with no record or id,
    /// and anything else starts with a record byte.
    /// </summary>
    private void WriteMemberValue(Type declared, object? value)
    {
        if (GetBinaryType(declared) == BinaryType.Primitive)
        {
            WritePrimitive(GetPrimitiveCode(declared), value!);
            return;
        }
        WriteReferenceOrInline(value, declared);
    }

    private void WriteReferenceOrInline(object? value, Type declared)
    {
        if (value == null)
        {
            _w.Write((byte)RecordType.ObjectNull);
            return;
        }
        var vType = value.GetType();
        // A struct under a member declared as object or as a nullable goes by reference instead.
        // An int? holding 5 becomes a reference, and later a System.Int32 class record with its
        // one field.
        if (vType.IsValueType && declared != typeof(object) && Nullable.GetUnderlyingType(declared) == null)
        {
            // A value type has no identity: written in place under a negated number that is not remembered.
            WriteObject(value, -_nextId++);
            return;
        }
        // Only the first meeting of a string writes its text; later ones fall through to a
        // reference.
        var id = GetId(value, out var isNew);
        if (isNew && value is string s)
        {
            WriteString(id, s);
            return;
        }
        _w.Write((byte)RecordType.MemberReference);
        _w.Write(id);
        // The reference is written before the object it points to, whose record follows when the
        // queue reaches it.
        if (isNew) _pending.Enqueue((value, id));
    }

    /// <summary>A run of null array elements as one record.</summary>
    private void WriteNulls(int count)
    {
        // A run of 2 to 255 fits the one-byte count; from 256 on the count takes four bytes.
        if (count == 0) return;
        if (count == 1) _w.Write((byte)RecordType.ObjectNull);
        else if (count < 256)
        {
            _w.Write((byte)RecordType.ObjectNullMultiple256);
            _w.Write((byte)count);
        }
        else
        {
            _w.Write((byte)RecordType.ObjectNullMultiple);
            _w.Write(count);
        }
    }

    /// <summary>Stands for a library in the id numbering; never equal to any other looked-up object.</summary>
    private sealed record LibraryKey(string Name);

    private void WriteString(int id, string s)
    {
        _w.Write((byte)RecordType.BinaryObjectString);
        _w.Write(id);
        _w.Write(s);
    }

    private void WriteArray(Array array, int id)
    {
        var elementType = array.GetType().GetElementType()!;
        if (array.Rank != 1 || array.GetLowerBound(0) != 0)
            throw new NotSupportedException("Only single-dimension zero-based arrays are written.");
        // Nulls are counted and written as one run just before the next text. For "a", null, null
        // and the same "a" again, this gives a text record, a run of 2 and a reference to the
        // first text.
        if (elementType == typeof(string))
        {
            _w.Write((byte)RecordType.ArraySingleString);
            _w.Write(id);
            _w.Write(array.Length);
            var nulls = 0;
            foreach (var item in (string?[])array)
            {
                if (item == null)
                {
                    nulls++;
                    continue;
                }
                WriteNulls(nulls);
                nulls = 0;
                WriteReferenceOrInline(item, typeof(string));
            }
            // Writes the run that ends the array, or nothing if the last element was a text or the
            // array is empty.
            WriteNulls(nulls);
            return;
        }
        // Element types other than string and the primitives stop here, including object, enums
        // and classes, and so does a List<> of them through its backing array.
        if (GetBinaryType(elementType) != BinaryType.Primitive)
            throw new NotSupportedException($"Arrays of '{elementType.FullName}' are not written.");
        _w.Write((byte)RecordType.ArraySinglePrimitive);
        _w.Write(id);
        _w.Write(array.Length);
        var code = GetPrimitiveCode(elementType);
        _w.Write((byte)code);
        // The typed cases write elements without boxing each one; the default case boxes them and
        // goes through WritePrimitive. Elements follow each other with no record bytes between
        // them.
        switch (array)
        {
            case int[] ints:
                foreach (var x in ints) _w.Write(x);
                break;
            case byte[] bytes:
                _w.Write(bytes);
                break;
            default:
                foreach (var x in array) WritePrimitive(code, x!);
                break;
        }
    }

    /// <summary>
    /// Each case unboxes, so the value's runtime type must match the code: a boxed short under
    /// Int32 throws InvalidCastException.
    /// </summary>
    private void WritePrimitive(PrimitiveCode code, object value)
    {
        switch (code)
        {
            case PrimitiveCode.Boolean: _w.Write((bool)value); break;
            case PrimitiveCode.Byte: _w.Write((byte)value); break;
            case PrimitiveCode.Char: _w.Write((char)value); break;
            // Decimals travel as length-prefixed text; the invariant culture keeps the decimal
            // point the same on every machine.
            case PrimitiveCode.Decimal: _w.Write(((decimal)value).ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case PrimitiveCode.Double: _w.Write((double)value); break;
            case PrimitiveCode.Int16: _w.Write((short)value); break;
            case PrimitiveCode.Int32: _w.Write((int)value); break;
            case PrimitiveCode.Int64: _w.Write((long)value); break;
            case PrimitiveCode.SByte: _w.Write((sbyte)value); break;
            case PrimitiveCode.Single: _w.Write((float)value); break;
            case PrimitiveCode.TimeSpan: _w.Write(((TimeSpan)value).Ticks); break;
            case PrimitiveCode.DateTime:
                var dt = (DateTime)value;
                // Ticks stay below 2^62, which leaves the top two bits free for the kind: Utc (1)
                // sets bit 62 and Local (2) sets bit 63.
                _w.Write(dt.Ticks | ((long)dt.Kind << 62));
                break;
            case PrimitiveCode.UInt16: _w.Write((ushort)value); break;
            case PrimitiveCode.UInt32: _w.Write((uint)value); break;
            case PrimitiveCode.UInt64: _w.Write((ulong)value); break;
            default: throw new NotSupportedException(code.ToString());
        }
    }

    /// <summary>
    /// The values are written to the stream, except None, which marks a type that has no primitive
    /// form, such as string.
    /// </summary>
    internal enum PrimitiveCode : byte
    {
        None = 0, Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, SByte = 10,
        Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16,
    }

    /// <summary>
    /// Type.GetTypeCode reports an enum as its underlying type. An int enum is turned away here,
    /// but a byte enum still yields Byte, so callers must test IsEnum themselves.
    /// </summary>
    internal static PrimitiveCode GetPrimitiveCode(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Boolean => PrimitiveCode.Boolean,
        TypeCode.Byte => PrimitiveCode.Byte,
        TypeCode.Char => PrimitiveCode.Char,
        TypeCode.Decimal => PrimitiveCode.Decimal,
        TypeCode.Double => PrimitiveCode.Double,
        TypeCode.Int16 => PrimitiveCode.Int16,
        TypeCode.Int32 when !t.IsEnum => PrimitiveCode.Int32,
        TypeCode.Int64 => PrimitiveCode.Int64,
        TypeCode.SByte => PrimitiveCode.SByte,
        TypeCode.Single => PrimitiveCode.Single,
        TypeCode.DateTime => PrimitiveCode.DateTime,
        TypeCode.UInt16 => PrimitiveCode.UInt16,
        TypeCode.UInt32 => PrimitiveCode.UInt32,
        TypeCode.UInt64 => PrimitiveCode.UInt64,
        _ => t == typeof(TimeSpan) ? PrimitiveCode.TimeSpan : PrimitiveCode.None,
    };

    private static BinaryType GetBinaryType(Type t)
    {
        // Enums are kept out of the primitives and end up as class types, so an enum member is
        // written as a small object holding its underlying value.
        if (!t.IsEnum && GetPrimitiveCode(t) != PrimitiveCode.None) return BinaryType.Primitive;
        if (t == typeof(string)) return BinaryType.String;
        if (t == typeof(object)) return BinaryType.Object;
        if (t == typeof(string[])) return BinaryType.StringArray;
        if (t == typeof(object[])) return BinaryType.ObjectArray;
        if (t.IsArray && t.GetArrayRank() == 1 && GetPrimitiveCode(t.GetElementType()!) != PrimitiveCode.None && !t.GetElementType()!.IsEnum)
            return BinaryType.PrimitiveArray;
        // Must come last, because the primitives, string and object are core types too. An array
        // belongs to its element type's assembly, so an array of a non-core class counts as Class.
        return IsCoreType(t) ? BinaryType.SystemClass : BinaryType.Class;
    }

    /// <summary>
    /// A generic type counts by its definition, so a List&lt;&gt; of a non-core class is still a
    /// core type.
    /// </summary>
    private static bool IsCoreType(Type t) => t.Assembly == typeof(object).Assembly;

    /// <summary>Full type name as the stock serialiser records it; core types name the classic core library.</summary>
    internal static string GetTypeName(Type t)
    {
        lock (_typeNames)
        {
            if (_typeNames.TryGetValue(t, out var name)) return name;
            name = BuildTypeName(t);
            _typeNames[t] = name;
            return name;
        }
    }

    /// <summary>
    /// Recurses through arrays and type arguments. List&lt;int&gt; becomes the definition's full
    /// name followed by [[System.Int32, library]], with each argument bracketed together with its
    /// own library name.
    /// </summary>
    private static string BuildTypeName(Type t)
    {
        if (t.IsArray) return BuildTypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.FullName!;
        var def = t.GetGenericTypeDefinition().FullName!;
        var args = t.GetGenericArguments().Select(a => "[" + BuildTypeName(a) + ", " + LibraryName(a) + "]");
        return def + "[" + string.Join(",", args) + "]";
    }

    private static string LibraryName(Type t) => IsCoreType(t) ? CoreLibraryName : t.Assembly.FullName!;
}
