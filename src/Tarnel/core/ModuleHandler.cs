using Mvc;

namespace Tarnel;

/// <summary>
/// The registry through which all code reaches the framework's services; each is created on first use and
/// kept for the process. Slots join as their services land (one line each):
/// Socket (BaseSingleton&lt;SocketHandler&gt;), Web (Singleton&lt;HttpHandler&gt;), Image (CacheImageHandler in __cacheImage),
/// Dialog (BaseSingleton&lt;DialogService&gt;), Social (SocialHandler in _social), Ads (AdsHandler in _ads),
/// Analytic (AnalyticHandler in _analytic), Presenter (built by Singleton&lt;TarnelViewProxy&gt;), Sound (Singleton&lt;SoundHandler&gt;).
/// </summary>
public static class ModuleHandler
{
    private static readonly Dictionary<string, object> _apis = new(StringComparer.Ordinal);
    private static DeviceInfoService? __deviceInfo;
    private static SocialHandler? _social;
    private static AdsHandler? _ads;
    private static AnalyticHandler? _analytic;
    private static CacheImageHandler? __cacheImage;

    public static ThreadHandler Thread => BaseSingleton<ThreadHandler>.Instance;

    public static HttpHandler Web => Singleton<HttpHandler>.Instance;
    public static SocketHandler Socket => BaseSingleton<SocketHandler>.Instance;

    public static CacheImageHandler Image => __cacheImage ??= new CacheImageHandler();

    public static DeviceInfoService DeviceInfo => __deviceInfo ??= new DeviceInfoService();

    public static SocialHandler Social => _social ??= new SocialHandler();

    public static AdsHandler Ads => _ads ??= new AdsHandler();

    public static AnalyticHandler Analytic => _analytic ??= new AnalyticHandler();

    public static TnRoutine Routine => Singleton<TnRoutine>.Instance;

    public static SoundHandler Sound => Singleton<SoundHandler>.Instance;

    /// <summary>The application's presenter, assembled by the scene singleton <see cref="TarnelViewProxy"/> on first use.</summary>
    public static IPresentService Presenter => TarnelViewProxy.Presenter;
    public static DialogService Dialog => BaseSingleton<DialogService>.Instance;


    /// <summary>
    /// The one instance of REST API class <typeparamref name="T"/>, cached under its simple name. The first object
    /// stored under a name stays: a class of another namespace with the same simple name gets null (logged).
    /// </summary>
    public static T? RESTful<T>() where T : class, new()
    {
        var key = typeof(T).Name;
        if (_apis.TryGetValue(key, out var api))
        {
            if (api is T known) return known;
            Log.Warning($"RESTful<{typeof(T).FullName}>: the name '{key}' already holds a {api.GetType().FullName}.");
            return null;
        }
        var created = new T();
        _apis[key] = created;
        return created;
    }

    internal static void Reset()
    {
        _apis.Clear();
        __deviceInfo = null;
        _social = null;
        _ads = null;
        _analytic = null;
        __cacheImage = null;
    }
}
