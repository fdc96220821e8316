using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>One step of an <see cref="EffectSequence"/>: actions started together, then the next step after a delay.</summary>
[Serializable]
public sealed class EffectStep
{
    /// <summary>Don't next step.</summary>
    public bool dontNextStep;

    /// <summary>List of actions in this step.</summary>
    public List<EffectAction> actions = new();

    /// <summary>Time is zero is time next immediately (0 to 999 seconds).</summary>
    public float delayTimeNextStep;

    [NonSerialized] public Action? callback;

    /// <summary>
    /// Starts every action, then waits until all have finished or one with <see cref="EffectAction.forceNextStepOnfinish"/>
    /// finished last, then <see cref="delayTimeNextStep"/>, then runs <see cref="callback"/> unless <see cref="dontNextStep"/>.
    /// </summary>
    public IEnumerator Routine()
    {
        int finished = 0;
        bool forceNext = false;
        var list = actions ?? new List<EffectAction>();
        int count = list.Count;
        foreach (var a in list)
        {
            if (a == null) { finished++; continue; }
            var action = a;
            action.callback = () =>
            {
                forceNext = action.forceNextStepOnfinish;
                finished++;
            };
            ModuleHandler.Thread.RunRoutine(action.DoAction());
        }
        while (finished < count && !forceNext) yield return WaitForEndOfFrame.Instance;
        if (delayTimeNextStep > 0) yield return new WaitForSeconds(delayTimeNextStep);
        if (dontNextStep) yield break;
        var next = callback;
        if (next == null) yield break;
        try { next(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
