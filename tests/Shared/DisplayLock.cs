namespace Tests.Shared;

/// <summary>
/// Holds the display for one window test across test processes: the test projects run in parallel on one virtual
/// display, and a window opened by another process can take clicks sent to this one.
/// </summary>
internal static class DisplayLock
{
    /// <summary>Waits (up to two minutes) until no other test process holds the display, then holds it until disposed.</summary>
    public static IDisposable Acquire()
    {
        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), $"tarnel-display{display}.lock");
        var until = DateTime.UtcNow.AddMinutes(2);
        while (true)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < until) { Thread.Sleep(50); }
        }
    }
}
