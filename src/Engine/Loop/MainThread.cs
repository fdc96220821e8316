namespace Engine.Loop;

/// <summary>The engine's main thread and its synchronisation context.</summary>
public static class MainThread
{
    private static int _id = -1;

    public static MainThreadContext Context { get; private set; } = new();

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _id;

    /// <summary>Makes the calling thread the main thread and installs the context there.</summary>
    internal static void Capture()
    {
        _id = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    internal static void Reset()
    {
        Context = new MainThreadContext();
        if (_id == Environment.CurrentManagedThreadId || _id == -1)
            SynchronizationContext.SetSynchronizationContext(null);
        _id = -1;
    }
}
