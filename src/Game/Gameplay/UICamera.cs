/*
 * Publishes the latest awakened camera as a static Instance, through which callers switch the two
 * effect objects on and off; an effect left unassigned is skipped.
 */
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>The camera of the 3D effects overlay and its two effects.</summary>
public sealed class UICamera : TarnelComponent
{
    public static UICamera? Instance;
    public SceneObject? stageCompleteEffect;
    public SceneObject? blockClearEffect;

    static UICamera() => EngineRuntime.RegisterReset(static () => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears only its own registration: if a second camera has awakened since, destroying this
        // one leaves Instance on the newer.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowStageCompleteEffect(bool isShow) => stageCompleteEffect?.SetActive(isShow);

    public void ShowBlockClearEffect(bool isShow) => blockClearEffect?.SetActive(isShow);
}
