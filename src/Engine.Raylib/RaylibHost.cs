namespace Engine.Raylib;

/// <summary>The desktop host: a resizable window drawn with raylib.</summary>
public sealed class RaylibHost : IHost
{
    public int Run(HostOptions options) => throw new NotImplementedException("The desktop host is not built yet.");
}
