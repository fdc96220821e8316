using Engine;

namespace Game;

/// <summary>
/// The gameplay screen's controller as the gameplay sees it: it loads the screen data, starts play, and hears of
/// level completion and game over. The screen's view subscribes to <see cref="Model"/> and calls
/// <see cref="StartPlay"/> from its start button.
/// </summary>
public sealed class GamePlayUIController
{
    private static GamePlayUIController? _instance;

    static GamePlayUIController() => EngineRuntime.RegisterReset(static () => _instance = null);

    public static GamePlayUIController Instance => _instance ??= new GamePlayUIController();

    public GamePlayUIModel Model { get; } = new();

    /// <summary>Raised by <see cref="OnLevelComplete"/> after the model is updated.</summary>
    public event Action? LevelCompleted;

    /// <summary>Raised by <see cref="OnGameOver"/> after the model's callbacks.</summary>
    public event Action? GameOver;

    public void LoadDataFromStorage()
    {
        var store = StorageUserInfo.Instance;
        Model.level.Value = store.Level.Value;
        Model.addedCoin.Value = 0;
        Model.starNumber.Value = store.Star.Value;
    }

    public int GetLevelDisplay() => StorageUserInfo.Instance.Level.Value;

    /// <summary>The start button's effect on the game: the level is played from now on.</summary>
    public void StartPlay()
    {
        var gm = Engine.EngineObject.FindObjectOfType<GameplayManager>();
        if (gm != null) gm.gameState = GAME_STATE.PLAYING;
    }

    public void OnLevelComplete()
    {
        Model.isLevelComplete.Value = true;
        LevelCompleted?.Invoke();
    }

    public void OnGameOver()
    {
        Model.acDisableBtnPause?.Invoke();
        Model.acShowGameOver?.Invoke();
        GameOver?.Invoke();
    }

    public void SetGrayModeForCamera(bool isGrayMode)
    {
        Engine.EngineObject.FindObjectOfType<GameplayManager>()?.SetGrayModeForCamera(isGrayMode);
    }
}
