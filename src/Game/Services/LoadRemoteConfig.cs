using Tarnel;

namespace Game.Services;

/// <summary>Service initialiser: builds the remote configuration's defaults once the analytics platform is ready.</summary>
public sealed class LoadRemoteConfig : ITarnelServiceInjection
{
    public void OnServiceInit() => TnFirebase.OnFirebaseInited += static () => RemoteConfigManage.Instance.LoadRemoteConfig();
}
