/*
 * Runs routines step by step and parks each one in the list of the phase that should wake it.
 * Start and Resume both lead to Step, which advances the innermost enumerator until a yielded
 * value has to wait, and Park then records the phase, the wait and the frame. EngineLoop calls the
 * three Resume methods at their points in the frame, and Ready decides whether a parked routine
 * may go on. A routine's _phase must match the list it sits in, since Resume drops it otherwise.
 */
using System.Collections;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>Resumes routines in the frame phases their waits ask for.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> _frame = new();
    private static readonly List<Routine> _fixed = new();
    private static readonly List<Routine> _endOfFrame = new();
    /// <summary>
    /// Filled and emptied within one Resume call, and shared by the three phases.
    /// </summary>
    private static readonly List<Routine> _buffer = new();

    internal static void Reset()
    {
        _frame.Clear();
        _fixed.Clear();
        _endOfFrame.Clear();
        _buffer.Clear();
    }

    /// <summary>
    /// Runs the routine up to its first wait before returning to the caller.
    /// </summary>
    internal static void Start(Routine r) => Step(r);

    internal static void ResumeFrame() => Resume(_frame, Routine.Phase.Frame);
    internal static void ResumeFixed() => Resume(_fixed, Routine.Phase.Fixed);
    internal static void ResumeEndOfFrame() => Resume(_endOfFrame, Routine.Phase.EndOfFrame);

    /// <summary>
    /// Moves the entries out first, so routines that park again during the walk join the emptied
    /// list and wait for the next pass.
    /// </summary>
    private static void Resume(List<Routine> list, Routine.Phase phase)
    {
        if (list.Count == 0) return;
        _buffer.AddRange(list);
        list.Clear();
        foreach (var r in _buffer)
        {
            // Stop leaves the scheduler's lists alone, so the entry of a stopped routine
            // disappears here.
            if (r._phase != phase) continue; // stopped meanwhile
            // A routine that yields null during Update of frame 7 is kept by that frame's pass and
            // resumes in frame 8. The frame test is for the Frame phase only: a fixed or
            // end-of-frame wait can end in the frame it began.
            if ((phase == Routine.Phase.Frame && r._parkedFrame == Time.FrameCount) || !Ready(r)) { list.Add(r); continue; }
            r._wait = null;
            Step(r);
        }
        _buffer.Clear();
    }

    private static bool Ready(Routine r)
    {
        switch (r._wait)
        {
            case null: return true;
            // The small margins in the two timed cases absorb rounding when the clock lands just
            // short of the deadline.
            case WaitForSeconds: return Time.ElapsedDouble + 1e-9 >= r._until;
            case WaitForSecondsRealtime: return Time.RealtimeSinceStartup + 1e-6 >= r._until;
            case WaitUntil wu: return Safe(wu.Predicate);
            case WaitWhile ww: return !Safe(ww.Predicate);
            case AsyncOperation op: return op.IsDone;
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    /// <summary>
    /// A predicate that throws is logged and counts as true, which ends a WaitUntil and holds a
    /// WaitWhile.
    /// </summary>
    private static bool Safe(Func<bool> f)
    {
        try { return f(); }
        catch (Exception e) { Debug.LogException(e); return true; }
    }

    /// <summary>Advances the routine until it yields something that waits.</summary>
    private static void Step(Routine r)
    {
        while (r._phase != Routine.Phase.Done)
        {
            // An inactive owner ends the routine for good; it does not resume when the owner is
            // enabled again. This is tested before every MoveNext.
            if (r.Owner is { } owner && (!owner.IsActiveAndEnabled))
            {
                r.Stop();
                return;
            }
            if (r._stack.Count == 0)
            {
                r.Stop();
                return;
            }
            var top = r._stack.Peek();
            bool moved;
            // An exception in a nested enumerator stops the whole routine; the enclosing
            // enumerators do not get to handle it.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e, r.Owner);
                r.Stop();
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (r._phase == Routine.Phase.Done) return; // stopped from inside
            if (!moved)
            {
                // The parent continues in the same pass, so finishing a nested enumerator costs no
                // extra frame.
                r._stack.Pop();
                if (r._stack.Count == 0) { r.Stop(); return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    Park(r, Routine.Phase.Frame, null);
                    return;
                case IEnumerator nested:
                    r._stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    // Counted from the yield: at 10.0 with 1.5 seconds, it resumes in the first
                    // frame pass at 11.5 or later. Even 0 seconds waits for the next frame.
                    r._until = Time.ElapsedDouble + ws.Seconds;
                    Park(r, Routine.Phase.Frame, ws);
                    return;
                case WaitForSecondsRealtime wr:
                    r._until = Time.RealtimeSinceStartup + wr.Seconds;
                    Park(r, Routine.Phase.Frame, wr);
                    return;
                // A condition that is already met continues at once; the unmet ones fall to the
                // shared case below.
                case WaitUntil wu when Safe(wu.Predicate):
                    continue;
                case WaitWhile ww when !Safe(ww.Predicate):
                    continue;
                case WaitUntil or WaitWhile:
                    Park(r, Routine.Phase.Frame, y);
                    return;
                case WaitForEndOfFrame:
                    Park(r, Routine.Phase.EndOfFrame, null);
                    return;
                case WaitForFixedUpdate:
                    Park(r, Routine.Phase.Fixed, null);
                    return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    Park(r, Routine.Phase.Frame, op);
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    Park(r, Routine.Phase.Frame, other);
                    return;
                // An unrecognised value waits one frame, as null does.
                default:
                    Park(r, Routine.Phase.Frame, null);
                    return;
            }
        }
    }

    /// <summary>
    /// Phase and list are set together here to keep them in agreement.
    /// </summary>
    private static void Park(Routine r, Routine.Phase phase, object? wait)
    {
        r._phase = phase;
        r._wait = wait;
        r._parkedFrame = Time.FrameCount;
        (phase switch
        {
            Routine.Phase.Fixed => _fixed,
            Routine.Phase.EndOfFrame => _endOfFrame,
            _ => _frame,
        }).Add(r);
    }
}
