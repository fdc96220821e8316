namespace Tarnel;

/// <summary>Base of the per-class single instances: one live object per concrete class, process-wide.</summary>
public abstract class CollectionBase
{
    protected static readonly Dictionary<Type, object> _instances = new();

    /// <summary>Forgets every instance (tests start from a fresh process state).</summary>
    internal static void ResetInstances()
    {
        lock (_instances) _instances.Clear();
    }
}
