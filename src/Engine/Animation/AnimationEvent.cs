namespace Engine.Animation;

/// <summary>
/// A call at a time of a clip: the method named <see cref="FunctionName"/> is called on every component of the
/// animated object that has one (taking no parameter, the argument, or the event itself), once per pass.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, object? argument = null)
    {
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "An event's time is a finite number of seconds, 0 or more.");
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }
    public string FunctionName { get; }

    /// <summary>A float, int, string or object handed to a receiver that takes one parameter; null for none.</summary>
    public object? Argument { get; }

    /// <summary>The clip the event belongs to.</summary>
    public AnimationClip? Clip { get; internal set; }
}
