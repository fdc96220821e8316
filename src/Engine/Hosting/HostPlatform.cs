using Engine.Audio;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Platform;
using Engine.PlayerInput;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// The platform table a backend fills to run the engine in a window: where real time comes from, what draws a
/// frame, and the audio and clipboard backends. <see cref="Install"/> puts it in place, <see cref="Uninstall"/>
/// takes it out again. While it runs, a backend reports the window through <see cref="SetWindow"/>, queues input
/// with the <c>Queue…</c> calls, and reads what it uploads and draws through <see cref="PixelsOf"/> and
/// <see cref="CollectObjectsOfType"/>. A backend needs nothing else of the engine but its public scene, rendering
/// and GUI types; without a table the engine runs headless on simulated time.
/// </summary>
public sealed class HostPlatform
{
    private Action? _previousRender;

    /// <summary>Wall-clock seconds since the host started (<see cref="Time.RealtimeSinceStartup"/>); null keeps simulated time.</summary>
    public Func<double>? RealtimeClock { get; init; }

    /// <summary>Draws one frame, after the late updates; a render hook set before installing runs after it.</summary>
    public Action? Render { get; init; }

    /// <summary>The audio backend (null keeps the silent one); installing it closes the one before.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>Reads the system clipboard (null keeps an in-memory clipboard).</summary>
    public Func<string>? ReadClipboard { get; init; }

    /// <summary>Writes the system clipboard (null keeps an in-memory clipboard).</summary>
    public Action<string>? WriteClipboard { get; init; }

    /// <summary>The installed table, or null while the engine runs headless.</summary>
    public static HostPlatform? Current { get; private set; }

    static HostPlatform() => EngineRuntime.RegisterReset(static () => Current = null);

    /// <summary>
    /// Puts <paramref name="platform"/> in place: the engine is no longer headless, real time, the render hook, audio
    /// and clipboard come from the table. A table already installed is taken out first.
    /// </summary>
    public static void Install(HostPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        Uninstall();
        Application.IsHeadless = false;
        Time.RealtimeSource = platform.RealtimeClock;
        platform._previousRender = EngineLoop.RenderHook;
        if (platform.Render is { } render)
        {
            var after = platform._previousRender;
            EngineLoop.RenderHook = after == null ? render : () => { render(); after(); };
        }
        if (platform.Audio != null) AudioSystem.Backend = platform.Audio;
        if (platform.ReadClipboard != null) Clipboard.GetBackend = platform.ReadClipboard;
        if (platform.WriteClipboard != null) Clipboard.SetBackend = platform.WriteClipboard;
        Current = platform;
    }

    /// <summary>Takes the installed table out: simulated time and the render hook from before it; headless again.</summary>
    public static void Uninstall()
    {
        if (Current is not { } platform) return;
        Current = null;
        EngineLoop.RenderHook = platform._previousRender;
        platform._previousRender = null;
        Time.RealtimeSource = null;
        Application.IsHeadless = true;
    }

    /// <summary>
    /// The window's size in pixels (at least 1 × 1) and its DPI (96 at a scale of 1), as <see cref="Screen"/> reports
    /// them; the canvas keeps its logical size.
    /// </summary>
    public static void SetWindow(int width, int height, float dpi)
    {
        Screen.WindowWidth = Math.Max(1, width);
        Screen.WindowHeight = Math.Max(1, height);
        Screen.Dpi = dpi > 0 && float.IsFinite(dpi) ? dpi : 96f;
    }

    /// <summary>Pointer moved to <paramref name="position"/> (canvas pixels, top-left origin).</summary>
    public static void QueuePointerMove(System.Numerics.Vector2 position) => Input.QueuePointerMove(position);

    /// <summary>Pointer button <paramref name="button"/> (0 primary) went down at <paramref name="position"/>.</summary>
    public static void QueuePointerDown(System.Numerics.Vector2 position, int button = 0) => Input.QueuePointerDown(position, button);

    /// <summary>Pointer button <paramref name="button"/> (0 primary) went up at <paramref name="position"/>.</summary>
    public static void QueuePointerUp(System.Numerics.Vector2 position, int button = 0) => Input.QueuePointerUp(position, button);

    /// <summary>The wheel turned by <paramref name="amount"/> (the value <see cref="Input.MouseScrollDelta"/> reports).</summary>
    public static void QueueScroll(float amount) => Input.QueueScroll(amount);

    public static void QueueKeyDown(KeyCode key) => Input.QueueKeyDown(key);

    public static void QueueKeyUp(KeyCode key) => Input.QueueKeyUp(key);

    /// <summary>Typed text (one or more characters) for text fields.</summary>
    public static void QueueText(string text) => Input.QueueText(text);

    /// <summary>The texture's pixels, row-major with the top row first, for an upload; no copy.</summary>
    public static ReadOnlySpan<Color32> PixelsOf(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return texture.PixelSpan;
    }

    /// <summary>Adds the live components of <typeparamref name="T"/> of every loaded scene to <paramref name="into"/>, without allocating.</summary>
    public static void CollectObjectsOfType<T>(List<T> into, bool includeInactive) where T : class =>
        SceneManager.CollectObjectsOfType(into, includeInactive);
}
