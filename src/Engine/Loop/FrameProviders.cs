using R3;

namespace Engine.Loop;

/// <summary>The engine's R3 frame providers; <see cref="Update"/> is R3's default one.</summary>
public static class FrameProviders
{
    public static EngineFrameProvider Update { get; } = new("Update");
    public static EngineFrameProvider LateUpdate { get; } = new("LateUpdate");

    internal static void Install()
    {
        Update.Clear();
        LateUpdate.Clear();
        ObservableSystem.DefaultFrameProvider = Update;
    }
}
