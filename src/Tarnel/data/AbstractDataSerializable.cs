using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;

namespace Tarnel;

/// <summary>
/// Base of the persisted data objects: one instance per class, loaded from its own file on first use and
/// written back whole by <see cref="Serializable"/>.
/// </summary>
[Serializable]
public abstract class AbstractDataSerializable<T> : CollectionBase, ISerializedMembers, INrbfReadable
    where T : AbstractDataSerializable<T>, new()
{
    public const string VersionMember = "TnVersion";
    public const string CorruptSuffix = ".corrupt";

    private static FieldInfo[]? _serializationFields;

    protected AbstractDataSerializable()
    {
        AutomaticInitData(SerializationFields());
    }

    public static SerializableOption Option => DataSerializableRegistry.GetOption(typeof(T));

    /// <summary>The single instance; the first use loads it (or creates it) and runs <see cref="Init"/>.</summary>
    public static T Instance
    {
        get
        {
            lock (_instances)
                if (_instances.TryGetValue(typeof(T), out var registered)) return (T)registered;
            var instance = Deserialize();
            lock (_instances) _instances[typeof(T)] = instance;
            __Init(instance);
            return instance;
        }
    }

    /// <summary>Full path of the class's data file below the configured cache folder.</summary>
    public static string FilePath
    {
        get
        {
            var name = Option.FileName;
            if (string.IsNullOrWhiteSpace(name)) name = StringUtil.CreateMD5(typeof(T).Name).ToLowerInvariant() + ".tnd";
            var folder = TarnelInjection.Configuration?.CachePath;
            if (string.IsNullOrEmpty(folder)) folder = Engine.Platform.Application.PersistentDataPath;
            return Path.Combine(folder, name);
        }
    }

    public static void __Init(T instance) => instance.Init();

    /// <summary>Runs once after the instance is loaded or created.</summary>
    public virtual void Init()
    {
    }

    /// <summary>Gives every absent reference field a new instance of its declared class.</summary>
    public virtual void AutomaticInitData(FieldInfo[] fieldInfos)
    {
        foreach (var field in fieldInfos)
        {
            if (field.FieldType.IsValueType || field.GetValue(this) != null) continue;
            if (field.FieldType == typeof(string)) field.SetValue(this, "");
            else if (field.FieldType.GetConstructor(Type.EmptyTypes) != null) field.SetValue(this, Activator.CreateInstance(field.FieldType));
        }
    }

    /// <summary>Migration hook: the version found in the file and its raw members.</summary>
    public virtual void OnLoadVersion(int oldVersion, ClassRecord? oldInfo)
    {
    }

    /// <summary>Instance fields of the class, public and non-public, in declaration order.</summary>
    public FieldInfo[] SerializationFields() => _serializationFields ??= GetType()
        .GetFields((BindingFlags)AbstractData.BindingFlag & ~BindingFlags.Static)
        .Where(f => !f.IsDefined(typeof(NonSerializedAttribute), false) && !f.IsLiteral)
        .ToArray();

    /// <summary>One member per serialisation field, then the version.</summary>
    public virtual void GetObjectData(SerializedMemberList info)
    {
        ArgumentNullException.ThrowIfNull(info);
        foreach (var field in SerializationFields())
        {
            var value = field.GetValue(this);
            info.AddValue(field.Name, value, value?.GetType() ?? field.FieldType);
        }
        info.AddValue(VersionMember, Option.Version);
    }

    void INrbfReadable.ReadMembers(ClassRecord record, NrbfObjectReader reader)
    {
        // Class names are not compared (earlier releases wrote other names), but a root that shares no member
        // with this class is another class's data.
        if (!record.HasMember(VersionMember) && !SerializationFields().Any(f => record.HasMember(f.Name)))
            throw new NrbfMemberException($"The stream's root holds none of the members of '{GetType().Name}'.");
        foreach (var field in SerializationFields())
        {
            try
            {
                field.SetValue(this, reader.ReadMember(record, field.Name, field.FieldType));
            }
            catch (Exception)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Deserialize Exception class type:'{0}' field: '{1}'", GetType().Name, field.Name));
                field.SetValue(this, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
        int version;
        try
        {
            version = (int)reader.ReadMember(record, VersionMember, typeof(int))!;
        }
        catch (Exception)
        {
            Log.Warning("SerializationInfo 'TnVersion' not exits! Set default old version: 0");
            version = 0;
        }
        OnLoadVersion(version, record);
        AutomaticInitData(SerializationFields());
    }

    /// <summary>Saves the whole object; failures are logged and the values stay in memory.</summary>
    public void Serializable()
    {
        bool blocked;
        lock (DataSerializableRegistry.SaveBlocked) blocked = DataSerializableRegistry.SaveBlocked.Contains(typeof(T));
        if (blocked)
        {
            Log.Error($"{typeof(T).Name} is not saved: its unreadable file could not be kept aside and would be lost.");
            return;
        }
        try
        {
            var option = Option;
            var bytes = option.CompressMode == CompressType.None
                ? NrbfWriter.Serialize(this)
                : CompressUtil.CompressObject(this, option.CompressMode, option.CompressLevel)!;
            // Written beside the target and then moved over it: a crash leaves the old file or the new one, and
            // perhaps a temporary file, removed here or at the next load.
            var path = FilePath;
            Engine.Platform.AtomicFile.WriteAllBytes(path, bytes);
            StaleTempFiles.Remove(path);
            Interlocked.Increment(ref DataSerializableRegistry.SaveCount);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Loads the file, or makes a new object when there is none or it cannot be read.</summary>
    public static T Deserialize()
    {
        string path;
        try
        {
            path = FilePath;
            StaleTempFiles.Remove(path);
            if (!File.Exists(path)) return new T();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return new T();
        }

        T? loaded = null;
        try
        {
            loaded = Decode(path, Option.DeserializeMode);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        if (loaded != null) return loaded;
        MoveAside(path);
        return new T();
    }

    private static T? Decode(string path, CompressType mode)
    {
        var info = new FileInfo(path);
        var max = Option.MaxDataLength;
        if (info.Length > max)
            throw new InvalidDataException($"Data file '{path}' of {info.Length} bytes is larger than the limit of {max} bytes.");
        if (mode != CompressType.None) return CompressUtil.DecompressObject<T>(File.ReadAllBytes(path), mode, max);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return (T?)NrbfObjectReader.Decode(fs, typeof(T));
    }

    /// <summary>
    /// Keeps an unreadable file as "name.corrupt" so the next save cannot destroy the only copy. When neither a
    /// move nor a copy works, saves of this class are refused for the rest of the run.
    /// </summary>
    private static void MoveAside(string path)
    {
        var aside = path + CorruptSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"Unreadable data file of {typeof(T).Name} kept as '{aside}'; starting from a fresh object.");
            return;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        try
        {
            File.Copy(path, aside, overwrite: true);
            Log.Warning($"Unreadable data file of {typeof(T).Name} copied to '{aside}'; starting from a fresh object.");
        }
        catch (Exception e)
        {
            Log.Exception(e);
            lock (DataSerializableRegistry.SaveBlocked) DataSerializableRegistry.SaveBlocked.Add(typeof(T));
            Log.Error($"The unreadable data file of {typeof(T).Name} could not be kept aside; it stays as it is and this run will not save over it.");
        }
    }

    /// <summary>Clears every field and deletes the file.</summary>
    public void DeleteCache()
    {
        Reset();
        try
        {
            var path = FilePath;
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Sets every serialisation field to absent.</summary>
    public virtual void Reset()
    {
        foreach (var field in SerializationFields())
            field.SetValue(this, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
    }

    /// <summary>Removes the registered instance of <typeparamref name="T"/>.</summary>
    protected static void RemoveInstance()
    {
        lock (_instances) _instances.Remove(typeof(T));
    }
}
