using System.Globalization;

namespace Game.Services;

/// <summary>The remotely set A/B group and flags; only the group is ever read from a map.</summary>
public sealed class RemoteConfigInfo
{
    public RemoteConfigInfo() { }

    /// <summary>From a fetched map of texts; a map without "group_testing" raises a missing-key error.</summary>
    public RemoteConfigInfo(IDictionary<string, string> dictConfigData)
    {
        ArgumentNullException.ThrowIfNull(dictConfigData);
        groupTesting = dictConfigData[RemoteConfigManage.KEY_GROUP_TESTING];
    }

    /// <summary>From a map of values; a map without "group_testing" raises a missing-key error.</summary>
    public RemoteConfigInfo(IDictionary<string, object> dictConfigData)
    {
        ArgumentNullException.ThrowIfNull(dictConfigData);
        groupTesting = Convert.ToString(dictConfigData[RemoteConfigManage.KEY_GROUP_TESTING], CultureInfo.InvariantCulture);
    }

    public string? groupTesting { get; set; }
    public bool enableTestAds { get; set; }
    public bool isAgeRestrictedUser { get; set; }
    public bool isDoNotSell { get; set; }
}
