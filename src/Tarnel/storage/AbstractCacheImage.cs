using Engine;

namespace Tarnel;

/// <summary>
/// The two cache levels: textures in memory until the next scene change, and files below the cache path named
/// by the lower-case MD5 of the URL with ".tnc" (JPEG at quality <see cref="COMPRESS_RATE"/> for URLs holding
/// ".jpg" or ".bmp", PNG otherwise). Memory, pending loads and callbacks are main-thread only; files are read
/// and written on workers. Loads of one URL that overlap share one download.
/// </summary>
public abstract class AbstractCacheImage : ICacheImage
{
    public static readonly IReadOnlyList<string> COMPRESS_EXTENSIONS = [".jpg", ".bmp"];
    public const int COMPRESS_RATE = 30;

    private const string Folder = "/tnimage/";
    private const string Extension = ".tnc";

    protected readonly Dictionary<string, Texture2D> cacheImageInScene = new(StringComparer.Ordinal);

    private readonly Dictionary<string, List<(LoadImageCallback Callback, bool InScene)>> _pending = new(StringComparer.Ordinal);

    public abstract void Load(string url, LoadImageCallback callback, bool isCacheInScene = true);

    public virtual bool IsCacheURL(string url) => !IsWebGL && !string.IsNullOrEmpty(url) && File.Exists(GetLocalUrl(url));

    /// <summary>Releases every texture of the memory level and asks the runtime to reclaim what is no longer referenced.</summary>
    public virtual void OnChangedScene()
    {
        foreach (var texture in cacheImageInScene.Values) EngineObject.Destroy(texture);
        cacheImageInScene.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The cache file of the URL: cache path + "/tnimage/" + lower-case MD5 of the URL + ".tnc".</summary>
#pragma warning disable CA1308 // the stored file names are lower-case hexadecimal
    public static string GetLocalUrl(string url) => CachePath + Folder + StringUtil.CreateMD5(url).ToLowerInvariant() + Extension;
#pragma warning restore CA1308

    /// <summary>Answers from memory (true) when the load keeps images in the scene and has this URL.</summary>
    public bool LoadFromCacheRam(string url, LoadImageCallback callback, bool isCacheInScene, int maxHeight = 0)
    {
        if (!isCacheInScene || !cacheImageInScene.TryGetValue(url, out var texture) || !texture.IsAlive) return false;
        SetCallback(url, texture, callback, isCacheInScene);
        return true;
    }

    public void LoadFromCacheStorage(string url, LoadImageCallback callback, bool isCacheInScene) =>
        LoadFromCacheStorage(url, callback, isCacheInScene, downloadOnBadFile: true);

    /// <summary>
    /// Reads the file on a worker. An empty or unreadable file falls back to a download that is not stored; a file
    /// that does not decode is deleted and, unless it was just written, downloaded and stored again.
    /// </summary>
    private void LoadFromCacheStorage(string url, LoadImageCallback callback, bool isCacheInScene, bool downloadOnBadFile)
    {
        var path = GetLocalUrl(url);
        ModuleHandler.Thread.RunAsync(() =>
        {
            byte[]? bytes = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            ModuleHandler.Thread.QueueOnMainThread(() =>
            {
                if (bytes == null || bytes.Length == 0)
                {
                    DownloadImage(url, false, callback, isCacheInScene);
                    return;
                }
                var texture = CreateTexure(bytes, true);
                if (texture != null)
                {
                    SetCallback(url, texture, callback, isCacheInScene);
                    return;
                }
                Log.Warning("[CacheImage] The cached file of " + url + " does not decode; it is deleted.");
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[CacheImage] " + e.Message); }
                if (downloadOnBadFile) DownloadImage(url, true, callback, isCacheInScene);
                else callback(null, "The image of " + url + " cannot be read back from the cache.");
            });
        });
    }

    /// <summary>
    /// Downloads through the HTTP layer. Errors and data that is not an image reach the callback and store nothing;
    /// with <paramref name="isStorageInCache"/> the image is stored and the caller gets it as read back from its file.
    /// </summary>
    public void DownloadImage(string url, bool isStorageInCache, LoadImageCallback callback, bool isCacheInScene, int maxHeight = 0)
    {
        ModuleHandler.Web.GetByte(url, (result, data) =>
        {
            if (!string.IsNullOrEmpty(result.error))
            {
                callback(null, result.error);
                return;
            }
            var texture = data is { Length: > 0 } ? CreateTexure(data, false) : null;
            if (texture == null)
            {
                callback(null, "The answer of " + url + " is not an image.");
                return;
            }
            if (!isStorageInCache || IsWebGL)
            {
                SetCallback(url, texture, callback, isCacheInScene);
                return;
            }
            SaveImageToCache(texture, url, () => LoadFromCacheStorage(url, callback, isCacheInScene, downloadOnBadFile: false));
            EngineObject.Destroy(texture);
        }, null, null, HttpMethod.GET, HttpEncoding.Unicode, ModuleHandler.Image.IsEnableLog);
    }

    /// <summary>Encodes the texture here and writes the file on a worker; the callback runs when the write is done, whatever its outcome.</summary>
    public void SaveImageToCache(Texture2D? texture, string url, Action? callback = null)
    {
        if (string.IsNullOrEmpty(url) || texture == null || IsWebGL) return;
        var path = GetLocalUrl(url);
        byte[] bytes;
        try
        {
            bytes = COMPRESS_EXTENSIONS.Any(e => url.Contains(e, StringComparison.Ordinal))
                ? texture.EncodeToJPG(COMPRESS_RATE)
                : texture.EncodeToPng();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e)
        {
            Log.Warning("[CacheImage] Storing " + url + " failed: " + e.Message);
            callback?.Invoke();
            return;
        }
        EngineUtilities.WriteByteToFileAync(path, bytes, _ => callback?.Invoke());
    }

    /// <summary>The decoded image with point filtering, or null when the bytes are not an image.</summary>
    public static Texture2D? CreateTexure(byte[] bytes, bool isMakeNoEdit)
    {
        var texture = new Texture2D(4, 4) { Name = "CachedImage" };
        if (texture.LoadImage(bytes)) return texture;
        EngineObject.Destroy(texture);
        return null;
    }

    /// <summary>Gives the texture point filtering, keeps it in memory when asked and the URL is new there (or its texture was destroyed), and answers.</summary>
    public void SetCallback(string url, Texture2D texture, LoadImageCallback callback, bool isCacheInScene)
    {
        texture.Smooth = false;
        if (isCacheInScene && (!cacheImageInScene.TryGetValue(url, out var known) || !known.IsAlive)) cacheImageInScene[url] = texture;
        callback(texture, "");
    }

    /// <summary>
    /// Runs <paramref name="start"/> for the first load of a URL with a callback that answers every load of the
    /// URL that joined before the answer; later loads of a URL in flight only join.
    /// </summary>
    protected void Join(string url, LoadImageCallback callback, bool isCacheInScene, Action<LoadImageCallback> start)
    {
        if (_pending.TryGetValue(url, out var waiting))
        {
            waiting.Add((callback, isCacheInScene));
            return;
        }
        _pending[url] = [(callback, isCacheInScene)];
        try { start((texture, error) => Answer(url, texture, error)); }
        catch (Exception e)
        {
            Log.Exception(e);
            Answer(url, null, e.Message);
        }
    }

    private void Answer(string url, Texture2D? texture, string error)
    {
        if (!_pending.Remove(url, out var waiters)) return;
        foreach (var (callback, inScene) in waiters)
        {
            try
            {
                if (texture != null) SetCallback(url, texture, callback, inScene);
                else callback(null, error);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static bool IsWebGL => TarnelApplication.Setting.Platform == EPlatform.WebGL;

    private static string CachePath
    {
        get
        {
            var path = TarnelInjection.Configuration?.CachePath;
            return string.IsNullOrEmpty(path) ? Application.PersistentDataPath : path;
        }
    }
}
