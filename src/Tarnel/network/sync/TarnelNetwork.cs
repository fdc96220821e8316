using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Networked objects: create one from a stored template on every client in the room, destroy it everywhere.</summary>
public static class TarnelNetwork
{
    private static TarnelNetworkPeer? _networkingPeer;

    public static bool UseTemplateCache = true;

    /// <summary>Templates by name as loaded for local spawns; a name that failed to load stays missing.</summary>
    public static readonly Dictionary<string, SceneObject?> TemplateCache = new(StringComparer.Ordinal);

    /// <summary>The run's peer, created on first access.</summary>
    public static TarnelNetworkPeer networkingPeer => _networkingPeer ??= new TarnelNetworkPeer();

    /// <summary>The local copy of a new networked object, or null (the reason is on the engine console).</summary>
    public static SceneObject? Instantiate(string templateName, Vector3 position, Vector3 scale, Quaternion rotation, byte group = 0)
    {
        var template = LoadTemplate(templateName, cacheMiss: true);
        if (template == null)
        {
            Debug.LogError("TarnelNetwork.Instantiate failed: template '" + templateName + "' is missing from the stored templates.");
            return null;
        }
        if (template.GetComponent<TarnelNetworkIdentity>() == null)
        {
            Debug.LogError(NeedsIdentity(templateName));
            return null;
        }
        return networkingPeer.SendInstantiate(templateName, position, scale, rotation, group, template);
    }

    public static void Destroy(SceneObject? obj)
    {
        var identity = obj ? obj!.GetComponent<TarnelNetworkIdentity>() : null;
        if (identity == null)
        {
            Debug.LogError("Destroy(tarnelNetworkView) failed, cause tarnelNetworkView is null.");
            return;
        }
        Destroy(identity);
    }

    /// <summary>
    /// Destroys the object here and everywhere. An object still waiting for its id goes here only; a known id not
    /// (or no longer) in the table logs the error and sends nothing.
    /// </summary>
    public static void Destroy(TarnelNetworkIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        var peer = networkingPeer;
        if (!identity.IsRegistered && peer.CancelWaiting(identity)) return;
        if (peer.Find(identity.networkId) is not null) peer.SendDestroyGO(identity.networkId);
        peer.DoDestroyGO(identity.networkId);
    }

    internal static string NeedsIdentity(string templateName) =>
        "TarnelNetwork.Instantiate failed: template '" + templateName + "' needs a TarnelNetworkIdentity.";

    /// <summary>The template from the cache or the stored templates; misses are cached only when <paramref name="cacheMiss"/>.</summary>
    internal static SceneObject? LoadTemplate(string templateName, bool cacheMiss)
    {
        if (string.IsNullOrEmpty(templateName)) return null;
        if (UseTemplateCache && TemplateCache.TryGetValue(templateName, out var cached) && (cached == null || cached.IsAlive))
            return cached;
        var loaded = Resources.Load(templateName) as SceneObject;
        if (loaded != null || cacheMiss) TemplateCache[templateName] = loaded;
        return loaded;
    }

    internal static void Reset()
    {
        _networkingPeer = null;
        UseTemplateCache = true;
        TemplateCache.Clear();
    }
}
