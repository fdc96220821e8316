using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>
/// Delayed actions on a scene component. Each runs as a routine on the component (stopping with it), or on
/// the main-thread dispatcher when <c>isUseMainThread</c>; on a missing, inactive or disabled component the
/// action is dropped and an empty routine is returned.
/// </summary>
public static class TarnelExtensionBehaviour
{
    /// <summary>Invokes <paramref name="a"/> after <paramref name="time"/> seconds of scaled game time.</summary>
    public static Routine ActionWaitTime(this Component? component, float time, Action? a, bool isUseMainThread = false) =>
        Start(component, WaitThen(new WaitForSeconds(time), a), isUseMainThread);

    /// <summary>Invokes <paramref name="a"/> after <paramref name="time"/> seconds of unscaled time.</summary>
    public static Routine ActionWaitRealTime(this Component? component, float time, Action? a, bool isUseMainThread = false) =>
        Start(component, WaitThen(new WaitForSecondsRealtime(time), a), isUseMainThread);

    /// <summary>Invokes <paramref name="a"/> in the first frame in which <paramref name="func"/> is true (tested from this frame on).</summary>
    public static Routine ActionWaitUntil(this Component? component, Func<bool> func, Action? a, bool isUseMainThread = false) =>
        Start(component, WaitThen(new WaitUntil(func), a), isUseMainThread);

    /// <summary>Invokes <paramref name="a"/> in the first frame in which <paramref name="func"/> is false.</summary>
    public static Routine ActionWaitWhile(this Component? component, Func<bool> func, Action? a, bool isUseMainThread = false) =>
        Start(component, WaitThen(new WaitWhile(func), a), isUseMainThread);

    /// <summary>Invokes <paramref name="a"/> at the end of this frame.</summary>
    public static Routine ActionWaitForEndOfFrame(this Component? component, Action? a, bool isUseMainThread = false) =>
        Start(component, WaitThen(WaitForEndOfFrame.Instance, a), isUseMainThread);

    /// <summary>While <paramref name="func"/> holds (tested now and at every end of frame) invokes <paramref name="a"/>; then <paramref name="after"/>.</summary>
    public static Routine ActionWhile(this Component? component, Func<bool> func, Action? a, Action? after = null, bool isUseMainThread = false) =>
        Start(component, While(func, a, after), isUseMainThread);

    private static Routine Start(Component? component, IEnumerator routine, bool isUseMainThread)
    {
        if (isUseMainThread) return MainThreadDispatcher.Instance.StartRoutine(routine);
        if (component != null && component.IsActiveAndEnabled) return component.StartRoutine(routine);
        return TnRoutine.Instance.Empty();
    }

    private static IEnumerator WaitThen(object wait, Action? a)
    {
        yield return wait;
        a?.Invoke();
    }

    private static IEnumerator While(Func<bool> func, Action? a, Action? after)
    {
        while (func())
        {
            a?.Invoke();
            yield return WaitForEndOfFrame.Instance;
        }
        after?.Invoke();
    }
}
