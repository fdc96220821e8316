namespace Tarnel;

/// <summary>The options of every persisted class, created with the defaults on first use.</summary>
internal static class DataSerializableRegistry
{
    internal static readonly Dictionary<Type, SerializableOption> mappingOption = new();

    /// <summary>Completed saves since the last reset (diagnostics and tests).</summary>
    internal static int SaveCount;

    /// <summary>Classes whose unreadable file could not be kept aside: they are not saved over it.</summary>
    internal static readonly HashSet<Type> SaveBlocked = new();

    internal static SerializableOption GetOption(Type type)
    {
        lock (mappingOption)
        {
            if (!mappingOption.TryGetValue(type, out var option))
            {
                option = new SerializableOption();
                mappingOption[type] = option;
            }
            return option;
        }
    }

    internal static void Reset()
    {
        lock (mappingOption) mappingOption.Clear();
        lock (SaveBlocked) SaveBlocked.Clear();
        SaveCount = 0;
    }
}
