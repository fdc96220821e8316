using Engine.Assets;
using Engine.Audio;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.PlayerInput;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>Start, shutdown and reset of the engine's process-wide state.</summary>
public static class EngineRuntime
{
    private static readonly List<Action> _resetHooks = new();

    /// <summary>Adds an action that a reset runs (for static state outside the engine core). Kept across resets.</summary>
    public static void RegisterReset(Action reset)
    {
        lock (_resetHooks)
            if (!_resetHooks.Contains(reset)) _resetHooks.Add(reset);
    }

    /// <summary>
    /// Runs the before-first-scene hooks and loads the start scene (the given name, else the first registered).
    /// </summary>
    public static void Boot(string? startScene = null)
    {
        FrameProviders.Install();
        Application.IsPlaying = true;
        EngineLoop.EnsureBootstrapped();
        AudioSystem.Initialize(); // opens the audio backend and registers the clip loader
        var name = startScene ?? SceneManager.GetSceneNameByIndex(0);
        if (name != null) SceneManager.LoadScene(name);
    }

    /// <summary>Quit callbacks, destruction of every object, preferences saved.</summary>
    public static void Shutdown()
    {
        if (!Application.IsPlaying) return;
        EngineLoop.Shutdown();
        Application.IsPlaying = false;
    }

    /// <summary>Puts every static of the engine back to its start value, so a test starts fresh.</summary>
    public static void Reset()
    {
        Action[] hooks;
        lock (_resetHooks) hooks = _resetHooks.ToArray();
        foreach (var h in hooks) h();
        EngineLoop.Reset();
        RoutineScheduler.Reset();
        SceneManager.Reset();
        Resources.Reset();
        Time.Reset();
        Input.Reset();
        Preferences.Reset();
        Screen.Reset();
        SystemInfo.Reset();
        Layers.Reset();
        Application.Reset();
        Debug.Reset();
        EngineRandom.Reset();
        Clipboard.Reset();
        MainThread.Reset();
        FrameProviders.Install();
    }
}
