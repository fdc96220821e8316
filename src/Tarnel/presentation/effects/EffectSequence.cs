/*
 * Runs the steps as a callback chain: DoSteps starts the step at currentIndex, and that step's
 * callback raises the index and calls DoSteps again. The chain ends when the index leaves the list
 * or meets a null step.
 */
namespace Tarnel;

/// <summary>Plays a list of <see cref="EffectStep"/>s in order, from <see cref="startFromIndex"/>.</summary>
public sealed class EffectSequence : TarnelComponent
{
    public bool isAutoStart;
    public int startFromIndex;
    public int currentIndex;
    public List<EffectStep> steps = new();
    public bool restart;

    protected override void Start()
    {
        currentIndex = startFromIndex;
        if (isAutoStart) DoSteps();
    }

    protected override void Update()
    {
        if (!restart) return;
        currentIndex = startFromIndex;
        DoSteps();
        restart = false;
    }

    public void DoStepIndex(int index)
    {
        currentIndex = index;
        DoSteps();
    }

    public void DoSteps()
    {
        if (steps == null || currentIndex < 0 || currentIndex >= steps.Count) return;
        var step = steps[currentIndex];
        if (step == null) return;
        // Must be set by the time Routine ends, or the sequence stops at this step.
        step.callback = () =>
        {
            currentIndex++;
            DoSteps();
        };
        if (IsActiveAndEnabled) StartRoutine(step.Routine());
    }
}
