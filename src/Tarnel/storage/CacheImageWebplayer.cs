namespace Tarnel;

/// <summary>The browser-platform cache: memory only; every image not in memory is downloaded and nothing is stored.</summary>
public sealed class CacheImageWebplayer : AbstractCacheImage
{
    public override void Load(string url, LoadImageCallback callback, bool isCacheInScene = true)
    {
        if (LoadFromCacheRam(url, callback, isCacheInScene)) return;
        Join(url, callback, isCacheInScene, joined => DownloadImage(url, false, joined, isCacheInScene));
    }
}
