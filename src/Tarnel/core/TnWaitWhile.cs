namespace Tarnel;

/// <summary>Waits while the predicate is true: done when it is false.</summary>
public sealed class TnWaitWhile : TnYieldExpression
{
    public readonly Func<bool> predicate;

    public TnWaitWhile(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }

    public override bool IsDone() => !predicate();
}
