namespace Tarnel;

/// <summary>Ad formats; the member names appear in log lines and analytics event names.</summary>
public enum AdsFormat
{
    Undefined = 0,
    Banner = 1,
    Interstitial = 2,
    RewardVideo = 3,
    Video = 4,
    Playable = 5,
    MRec = 6,
    OfferWall = 7,
    Other_1 = 8,
    Other_2 = 9,
    Other_3 = 10,
    Other_4 = 11,
    Other_5 = 12,
    Other_6 = 13,
    Other_7 = 14,
    Other_8 = 15,
    Other_9 = 16,
}
