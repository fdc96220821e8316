using Tarnel;

namespace Game.Services;

/// <summary>Service initialiser: registers <see cref="FacebookAnalytic"/> with the analytics facade.</summary>
public sealed class ServiceAutoRegisterFacebook : ITarnelServiceInjection
{
    public void OnServiceInit() => ModuleHandler.Analytic.Register(new FacebookAnalytic());
}
