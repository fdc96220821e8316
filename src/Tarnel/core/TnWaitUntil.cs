/*
 * Evaluates the predicate afresh on each IsDone call without storing the result; a null predicate
 * already throws at construction.
 */
namespace Tarnel;

/// <summary>Done when the predicate is true.</summary>
public sealed class TnWaitUntil : TnYieldExpression
{
    public readonly Func<bool> predicate;

    public TnWaitUntil(Func<bool> predicate) { this.predicate = predicate ?? throw new ArgumentNullException(nameof(predicate)); }

    public override bool IsDone() => predicate();
}
