namespace Tarnel;

/// <summary>The image cache facade (<see cref="ModuleHandler.Image"/>): files on the device, or memory only on the browser platform.</summary>
public sealed class CacheImageHandler
{
    public ICacheImage cache;

    /// <summary>The logging switch handed to the image downloads.</summary>
    public bool IsEnableLog;

    public CacheImageHandler() =>
        cache = TarnelApplication.Setting.Platform == EPlatform.WebGL ? new CacheImageWebplayer() : new CacheImageDevice();

    public void Load(string url, LoadImageCallback callback, bool isCacheInScene = true) => cache.Load(url, callback, isCacheInScene);

    public bool IsCacheURL(string url) => cache.IsCacheURL(url);

    public void OnChangedScene() => cache.OnChangedScene();
}
