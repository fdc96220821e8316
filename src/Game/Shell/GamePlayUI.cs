/*
 * Drives the gameplay screen from the menu to the end panels. Awake wires the buttons, the model's
 * actions and the bound values; Start then either shows the menu or starts the level by itself,
 * depending on the controller's IsFirstTimeOnGameplay. Model changes and actions lead to the bar,
 * the coin text, the badge, the win sequence or the game-over sequence, whose later steps hang on
 * timers and tween callbacks. Leaving a panel reloads the scene. Pausing changes both the
 * manager's gameState and the global Time.TimeScale, so each way out must restore the time scale.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Audio;
using Game.Gameplay;
using Game.Services;
using MVC;
using Tarnel;

namespace Game.Shell;

/// <summary>
/// The gameplay screen: level title, coin counter, level progress bar, the start button (the menu), pause panel,
/// win panel, game-over panel and the block-clear badge. Starts, pauses and resumes the level and runs the
/// level-complete and game-over sequences.
/// </summary>
public sealed class GamePlayUI : View<GamePlayUIController, GamePlayUIModel>
{
    public const string SceneName = "GameplayScene";

    public Label? levelText;
    public Label? levelTextShadow;
    public Label? coinText;
    public GUIButton? btnStart;
    public Image? startImg;
    public SceneObject? _settingLayout;
    public GUIButton? btnPause;
    public SceneObject? pausePanel;
    public GUIButton? btnPlay;
    public GUIButton? btnHome;
    public CanvasGroup? gameOverImg;
    public CanvasGroup? gameOverTitle;
    public GUIButton? btnGameOverHome;
    public GUIButton? btnGameOverRetry;
    public CanvasGroup? winPanel;
    public Label? winLevelName;
    public GUIButton? winBtnHome;
    public CanvasGroup? blockClearIcon;
    public Label? currentLevel;
    public Label? nextLevel;
    public Image? lineLevelImage;

    /// <summary>Raised when the win panel's level name and home button are shown.</summary>
    public static event Action? WinPanelShown;

    /// <summary>Raised when the game-over panel's buttons are shown.</summary>
    public static event Action? GameOverShown;

    /// <summary>
    /// Static events outlive the scene's views, so an engine reset clears them; otherwise old
    /// subscribers would still be called.
    /// </summary>
    static GamePlayUI() => EngineRuntime.RegisterReset(static () =>
    {
        WinPanelShown = null;
        GameOverShown = null;
    });

    private static StorageUserInfo Store => StorageUserInfo.Instance;

    public override bool IsDestroyOnHide => false;

    /// <summary>
    /// Hides the panels and buttons before the bindings are made, so that bound handlers work on a
    /// screen in its starting state.
    /// </summary>
    protected override void Awake()
    {
        SetAction(btnStart, OnStartClicked);
        SetAction(btnPause, OnPauseClicked);
        SetAction(btnPlay, OnPlayContinueClicked);
        SetAction(btnHome, OnBackToMenuClicked);
        SetAction(btnGameOverHome, OnBackToMenuClicked);
        SetAction(winBtnHome, OnBackToMenuClicked);
        SetAction(btnGameOverRetry, OnReRunClicked);

        pausePanel?.SetActive(false);
        btnPause?.SetVisible(false);
        btnGameOverHome?.SetVisible(false);
        winBtnHome?.SetVisible(false);
        gameOverTitle?.SceneObject.SetActive(false);
        gameOverImg?.SceneObject.SetActive(false);
        btnGameOverRetry?.SetVisible(false);

        var m = Model;
        // These four handlers are removed again in OnDestroy; add or remove them in both places
        // together.
        m.acShowGameOver += ShowGameOverView;
        m.acDisableBtnPause += DisableBtnPauseActive;
        m.acBonusCoin += OnBonusCoin;
        m.acShowBlockClearIcon += ShowBlockClearIcon;

        RunAnimBtnStart();

        // Works as a signal: the value is ignored, and the labels are read from the store. At
        // level 4 they show 4 and 5.
        Bind(m.isReloadLevelPanel, _ =>
        {
            if (currentLevel != null) currentLevel.Text = Store.Level.Value.ToString(CultureInfo.InvariantCulture);
            if (nextLevel != null) nextLevel.Text = (Store.Level.Value + 1).ToString(CultureInfo.InvariantCulture);
            // The forced notification empties the bar even when levelValue is already 0.
            m.levelValue.SetValueAndForceNotify(0);
        });
        Bind(m.levelValue, OnLevelValue);
        Bind(Store.Coin, _ => SetCoinText());
        Bind(m.addedCoin, _ => SetCoinText());
        // Only true starts the sequence, which sets the value back to false itself; that second
        // change passes through here without effect.
        Bind(m.isLevelComplete, complete => { if (complete) ShowLevelComplete(true); });
        Bind(m.level, SetLevelText);

        // the back key: pause while playing, continue while paused, home from the end panels
        if (btnPause != null) Backable.Subscribe(btnPause.SceneObject, OnPauseClicked, true);
        if (pausePanel != null) Backable.Subscribe(pausePanel, OnPlayContinueClicked, true);
    }

    protected override void Start()
    {
        // Takes back the extra stars without going below zero: 5 stars with 2 extra leave 3, 1
        // with 2 leaves 0. ExtraStar is then cleared so the next scene load does not subtract it
        // again.
        Store.Star.Value = Math.Max(0, Store.Star.Value - Store.ExtraStar.Value);
        Store.ExtraStar.Value = 0;
        Model.isReloadLevelPanel.Value = true;
        UICamera.Instance?.ShowStageCompleteEffect(false);
        // The flag decides what a reloaded scene does: true after going home, so the menu waits
        // for a tap; false after a retry, so the level starts by itself after a quarter of a
        // second.
        if (Controller.IsFirstTimeOnGameplay)
        {
            btnStart?.SetVisible(true);
            _settingLayout?.SetActive(true);
            return;
        }
        btnStart?.SetVisible(false);
        _settingLayout?.SetActive(false);
        this.ActionWaitTime(0.25f, OnStartClicked);
    }

    protected override void Update()
    {
        // IsMenuShown has already ruled out a null btnStart, which is why the null-forgiving mark
        // holds here.
        if (IsMenuShown && btnStart!.EngineButton is { } b && b.IsInteractable()) StartupTimes.StartButtonReady();
    }

    protected override void OnDestroy()
    {
        // Detaches the handlers so that the model does not call into a destroyed view, and stops
        // the routines still running, such as the coin count.
        var m = Model;
        m.acShowGameOver -= ShowGameOverView;
        m.acDisableBtnPause -= DisableBtnPauseActive;
        m.acBonusCoin -= OnBonusCoin;
        m.acShowBlockClearIcon -= ShowBlockClearIcon;
        StopAllRoutines();
    }

    /// <summary>Losing the window's focus while playing pauses, as a phone's home button would.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        // The playing check keeps a focus loss from opening the pause panel over the menu or an
        // end panel.
        if (!focused && IsPlaying) OnPauseClicked();
    }

    private static bool IsPlaying => GameplayManager.IsAvailabel && GameplayManager.Instance.gameState == GAME_STATE.PLAYING;

    /// <summary>Runs a call into the ads or analytics services; a failure there is logged and the screen carries on.</summary>
    private static bool Safe(Action call, string what)
    {
        // The result tells the caller whether the call returned normally, so a flow that waits for
        // a callback, as in OnBackToMenuClicked, can go on without it.
        try
        {
            call();
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("The screen could not reach " + what + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Assigns instead of adding, so a button has one action at a time; a button missing from the
    /// layout is skipped.
    /// </summary>
    private static void SetAction(GUIButton? button, Action action)
    {
        if (button != null) button.onClick = action;
    }

    private void OnLevelValue(float value)
    {
        if (lineLevelImage == null) return;
        var bar = lineLevelImage;
        // Stops the previous fill first; two tweens on one bar would both write FillAmount.
        Tween.Kill(bar);
        // Zero or less empties the bar at once, so a new level does not show it running backwards.
        // Other values glide from the current fill in half a second.
        if (value <= 0)
        {
            bar.FillAmount = 0;
            return;
        }
        Tween.Value(bar, bar.FillAmount, value, 0.5f, v => bar.FillAmount = v);
    }

    public void SetCoinText()
    {
        // Shows stored plus not yet stored coins: 100 in the store and 20 added read as 120.
        if (coinText != null) coinText.Text = (Store.Coin.Value + Model.addedCoin.Value).ToString(CultureInfo.InvariantCulture);
    }

    public void SetLevelText(int level)
    {
        if (levelText == null) return;
        levelText.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        if (levelTextShadow != null) levelTextShadow.Text = levelText.Text;
    }

    /// <summary>The start button's image pulses between 1.21 and 1.1 times its size while it exists.</summary>
    public void RunAnimBtnStart()
    {
        // Each finished pulse calls this method again, so this check is what ends the loop once
        // the image is gone.
        if (startImg == null || !startImg.IsAlive) return;
        var t = startImg.Transform;
        Tween.Scale(t, 1.21f, 0.75f).OnComplete(() =>
        {
            if (startImg == null || !startImg.IsAlive) return;
            Tween.Scale(t, 1.1f, 0.75f).OnComplete(RunAnimBtnStart);
        });
    }

    public void OnStartContinue() => OnStartClicked();

    /// <summary>Whether the start button (the menu) is showing.</summary>
    public bool IsMenuShown => btnStart != null && btnStart.SceneObject.ActiveInHierarchy;

    public void OnStartClicked()
    {
        // Start calls this through a timer, and the view may have been destroyed in the meantime.
        if (!IsAlive) return;
        btnPause?.SetVisible(true);
        btnStart?.SetVisible(false);
        _settingLayout?.SetActive(false);
        Model.isReloadLevelPanel.Value = true;
        // Cleared here so that a later reload, such as a retry, skips the menu.
        Controller.IsFirstTimeOnGameplay = false;
        GamePlayUIController.SetPlaying();
        // The swipe guide is shown only on level 1.
        if (Store.Level.Value == 1 && GameplayManager.IsAvailabel)
            GameplayManager.Instance.ShowGuideSwipeByTwoPoint(new Vector3(0, 1.8f, 7.6f), new Vector3(0, 2.1f, 7.6f));
        // The ad and analytics calls come last and are wrapped, so play has already begun if
        // either fails.
        Safe(static () => AdsController.Instance.ShowInterstitialAdsInGameplay(), "the in-play interstitials");
        Safe(static () => AnalyticController.Instance.TrackingLevelStart(), "the level start event");
    }

    public void OnPauseClicked()
    {
        // Also reached through focus loss and the back key, not just the button.
        btnPause?.SetVisible(false);
        pausePanel?.SetActive(true);
        if (GameplayManager.IsAvailabel) GameplayManager.Instance.gameState = GAME_STATE.PAUSING;
        Time.TimeScale = 0;
    }

    public void OnPlayContinueClicked()
    {
        // Undoes OnPauseClicked step by step; the time scale and gameState have to change
        // together, or the level would stand still while marked as playing.
        Time.TimeScale = 1;
        pausePanel?.SetActive(false);
        btnPause?.SetVisible(true);
        if (GameplayManager.IsAvailabel) GameplayManager.Instance.gameState = GAME_STATE.PLAYING;
    }

    public void OnReRunClicked()
    {
        // TimeScale is global and would carry over into the reloaded scene. IsFirstTimeOnGameplay
        // is left alone, so the level restarts without the menu.
        Time.TimeScale = 1;
        Controller.ResetGamePlayUIData();
        ReloadGameScene();
    }

    public void OnBackToMenuClicked()
    {
        Time.TimeScale = 1;
        bool gone = false;
        void Home()
        {
            // Home may be reached twice, from the ad's callback and from the fallback below if the
            // call throws after invoking it; the flag lets only the first run reset and reload.
            if (gone) return;
            gone = true;
            Controller.IsFirstTimeOnGameplay = true;
            Controller.ResetGamePlayUIData();
            ReloadGameScene();
        }
        // The ad controller is handed Home as its callback. Only when the call throws is Home run
        // directly, so an ad failure does not trap the player on the panel.
        if (!Safe(() => AdsController.Instance.ShowInterstitialAdsInComplete(Home), "the interstitial before the menu")) Home();
    }

    public void OnBtnNextLevelClicked() => SceneManager.LoadScene(SceneName);

    public void ReloadGameScene() => SceneManager.LoadScene(SceneName);

    public void DisableBtnPauseActive() => btnPause?.SetVisible(false);

    public void ShowLevelComplete(bool isLevelComplete)
    {
        // The sequence runs in steps: the grey camera at 0.5 seconds, the empty win panel at 1
        // second, and the level name with the home button at 2 seconds.
        if (!isLevelComplete) return;
        Safe(static () => AdsController.Instance.CancelWaitingShowInterAdsInGameplay(), "the in-play interstitial wait");
        if (GameplayManager.IsAvailabel) GameplayManager.Instance.HideGuide();
        // Disabled until the last step, so the player cannot leave before the level has been
        // counted up.
        winBtnHome?.SetEnable(false);
        btnPause?.SetVisible(false);
        this.ActionWaitTime(0.5f, () => Controller.SetGrayModeForCamera(true));
        this.ActionWaitTime(1f, () =>
        {
            var frame = winLevelName?.Transform.Parent?.SceneObject;
            winLevelName?.SceneObject.SetActive(false);
            frame?.SetActive(false);
            winBtnHome?.SetVisible(false);
            if (winPanel != null)
            {
                winPanel.SceneObject.SetActive(true);
                winPanel.Alpha = 0;
            }
            // Reset so that completing another level is again a change from false to true, which
            // the binding in Awake reacts to.
            Model.isLevelComplete.Value = false;
            // The event is sent before the level goes up, so it is tracked while the store still
            // holds the finished level.
            Safe(static () => AnalyticController.Instance.TrackingLevelCompleted(), "the level completed event");
            Store.Level.Value += 1;
            if (winPanel != null) Tween.Alpha(winPanel, 1, 0.5f);
            this.ActionWaitTime(1f, () =>
            {
                frame?.SetActive(true);
                if (winLevelName != null)
                {
                    // The store was raised a second earlier, so one is taken off: finishing level
                    // 4 stores 5 and shows "Level 4".
                    winLevelName.Text = "Level " + (Store.Level.Value - 1).ToString(CultureInfo.InvariantCulture);
                    winLevelName.SceneObject.SetActive(true);
                    Pop(winLevelName.Transform.Parent ?? winLevelName.Transform);
                }
                winBtnHome?.SetVisible(true);
                winBtnHome?.SetEnable(true);
                if (winBtnHome != null)
                {
                    Pop(winBtnHome.Transform);
                    // Back is bound only now that the button is shown, so the key cannot cut the
                    // sequence short.
                    Backable.Subscribe(winBtnHome.SceneObject, OnBackToMenuClicked, true);
                }
                WinPanelShown?.Invoke();
            });
        });
    }

    /// <summary>Grows an element in from 60 % with a slight overshoot.</summary>
    private static void Pop(Transform t)
    {
        t.LocalScale = new Vector3(0.6f);
        Tween.Scale(t, 1f, 0.35f).SetEase(Ease.OutBack);
    }

    public void ShowGameOverView()
    {
        // Block id 0 is reported when there is no block or it has no info.
        int blockId = Block.Instance?.blockInfo?.blockID ?? 0;
        Safe(() => AnalyticController.Instance.TrackingLevelFail(blockId), "the level fail events");
        Safe(static () => AdsController.Instance.CancelWaitingShowInterAdsInGameplay(), "the in-play interstitial wait");
        if (GameplayManager.IsAvailabel) GameplayManager.Instance.HideGuide();
        btnGameOverHome?.SetVisible(false);
        btnGameOverRetry?.SetVisible(false);
        gameOverTitle?.SceneObject.SetActive(false);
        // Tracking, the ad cancel and the guide are handled before this point and happen even
        // without a panel; the fades and GameOverShown do not.
        if (gameOverImg == null) return;
        gameOverImg.SceneObject.SetActive(true);
        gameOverImg.Alpha = 0;
        Tween.Alpha(gameOverImg, 1, 0.35f).OnComplete(() =>
        {
            if (gameOverTitle == null) return;
            var title = gameOverTitle;
            title.Alpha = 0;
            Tween.Alpha(title, 1, 0.35f);
            title.SceneObject.SetActive(true);
            var rect = title.LayoutRect;
            var p = rect.AnchoredPosition;
            // The resting place is kept in p; the title starts 200 units away and slides back to
            // it, so repeated showings do not shift it.
            rect.AnchoredPosition = p + new Vector2(0, 200);
            Tween.Value(title, rect.AnchoredPosition, p, 0.5f, v => rect.AnchoredPosition = v).OnComplete(() =>
            {
                // The buttons appear only when the slide ends, about 0.35 + 0.5 = 0.85 seconds
                // after the panel opens.
                btnGameOverHome?.SetVisible(true);
                btnGameOverRetry?.SetVisible(true);
                if (btnGameOverHome != null) Backable.Subscribe(btnGameOverHome.SceneObject, OnBackToMenuClicked, true);
                GameOverShown?.Invoke();
            });
        });
    }

    public void ShowBlockClearIcon()
    {
        if (blockClearIcon == null || !blockClearIcon.IsAlive) return;
        var badge = blockClearIcon;
        Tween.Kill(badge.SceneObject);
        // Position, size and opacity are set anew, so each showing starts alike. The badge shrinks
        // from 5 to 1 in half a second, then fades for another half and is hidden.
        badge.LayoutRect.AnchoredPosition = Vector2.Zero;
        badge.SceneObject.SetActive(true);
        badge.Transform.LocalScale = new Vector3(5);
        badge.Alpha = 0;
        Tween.Alpha(badge, 1, 0.5f);
        Tween.Scale(badge.Transform, 1f, 0.5f).SetEase(Ease.OutCubic).OnComplete(() =>
            Tween.Alpha(badge, 0, 0.5f).OnComplete(() => badge.SceneObject.SetActive(false)));
    }

    /// <summary>Counts the coin display up by <paramref name="increaseNumber"/> in 20 fixed steps, then saves the coins and the level.</summary>
    public void OnBonusCoin(int increaseNumber)
    {
        SceneObject.SetActive(true);
        StartRoutine(CountUp(increaseNumber));
    }

    private IEnumerator CountUp(int increaseNumber)
    {
        int current = Model.addedCoin.Value + Store.Coin.Value;
        int target = current + increaseNumber;
        int steps = 20;
        // Whole-number division: a bonus of 50 steps by 2, and one below 20 steps by 0, so the
        // display jumps only at the end.
        current += increaseNumber / 20;
        while (true)
        {
            if (coinText != null) coinText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", current);
            steps--;
            // Sounds five times, when steps is 16, 12, 8, 4 and 0.
            if (steps % 4 == 0 && SoundManager.IsAvailabel) SoundManager.Instance.PlaySFX(SoundName.ITEM_GET);
            yield return new WaitForSeconds(Time.FixedDeltaTime);
            if (steps <= 0) break;
            // After the 19th pass the exact target replaces the running sum, making up for the
            // rounding: a bonus of 50 shows +38, then +50 on the last pass. The model gets the
            // full amount once, here.
            if (steps == 1)
            {
                current = target;
                Model.addedCoin.Value += increaseNumber;
            }
            else current += increaseNumber / 20;
        }
        // Runs after the last pass, when addedCoin already holds the bonus; a count stopped
        // earlier by OnDestroy does not get this far.
        Controller.SaveCoinAndKeyWhenComplete();
        Store.Level.Value += 1;
    }
}
