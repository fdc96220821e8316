using Tarnel;

namespace Game.Services;

/// <summary>Service initialiser: registers <see cref="SupersonicAnalytics"/> with the analytics facade.</summary>
public sealed class ServiceAutoRegisterSupersonic : ITarnelServiceInjection
{
    public void OnServiceInit() => ModuleHandler.Analytic.Register(new SupersonicAnalytics());
}
