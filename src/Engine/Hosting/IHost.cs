namespace Engine.Hosting;

/// <summary>Something that owns the frame loop: a desktop window or the headless runner.</summary>
public interface IHost
{
    /// <summary>Boots the engine, runs frames until the end condition, shuts down; returns the exit code.</summary>
    int Run(HostOptions options);
}
