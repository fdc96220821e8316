namespace Game.Services;

/// <summary>Progression status of the game-analytics SDK.</summary>
public enum GameAnalyticsProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
