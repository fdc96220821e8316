namespace Tarnel;

/// <summary>The project's start-up hook, run before the startup injections are registered.</summary>
public static class Startup
{
    public static void Configuration(Action? beforeStartup)
    {
        beforeStartup?.Invoke();
        ServiceProvider.CreateInjection<ITarnelStartupServices>("")?.Startup();
    }
}
