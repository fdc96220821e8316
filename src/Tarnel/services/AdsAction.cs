namespace Tarnel;

/// <summary>Ad events as the analytics facade receives them; the names appear in event names.</summary>
public enum AdsAction
{
    Undefined = 0,
    Request = 1,
    Loaded = 2,
    LoadFailed = 3,
    Displayed = 4,
    DisplayFailed = 5,
    Clicked = 6,
    RewardReceived = 7,
    Dismiss = 8,
}
