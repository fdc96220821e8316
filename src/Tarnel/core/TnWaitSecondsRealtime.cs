using System.Diagnostics;

namespace Tarnel;

/// <summary>Done when more than <see cref="seconds"/> of wall-clock time have passed since construction.</summary>
public sealed class TnWaitSecondsRealtime : TnYieldExpression
{
    public readonly float seconds;
    public readonly long startTime;

    public TnWaitSecondsRealtime(float seconds)
    {
        this.seconds = seconds;
        startTime = Stopwatch.GetTimestamp();
    }

    public override bool IsDone() => Stopwatch.GetElapsedTime(startTime).TotalSeconds > seconds;
}
