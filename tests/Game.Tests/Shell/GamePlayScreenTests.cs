/*
 * Plays the gameplay screen on a headless host and checks what is shown, together with the game
 * state and the stored values. Most tests call Open, which stores the level, starts the gameplay
 * scene and runs two frames, and then press buttons through Click, which taps the centre of the
 * button and runs three frames. Animations and delays move on only as the host runs frames. Ui
 * looks up the screen on every use, so a reference kept in a local variable still points to the
 * old screen after a scene change.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Builders;
using Game.Gameplay;
using Game.Shell;
using Game.Tests.Gameplay;
using Tarnel;

namespace Game.Tests.Shell;

/// <summary>The gameplay screen: the menu, starting, pausing, the end panels and the coin count-up, played through the pointer.</summary>
[Collection("Engine")]
public sealed class GamePlayScreenTests : ShellFixture
{
    [Fact]
    public void The_intro_is_the_first_scene_and_opens_the_gameplay_scene_after_2_s()
    {
        // No scene name is passed, so the host picks the first scene itself, whereas Open names
        // the gameplay scene.
        Host.Start();
        Host.RunFrames(2);
        Assert.Equal(IntroScene.Name, SceneManager.ActiveScene.Name);
        var logo = EngineObject.FindObjectOfType<IntroView>()!.logo!;
        Host.RunFor(0.6f);
        Assert.Equal(1f, logo.Alpha, 2);
        // 0.6 s and 1.2 s make 1.8 s, so the intro must still be open; the next 0.4 s makes 2.2 s
        // and crosses the 2 s limit.
        Host.RunFor(1.2f);
        Assert.Equal(IntroScene.Name, SceneManager.ActiveScene.Name);
        Host.RunFor(0.4f);
        Assert.Equal(GameplayScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(Shown(Ui.btnStart));
    }

    [Fact]
    public void Launch_shows_the_start_button_and_settings_level_1_and_no_coins()
    {
        var ui = Open();
        Assert.True(Shown(ui.btnStart));
        Assert.True(ui._settingLayout!.ActiveInHierarchy);
        Assert.False(Shown(ui.btnPause));
        Assert.False(ui.pausePanel!.ActiveInHierarchy);
        Assert.Equal("Level 1", ui.levelText!.Text);
        Assert.Equal("Level 1", ui.levelTextShadow!.Text);
        Assert.Equal("0", ui.coinText!.Text);
        Assert.Equal(("1", "2"), (ui.currentLevel!.Text, ui.nextLevel!.Text));
        Assert.Equal(GAME_STATE.PREPARING, Manager.gameState);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Start_shows_the_swipe_guide_on_level_1_only(int level, bool guide)
    {
        var ui = Open(level);
        Click(ui.btnStart!);
        Assert.Equal(GAME_STATE.PLAYING, Manager.gameState);
        Assert.False(Shown(ui.btnStart));
        Assert.False(ui._settingLayout!.ActiveInHierarchy);
        Assert.True(Shown(ui.btnPause));
        Assert.False(ui.Controller.IsFirstTimeOnGameplay);
        // The flag and the guide text must agree: both on for level 1, both off for level 2.
        Assert.Equal(guide, GuideController.Instance!.IsShowing);
        Assert.Equal(guide, Shown(GuideController.Instance.textGuide));
    }

    [Fact]
    public void Pause_and_continue_set_the_time_scale_and_the_state()
    {
        var ui = Open(2);
        Click(ui.btnStart!);
        Click(ui.btnPause!);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(GAME_STATE.PAUSING, Manager.gameState);
        Assert.True(ui.pausePanel!.ActiveInHierarchy);
        Assert.False(Shown(ui.btnPause));

        // The press has to work at time scale 0, because this button is the way out of the pause.
        Click(ui.btnPlay!);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GAME_STATE.PLAYING, Manager.gameState);
        Assert.False(ui.pausePanel.ActiveInHierarchy);
        Assert.True(Shown(ui.btnPause));
    }

    [Fact]
    public void Escape_pauses_while_playing_and_continues_while_paused_and_losing_focus_pauses()
    {
        // The fixture only registers the game, so what Program.Configure sets up has to be added
        // before the scene opens.
        Program.Configure(new ProgramOptions { Headless = true });
        var ui = Open(2);
        Click(ui.btnStart!);
        // The key is scripted for the coming frame, so the three frames run next include the press
        // and leave time for its effect.
        Host.Script.KeyPress(Time.FrameCount + 1, KeyCode.Escape);
        Host.RunFrames(3);
        Assert.Equal(GAME_STATE.PAUSING, Manager.gameState);
        Host.Script.KeyPress(Time.FrameCount + 1, KeyCode.Escape);
        Host.RunFrames(3);
        Assert.Equal(GAME_STATE.PLAYING, Manager.gameState);
        Assert.Equal(1f, Time.TimeScale);

        // The pause must take hold inside the broadcast itself, as no frame runs before the
        // checks.
        EngineLoop.BroadcastFocus(false);
        Assert.Equal(GAME_STATE.PAUSING, Manager.gameState);
        Assert.True(ui.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void After_a_completed_level_the_win_panel_names_it_and_home_opens_the_next_level_with_the_start_button()
    {
        // The driver brings its own host, so frames and taps in this test go through d.Host and
        // not through the fixture's Host.
        var d = new GameplayDriver(1);
        // With no start level set, the scene opened by Home follows the stored level, which is 2
        // by then.
        GameplayScene.StartLevel = null;
        int shown = 0;
        GamePlayUI.WinPanelShown += () => shown++;
        d.StartPlay();
        Assert.True(d.PlayToCompletion(40));
        // The panel may appear some frames after completion, so the wait is on its event, for a
        // bounded run.
        Assert.True(d.Host.RunUntil(() => shown > 0, 400));
        var ui = Ui;
        Assert.True(Shown(ui.winPanel));
        Assert.Equal("Level 1", ui.winLevelName!.Text);
        // The stored level has already moved on to 2 while the panel still names the finished
        // level 1.
        Assert.Equal(2, Store.Level.Value);
        Assert.True(ui.winBtnHome!.EngineButton!.IsInteractable());

        // Click would run the fixture's host, so the tap is scripted by hand on the driver's host.
        d.Host.Script.Tap(Time.FrameCount + 1, LayoutRect.Of(ui.winBtnHome.SceneObject).ScreenRect.Center);
        d.Host.RunFrames(4);
        var next = Ui;
        Assert.NotSame(ui, next);
        Assert.True(Shown(next.btnStart));
        Assert.Equal("Level 2", next.levelText!.Text);
        Assert.Equal(GAME_STATE.PREPARING, GameplayManager.Instance.gameState);
    }

    [Fact]
    public void Game_over_shows_its_panel_in_steps_and_retry_starts_the_level_by_itself_after_a_quarter_second()
    {
        var ui = Open(2);
        Click(ui.btnStart!);
        int shown = 0;
        GamePlayUI.GameOverShown += () => shown++;
        // The controller is told directly that the game is over, so no losing shot has to be
        // played.
        ui.Controller.OnGameOver();
        Assert.False(Shown(ui.btnPause));
        Assert.True(Shown(ui.gameOverImg));
        Assert.False(Shown(ui.btnGameOverRetry));
        // The terms add up to 0.95 s, by which time the title is opaque and the event has been
        // raised exactly once.
        Host.RunFor(0.35f + 0.5f + 0.1f);
        Assert.Equal(1, shown);
        Assert.True(Shown(ui.gameOverTitle));
        Assert.Equal(1f, ui.gameOverTitle!.Alpha, 2);

        Click(ui.btnGameOverRetry!);
        var again = Ui;
        Assert.NotSame(ui, again);
        Assert.False(Shown(again.btnStart));
        // The two waits bracket the quarter second: still preparing after 0.2 s, playing after 0.3
        // s, with no press on a start button.
        Host.RunFor(0.2f);
        Assert.Equal(GAME_STATE.PREPARING, GameplayManager.Instance.gameState);
        Host.RunFor(0.1f);
        Assert.Equal(GAME_STATE.PLAYING, GameplayManager.Instance.gameState);
    }

    [Fact]
    public void A_coin_count_up_of_45_from_100_shows_nineteen_steps_of_2_then_145_and_saves()
    {
        var ui = Open(3);
        Store.Coin.Value = 100;
        var seen = new List<string>();
        ui.OnBonusCoin(45);
        // A text is recorded only when it differs from the last one, so frames without a change
        // add nothing. The first reading comes before the first frame, so 102 must already be on
        // screen when OnBonusCoin returns.
        for (int i = 0; i < 120; i++)
        {
            if (seen.Count == 0 || seen[^1] != ui.coinText!.Text) seen.Add(ui.coinText!.Text);
            Host.Frame();
        }
        // Nineteen steps of 2 lead from 100 to 138, and the last step adds the remaining 7 to land
        // on 145.
        var expected = Enumerable.Range(1, 19).Select(k => (100 + 2 * k).ToString(CultureInfo.InvariantCulture)).Append("145");
        Assert.Equal(expected, seen);
        Assert.Equal(145, Store.Coin.Value);
        Assert.Equal(0, ui.Model.addedCoin.Value);
        // The save at the end of the count-up also moves the stored level from 3 to 4.
        Assert.Equal(4, Store.Level.Value);
    }

    [Fact]
    public void A_view_destroyed_during_the_count_up_saves_nothing()
    {
        var ui = Open(3);
        Store.Coin.Value = 100;
        ui.OnBonusCoin(45);
        Host.RunFrames(5);
        // Five frames leave the count-up unfinished. The 60 frames after the view is destroyed
        // give a surviving animation time to reach its save, which would change both the coins and
        // the level.
        EngineObject.Destroy(ui.SceneObject);
        Host.RunFrames(60);
        Assert.Equal(100, Store.Coin.Value);
        Assert.Equal(3, Store.Level.Value);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    public void Saving_at_completion_adds_the_coins_and_keeps_at_most_3_stars(int stars, int stored)
    {
        Open(1);
        var c = GamePlayUIController.Instance;
        Store.Coin.Value = 10;
        c.OnGetCoin(7);
        c.Model.starNumber.Value = stars;
        c.SaveCoinAndKeyWhenComplete();
        // 10 stored coins and 7 collected ones make 17. Five stars are stored as 3, while two stay
        // 2. The collected amount returns to 0, so the same coins are not counted again by a later
        // save.
        Assert.Equal((17, stored, 0), (Store.Coin.Value, Store.Star.Value, c.Model.addedCoin.Value));
    }

    [Fact]
    public void The_block_clear_badge_grows_in_from_five_times_and_fades_away()
    {
        var ui = Open(2);
        ui.Model.acShowBlockClearIcon!.Invoke();
        var badge = ui.blockClearIcon!;
        Assert.True(Shown(badge));
        Assert.Equal(5f, badge.Transform.LocalScale.X);
        // The scale falls from 5 to 1 within 0.55 s, and the badge is hidden once 1.15 s have
        // passed.
        Host.RunFor(0.55f);
        Assert.Equal(1f, badge.Transform.LocalScale.X, 2);
        Host.RunFor(0.6f);
        Assert.False(Shown(badge));
    }
}
