using Tarnel;

namespace Game.Services;

/// <summary>Service initialiser: registers <see cref="TenjinAnalytic"/> with the analytics facade.</summary>
public sealed class ServiceAutoRegisterTenjin : ITarnelServiceInjection
{
    public void OnServiceInit() => ModuleHandler.Analytic.Register(new TenjinAnalytic());
}
