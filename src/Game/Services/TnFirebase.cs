using Engine;
using Tarnel;

namespace Game.Services;

/// <summary>
/// Service initialiser of the analytics platform: checks its dependencies off the main thread and, back on the
/// main thread, registers <see cref="FbAnalytic"/> and raises <see cref="OnFirebaseInited"/> when they are available.
/// </summary>
public sealed class TnFirebase : ITarnelServiceInjection
{
    private static TnFirebase? _instance;

    static TnFirebase() => EngineRuntime.RegisterReset(static () =>
    {
        _instance = null;
        OnFirebaseInited = null;
    });

    /// <summary>Raised once the platform's services are ready.</summary>
    public static event Action? OnFirebaseInited;

    private readonly IFirebaseSdk _sdk;

    public TnFirebase() : this(new DesktopFirebaseSdk()) { }

    public TnFirebase(IFirebaseSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
    }

    /// <summary>The initialiser that ran last; none before.</summary>
    public static TnFirebase? Instance => _instance;

    public void OnServiceInit()
    {
        _instance = this;
        Task<FirebaseDependencyStatus> check;
        try { check = _sdk.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<FirebaseDependencyStatus>(e); }
        check.ContinueWith(t => ModuleHandler.Thread.QueueOnMainThread(() => OnChecked(t)), TaskScheduler.Default);
    }

    private void OnChecked(Task<FirebaseDependencyStatus> check)
    {
        if (check.IsCompletedSuccessfully && check.Result == FirebaseDependencyStatus.Available)
        {
            LoadServices();
            return;
        }
        string status = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "Canceled";
        Log.Error("Init Firebase error: could not resolve all Firebase dependencies " + status);
    }

    private void LoadServices()
    {
        ModuleHandler.Analytic.Register(new FbAnalytic(_sdk));
        Log.Warning("Successfully initialized Firebase services!");
        OnFirebaseInited?.Invoke();
    }
}
