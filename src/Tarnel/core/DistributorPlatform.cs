using System.Globalization;
using Engine;
using Newtonsoft.Json;

namespace Tarnel;

/// <summary>The version of one engine platform: major, minor, patch and build.</summary>
public sealed class DistributorPlatform
{
    public RuntimePlatform type;
    public int[] versions = { 0, 1, 0, 1 };

    public DistributorPlatform() { }

    public DistributorPlatform(RuntimePlatform type) { this.type = type; }

    [JsonIgnore] public int MajorVersion { get => versions[0]; set => versions[0] = value; }
    [JsonIgnore] public int MinorVersion { get => versions[1]; set => versions[1] = value; }
    [JsonIgnore] public int PatchVersion { get => versions[2]; set => versions[2] = value; }
    [JsonIgnore] public int BuildVersion { get => versions[3]; set => versions[3] = value; }

    [JsonIgnore]
    public string Version => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", MajorVersion, MinorVersion, PatchVersion);

    [JsonIgnore]
    public string FullVersion => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", Version, BuildVersion);

    /// <summary>
    /// Writes the numeric parts of <paramref name="customAppVersion"/> ("." separated; others skipped) to
    /// major, minor and patch in turn, and <paramref name="customSubVersion"/> to the build when it is a number.
    /// </summary>
    public void SetVersion(string? customAppVersion, string? customSubVersion)
    {
        int slot = 0;
        foreach (var part in (customAppVersion ?? "").Split('.'))
        {
            if (slot >= 3) break;
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) versions[slot++] = n;
        }
        if (int.TryParse(customSubVersion, NumberStyles.Integer, CultureInfo.InvariantCulture, out var build))
            BuildVersion = build;
    }

    /// <summary>Makes a stored entry usable: always four version slots.</summary>
    internal void Normalize()
    {
        if (versions is { Length: 4 }) return;
        var fixedVersions = new[] { 0, 1, 0, 1 };
        if (versions != null) Array.Copy(versions, fixedVersions, Math.Min(4, versions.Length));
        versions = fixedVersions;
    }
}
