using Engine;

namespace Tarnel;

/// <summary>Done when more than <see cref="seconds"/> of real time since start-up have passed since construction.</summary>
public sealed class TnWaitSeconds : TnYieldExpression
{
    public readonly float seconds;
    public readonly float startTime;

    public TnWaitSeconds(float seconds)
    {
        this.seconds = seconds;
        startTime = Time.RealtimeSinceStartup;
    }

    public override bool IsDone() => Time.RealtimeSinceStartup - startTime > seconds;
}
