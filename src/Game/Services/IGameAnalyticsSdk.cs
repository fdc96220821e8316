/*
 * Lets SupersonicAnalytics take any implementation through its constructor and pass it a custom id
 * and design, progression and ad events, with null standing for an absent number, progression part
 * or field map.
 */
namespace Game.Services;

/// <summary>The calls of the game-analytics SDK that <see cref="SupersonicAnalytics"/> uses.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();

    void SetCustomId(string customId);

    void NewDesignEvent(string eventName, float? value, IDictionary<string, object>? customFields);

    void NewProgressionEvent(GameAnalyticsProgressionStatus status, string? progression01, string? progression02, string? progression03,
        int? score, IDictionary<string, object>? customFields);

    void NewAdEvent(GameAnalyticsAdAction action, GameAnalyticsAdType type, string sdkName, string placement);
}
