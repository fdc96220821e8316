/*
 * Records game-analytics calls in a journal named "gameanalytics" instead of sending them. Event
 * methods gather their arguments into an ordered key/value list, leave out optional ones that are
 * null, and hand the list to the journal under the method's name.
 */
namespace Game.Services;

/// <summary>Desktop stand-in of the game-analytics SDK: every call goes to its journal.</summary>
public sealed class DesktopGameAnalyticsSdk : IGameAnalyticsSdk
{
    private readonly AnalyticsJournal _journal = new("gameanalytics");

    public AnalyticsJournal Journal => _journal;

    public void Initialize() => _journal.Write("Initialize", null);

    public void SetCustomId(string customId) => _journal.Write("SetCustomId", customId);

    public void NewDesignEvent(string eventName, float? value, IDictionary<string, object>? customFields)
    {
        var all = new List<KeyValuePair<string, object?>>();
        // A missing value leaves no entry, which keeps it distinct from a value of 0.
        if (value.HasValue) all.Add(new("value", value.Value));
        // The fields are nested under one key so they cannot clash with "value". ToList copies
        // them now, so later changes to the caller's dictionary do not reach the entry.
        if (customFields != null) all.Add(new("customFields", DesktopFacebookSdk.Box(customFields)!.ToList()));
        _journal.Write("NewDesignEvent", eventName, all);
    }

    public void NewProgressionEvent(GameAnalyticsProgressionStatus status, string? progression01, string? progression02, string? progression03,
        int? score, IDictionary<string, object>? customFields)
    {
        var all = new List<KeyValuePair<string, object?>> { new("status", status.ToString()) };
        if (progression01 != null) all.Add(new("progression01", progression01));
        if (progression02 != null) all.Add(new("progression02", progression02));
        if (progression03 != null) all.Add(new("progression03", progression03));
        if (score.HasValue) all.Add(new("score", score.Value));
        if (customFields != null) all.Add(new("customFields", DesktopFacebookSdk.Box(customFields)!.ToList()));
        // Null levels are skipped without leaving an empty slot: "world1", null, "level3" gives
        // "world1:level3". The separate entries above still tell which level each part belongs to.
        var name = string.Join(":", new[] { progression01, progression02, progression03 }.Where(p => p != null));
        _journal.Write("NewProgressionEvent", name, all);
    }

    public void NewAdEvent(GameAnalyticsAdAction action, GameAnalyticsAdType type, string sdkName, string placement) =>
        _journal.Write("NewAdEvent", action + ":" + type, [new("adAction", action.ToString()), new("adType", type.ToString()), new("sdkName", sdkName), new("placement", placement)]);
}
