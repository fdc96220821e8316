/*
 * Describes one environment as mutable public fields that Json.NET can fill, so stored data may
 * bring nulls that the initialisers would not. Normalize replaces those nulls and drops null list
 * entries, and belongs after loading and before GetPlatform, which dereferences each entry it
 * visits. Copies and fallback platform entries share mutable objects with their source, so edits
 * can reach further than the object in hand.
 */
using Engine;
using Newtonsoft.Json;

namespace Tarnel;

/// <summary>A deployment environment: server addresses, platform versions and extra information.</summary>
public sealed class Distributor
{
    public const string DefaultBundleIdentifier = "com.tarnel.hoops";

    public string name;
    public string urlWeb = "127.0.0.1";
    public Protocols webPrototol = Protocols.HTTP;
    public int portWeb = 80;
    public string urlSocket = "127.0.0.1";
    public Protocols socketPrototol = Protocols.TCP;
    public int portSocket = 4530;
    public string urlLog = "127.0.0.1";
    public Protocols logPrototol = Protocols.UDP;
    public int portLog = 25514;
    public string bundleIdentifier = DefaultBundleIdentifier;
    public List<DistributorPlatform> platforms = new()
    {
        new DistributorPlatform(RuntimePlatform.Editor),
        new DistributorPlatform(RuntimePlatform.Android),
        new DistributorPlatform(RuntimePlatform.IPhonePlayer),
    };
    public List<ExtraInfo> extraInfo = new();
    public List<PurchaserProduct> purchases = new();

    /// <summary>
    /// Deserialisation comes through here, so the field initialisers have run and a simple field
    /// absent from the JSON keeps its default, such as portWeb 80.
    /// </summary>
    [JsonConstructor]
    private Distributor() : this("") { }

    public Distributor(string name) { this.name = name ?? ""; }

    /// <summary>A copy of <paramref name="clone"/> under another name; the lists are new lists of the same elements.</summary>
    public Distributor(string name, Distributor clone) : this(name)
    {
        ArgumentNullException.ThrowIfNull(clone);
        urlWeb = clone.urlWeb;
        webPrototol = clone.webPrototol;
        portWeb = clone.portWeb;
        urlSocket = clone.urlSocket;
        socketPrototol = clone.socketPrototol;
        portSocket = clone.portSocket;
        urlLog = clone.urlLog;
        logPrototol = clone.logPrototol;
        portLog = clone.portLog;
        bundleIdentifier = clone.bundleIdentifier;
        // Adding to or removing from the copy's list leaves the source alone, but changing a
        // shared entry's version shows in both.
        platforms = new List<DistributorPlatform>(clone.platforms);
        extraInfo = new List<ExtraInfo>(clone.extraInfo);
        purchases = new List<PurchaserProduct>(clone.purchases);
    }

    /// <summary>
    /// The entry of <paramref name="platform"/>; when there is none, a new unlisted entry sharing the first
    /// entry's version array (or with default versions when the list is empty).
    /// </summary>
    public DistributorPlatform GetPlatform(RuntimePlatform platform)
    {
        // The first match wins when a platform is listed twice.
        foreach (var p in platforms)
            if (p.type == platform) return p;
        var entry = new DistributorPlatform(platform);
        // The array is shared, not copied: SetVersion on the returned entry also rewrites the
        // first listed platform's version.
        if (platforms.Count > 0) entry.versions = platforms[0].versions;
        return entry;
    }

    internal void Normalize()
    {
        name ??= "";
        urlWeb ??= "";
        urlSocket ??= "";
        urlLog ??= "";
        bundleIdentifier ??= "";
        // Null entries must go before the loop below calls Normalize on each one, which also
        // guarantees the four version slots.
        platforms = (platforms ?? new()).Where(p => p != null).ToList();
        foreach (var p in platforms) p.Normalize();
        extraInfo = (extraInfo ?? new()).Where(e => e != null).ToList();
        purchases = (purchases ?? new()).Where(p => p != null).ToList();
        foreach (var p in purchases)
        {
            p.productKey ??= "";
            p.productIdAndroid ??= "";
            p.productIdiOS ??= "";
        }
    }
}
