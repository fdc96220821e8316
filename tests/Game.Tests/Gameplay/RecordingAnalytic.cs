/*
 * Keeps progress events in the order they arrive and drops every other analytics call, so a test
 * can compare whole events without a real service.
 */
using Tarnel;

namespace Game.Tests.Gameplay;

/// <summary>An analytics adapter that keeps the progress events it is sent.</summary>
internal sealed class RecordingAnalytic : AnalyticAbstract
{
    /// <summary>
    /// The elements follow the parameter order of TrackEventProgress, and null stands for an
    /// argument left out. Data is kept by reference, so a dictionary changed after the call changes
    /// here too.
    /// </summary>
    public readonly List<(ProgressionStatus Status, string? World, int? WorldIndex, string? Level, int? LevelIndex, string? Phase, int? PhaseIndex, int? Score, IDictionary<string, object>? Data)> Progress = new();

    /// <summary>
    /// Reports success before returning, so a caller that waits for the callback goes on at once.
    /// </summary>
    public override void Init(Action<bool> onInitialized) => onInitialized(true);
    public override void SetUserId(string userId) { }
    public override void SetUserProperty(string name, string propertyValue) { }
    public override void TrackEvent(string eventName) { }
    public override void TrackEvent(string eventName, string value) { }
    public override void TrackEvent(string eventName, int value) { }
    public override void TrackEvent(string eventName, long value) { }
    public override void TrackEvent(string eventName, double value) { }
    public override void TrackEvent(string eventName, IDictionary<string, object>? data) { }
    public override void Transaction(string productId, string currencyCode, int quantity, double unitPrice, string transactionId, string receipt, string signature) { }

    /// <summary>
    /// C# takes default values from the static type of the caller's reference, so these serve only
    /// calls made through this class.
    /// </summary>
    public override void TrackEventProgress(ProgressionStatus progression, string? world = null, int? worldIndex = null, string? level = null,
        int? levelIndex = null, string? phase = null, int? phaseIndex = null, int? score = null, IDictionary<string, object>? data = null) =>
        Progress.Add((progression, world, worldIndex, level, levelIndex, phase, phaseIndex, score, data));
}
