namespace Tarnel;

/// <summary>An image cache: loads by URL, tells whether a URL is stored, and drops the memory level on scene changes.</summary>
public interface ICacheImage
{
    void Load(string url, LoadImageCallback callback, bool isCacheInScene = true);

    bool IsCacheURL(string url);

    void OnChangedScene();
}
