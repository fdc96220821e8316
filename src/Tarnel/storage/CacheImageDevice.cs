namespace Tarnel;

/// <summary>The device cache: memory, then the stored file, then a download that is stored and read back.</summary>
public sealed class CacheImageDevice : AbstractCacheImage
{
    public override void Load(string url, LoadImageCallback callback, bool isCacheInScene = true) =>
        LoadCachedImage(url, callback, isCacheInScene);

    public void LoadCachedImage(string url, LoadImageCallback callback, bool isCacheInScene)
    {
        if (LoadFromCacheRam(url, callback, isCacheInScene)) return;
        Join(url, callback, isCacheInScene, joined =>
        {
            if (IsCacheURL(url)) LoadFromCacheStorage(url, joined, isCacheInScene);
            else DownloadImage(url, true, joined, isCacheInScene);
        });
    }
}
