using Game.Services;
using Game.Shell;
using Tarnel;

[assembly: TarnelModule(typeof(Game.GameModule))]

namespace Game;

/// <summary>
/// The game module's classes that the framework looks up, in declaration order. Service initialisers run in
/// this order at start-up: LoadRemoteConfig, ServiceAutoRegisterFacebook, ServiceAutoRegisterSupersonic,
/// TnFirebase, ServiceAutoRegisterTenjin, RegisterAds, RegisterNoAds; the project descriptor follows them.
/// </summary>
public sealed class GameModule : ITarnelModule
{
    private static readonly Type[] _classes =
    {
        typeof(LoadRemoteConfig),
        typeof(ServiceAutoRegisterFacebook),
        typeof(ServiceAutoRegisterSupersonic),
        typeof(TnFirebase),
        typeof(ServiceAutoRegisterTenjin),
        typeof(RegisterAds),
        typeof(RegisterNoAds),
        typeof(LoadCustomConfig),
        typeof(SceneTransferEffect),
    };

    public IReadOnlyList<Type> Classes => _classes;
}
