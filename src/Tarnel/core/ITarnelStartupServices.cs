namespace Tarnel;

/// <summary>A project hook run by <see cref="Startup.Configuration"/> before the startup injections are registered.</summary>
public interface ITarnelStartupServices : IInjection
{
    void Startup();
}
