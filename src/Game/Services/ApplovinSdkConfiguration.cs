namespace Game.Services;

/// <summary>What the ad network reports when it has initialised: whether its consent dialog applies and what the player chose.</summary>
public readonly record struct ApplovinSdkConfiguration(bool ConsentDialogApplies, bool UserGaveConsent);
