namespace Tarnel;

/// <summary>The resets of every closed <see cref="Singleton{T}"/>'s statics (kept across resets, like the classes).</summary>
internal static class SingletonStatics
{
    private static readonly List<Action> _resets = new();

    internal static void Add(Action reset)
    {
        lock (_resets) _resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (_resets) all = _resets.ToArray();
        foreach (var r in all) r();
    }
}
