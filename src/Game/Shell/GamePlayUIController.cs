using Engine;
using Game.Gameplay;
using MVC;
using Tarnel;

namespace Game.Shell;

/// <summary>
/// The gameplay screen's controller, shared with the gameplay parts: loads the screen data from the progress
/// store, hears of level completion and game over and keeps the level's coins and stars until they are saved.
/// Cached by the scene manager, so it and its model outlive reloads of the gameplay scene.
/// </summary>
[CacheController]
public sealed class GamePlayUIController : Controller<GamePlayUIController, GamePlayUIModel>
{
    /// <summary>Raised by <see cref="OnLevelComplete"/> after the model is updated.</summary>
    public event Action? LevelCompleted;

    /// <summary>Raised by <see cref="OnGameOver"/> after the model's callbacks.</summary>
    public event Action? GameOver;

    private static StorageUserInfo Store => StorageUserInfo.Instance;

    public void LoadDataFromStorage()
    {
        Model.level.Value = Store.Level.Value;
        Model.addedCoin.Value = 0;
        Model.starNumber.Value = Store.Star.Value;
    }

    public int GetLevelDisplay() => Store.Level.Value;

    /// <summary>The start button's effect: the screen starts the level when it shows its menu, else play just begins.</summary>
    public void StartPlay()
    {
        var ui = EngineObject.FindObjectOfType<GamePlayUI>();
        if (ui != null && ui.IsMenuShown) ui.OnStartClicked();
        else SetPlaying();
    }

    /// <summary>The game state of the scene's owner becomes <see cref="GAME_STATE.PLAYING"/>.</summary>
    internal static void SetPlaying()
    {
        var gm = EngineObject.FindObjectOfType<GameplayManager>();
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

    public void DisableBtnPause() => Model.acDisableBtnPause?.Invoke();

    public void BonusCoin(int coin) => Model.acBonusCoin?.Invoke(coin);

    public void OnGetCoin(int coin) => Model.addedCoin.Value += coin;

    public void OnBallGetStar(int keyNumber) => Model.starNumber.Value += keyNumber;

    public void SaveCoinAndKeyWhenComplete()
    {
        Store.Coin.Value += Model.addedCoin.Value;
        Model.addedCoin.Value = 0;
        Store.Star.Value = Math.Min(Model.starNumber.Value, 3);
    }

    public void ResetGamePlayUIData()
    {
        Model.addedCoin.Value = 0;
        Model.starNumber.Value = Store.Star.Value;
        Model.isLevelComplete.Value = false;
    }

    public bool IsFirstTimeOnGameplay
    {
        get => Model.isFirstTimeOnGameplay;
        set => Model.isFirstTimeOnGameplay = value;
    }

    public void SetGrayModeForCamera(bool isGrayMode) =>
        EngineObject.FindObjectOfType<GameplayManager>()?.SetGrayModeForCamera(isGrayMode);

    /// <summary>The screen makes no notch adjustment.</summary>
    public bool IsNotchDevice() => false;
}
