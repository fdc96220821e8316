namespace Engine.Platform;

/// <summary>The system clipboard's text; the desktop host connects the real one, headless keeps it in memory.</summary>
public static class Clipboard
{
    private static string _memory = "";

    /// <summary>Set by a host that has a system clipboard.</summary>
    public static Func<string>? GetBackend { get; set; }
    public static Action<string>? SetBackend { get; set; }

    public static string Text
    {
        get
        {
            try { return GetBackend?.Invoke() ?? _memory; }
            catch (Exception e) { Debug.LogWarning($"Reading the clipboard failed: {e.Message}"); return _memory; }
        }
        set
        {
            _memory = value ?? "";
            try { SetBackend?.Invoke(_memory); }
            catch (Exception e) { Debug.LogWarning($"Writing the clipboard failed: {e.Message}"); }
        }
    }

    internal static void Reset()
    {
        _memory = "";
        GetBackend = null;
        SetBackend = null;
    }
}
