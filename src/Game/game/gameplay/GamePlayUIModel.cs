using Tarnel;

namespace Game;

/// <summary>
/// What the gameplay screen shows. Only the members the gameplay itself reads or raises are here; the screen
/// adds its own.
/// </summary>
[Serializable]
public class GamePlayUIModel : AbstractData
{
    public readonly DataBind<int> level = new(0);
    public readonly DataBind<int> starNumber = new(0);
    public readonly DataBind<int> addedCoin = new(0);
    public readonly DataBind<bool> isLevelComplete = new(false);
    /// <summary>Level progress bar fill, 0 to 1.</summary>
    public readonly DataBind<float> levelValue = new(0f);

    [NonSerialized] public Action? acShowGameOver;
    [NonSerialized] public Action? acDisableBtnPause;
    [NonSerialized] public Action? acShowBlockClearIcon;
}
