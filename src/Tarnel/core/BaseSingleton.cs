namespace Tarnel;

/// <summary>A plain object with one instance per class, kept in <see cref="CollectionBase"/>'s registry.</summary>
public abstract class BaseSingleton<T> : CollectionBase where T : BaseSingleton<T>, new()
{
    /// <summary>The instance, created and initialised on first access.</summary>
    public static T Instance
    {
        get
        {
            lock (_instances)
            {
                if (_instances.TryGetValue(typeof(T), out var existing)) return (T)existing;
                var created = new T();
                _instances[typeof(T)] = created;
                created.Init();
                return created;
            }
        }
    }

    protected virtual void Init() { }
}
