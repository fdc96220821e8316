using Tarnel;

namespace Game.Shell;

/// <summary>What the gameplay screen shows; kept with its controller across reloads of the gameplay scene.</summary>
[Serializable]
public class GamePlayUIModel : AbstractData
{
    /// <summary>Coins earned in the current level, not yet in the progress store.</summary>
    public readonly DataBind<int> addedCoin = new(0);
    public readonly DataBind<int> starNumber = new(0);
    /// <summary>The level number of the title.</summary>
    public readonly DataBind<int> level = new(0);
    public readonly DataBind<bool> isLevelComplete = new(false);
    /// <summary>Refresh request of the level progress panel.</summary>
    public readonly DataBind<bool> isReloadLevelPanel = new(true);
    /// <summary>Level progress bar fill, 0 to 1.</summary>
    public readonly DataBind<float> levelValue = new(0f);
    /// <summary>True when the gameplay scene is to open with the start button.</summary>
    public bool isFirstTimeOnGameplay = true;

    [NonSerialized] public Action? acShowGameOver;
    [NonSerialized] public Action? acDisableBtnPause;
    [NonSerialized] public Action<int>? acBonusCoin;
    [NonSerialized] public Action? acShowBlockClearIcon;
}
