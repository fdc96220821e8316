namespace Tarnel;

/// <summary>Done at once; a routine of <see cref="TnRoutine"/> that yields one ends there.</summary>
public sealed class TnWaitBreak : TnYieldExpression
{
    public override bool IsDone() => true;
}
