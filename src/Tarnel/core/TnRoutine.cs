using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Tarnel;

/// <summary>
/// The framework's routine runner (reached as <see cref="ModuleHandler.Routine"/>). A wrapped routine runs
/// until <see cref="IsBreak"/>, a yielded <see cref="TnWaitBreak"/> or <see cref="StopIE"/>; a finished or
/// paused routine yields its last value again on every step.
/// </summary>
public sealed class TnRoutine : Singleton<TnRoutine>
{
    /// <summary>Ends every wrapped routine at its next step; each newly started one clears it.</summary>
    public bool IsBreak;

    /// <summary>Holds every wrapped routine at its last value.</summary>
    public bool IsPause;

    [NonSerialized] private readonly Dictionary<IEnumerator, Routine> _enumerators = new(ReferenceEqualityComparer.Instance);

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
    }

    public Routine StartIE(IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        if (_enumerators.Remove(enumerator, out var earlier)) earlier.Stop();
        var handle = new StrongBox<Routine?>();
        var wrapper = StartRoutine(Wrap(enumerator, handle));
        handle.Value = wrapper;
        if (!wrapper.IsDone) _enumerators[enumerator] = wrapper;
        return wrapper;
    }

    /// <summary>Whether <paramref name="enumerator"/> runs under this runner.</summary>
    public bool IsRunning(IEnumerator enumerator) => _enumerators.TryGetValue(enumerator, out var r) && !r.IsDone;

    public void StopIE(IEnumerator enumerator)
    {
        if (enumerator != null && _enumerators.Remove(enumerator, out var wrapper)) wrapper.Stop();
    }

    /// <summary>A routine that ends at once.</summary>
    public Routine Empty() => StartRoutine(Nothing());

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private IEnumerator Wrap(IEnumerator routine, StrongBox<Routine?> handle)
    {
        IsBreak = false;
        try
        {
            while (true)
            {
                bool advanced = !IsPause && routine.MoveNext();
                var value = routine.Current;
                if (IsBreak || value is TnWaitBreak) yield break;
                // The engine runs a yielded enumerator in place; one yielded again without progress waits a frame instead of spinning.
                yield return !advanced && value is IEnumerator ? null : value;
            }
        }
        finally
        {
            if (_enumerators.TryGetValue(routine, out var r) && ReferenceEquals(r, handle.Value)) _enumerators.Remove(routine);
        }
    }
}
