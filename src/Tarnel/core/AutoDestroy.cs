using Engine;

namespace Tarnel;

/// <summary>Destroys its object a delay after a phase of its life, or when triggered.</summary>
public sealed class AutoDestroy : TarnelComponent
{
    public enum Phase { Manual = 0, WhenCreated = 1, WhenStarted = 2, WhenEnabled = 3, WhenDisabled = 4 }

    public Phase phase = Phase.Manual;
    public float delayTime;

    public void SetData(Phase phase, float time)
    {
        this.phase = phase;
        delayTime = time;
    }

    [NonSerialized] private bool _createdPending;

    // Routines start only once the component is enabled, right after its creation.
    protected override void Awake() => _createdPending = phase == Phase.WhenCreated;

    protected override void Start()
    {
        if (phase == Phase.WhenStarted) Trigger();
    }

    protected override void OnEnable()
    {
        if (_createdPending)
        {
            _createdPending = false;
            Trigger();
        }
        if (phase == Phase.WhenEnabled) Trigger();
    }

    // A disabled component runs no routine, so the countdown after disabling runs on the main-thread dispatcher.
    protected override void OnDisable()
    {
        if (phase == Phase.WhenDisabled) this.ActionWaitTime(delayTime, DestroyMeNow, isUseMainThread: true);
    }

    public void Trigger() => TriggerTme(delayTime);

    public void TriggerTme(float time) => this.ActionWaitTime(time, DestroyMeNow);

    public void DestroyMeNow()
    {
        if (SceneObject is { } obj && obj) Destroy(obj);
    }
}
