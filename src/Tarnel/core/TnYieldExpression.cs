using System.Collections;

namespace Tarnel;

/// <summary>A wait instruction: resumed once per frame until <see cref="IsDone"/>.</summary>
public abstract class TnYieldExpression : IEnumerator
{
    public object? Current => null;

    public abstract bool IsDone();

    public bool MoveNext() => !IsDone();

    public void Reset() { }
}
