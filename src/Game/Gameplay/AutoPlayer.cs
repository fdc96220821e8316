using System.Numerics;
using Engine;
using Engine.UI;
using Game.Shell;
using Tarnel;

namespace Game.Gameplay;

/// <summary>
/// The scripted player: kept across scene loads, it presses the screen's buttons and throws flicks at the nets not
/// yet cleared, all through the pointer input, as a player would. It reports each level of the run as it ends.
/// </summary>
public sealed class AutoPlayer : TarnelComponent
{
    /// <summary>Seconds between the end of one throw at a net and the next throw at the same net.</summary>
    public const float SameNetGap = 0.6f;

    private enum Phase { WaitMenu, Playing, WaitPanel, Leaving }

    [NonSerialized] private Phase _phase;
    [NonSerialized] private int _level;
    [NonSerialized] private float _levelTime;
    [NonSerialized] private bool _ended, _complete, _panelShown;
    [NonSerialized] private FlickPlanner.Flick _flick;
    [NonSerialized] private int _frame = -1;
    [NonSerialized] private float _wait;
    [NonSerialized] private readonly Dictionary<NetController, float> _lastThrow = new();
    [NonSerialized] private GamePlayUIController? _hooked;
    [NonSerialized] private GamePlayUI? _ui;
    [NonSerialized] private float _lastAny = float.NegativeInfinity;

    public static AutoPlayer Create()
    {
        var obj = new SceneObject("AutoPlayer");
        DontDestroyOnLoad(obj);
        return obj.AddComponent<AutoPlayer>();
    }

    protected override void OnEnable()
    {
        GamePlayUI.WinPanelShown += OnPanel;
        GamePlayUI.GameOverShown += OnPanel;
    }

    protected override void OnDisable()
    {
        GamePlayUI.WinPanelShown -= OnPanel;
        GamePlayUI.GameOverShown -= OnPanel;
    }

    private void OnPanel() => _panelShown = true;

    private void Hook()
    {
        var c = GamePlayUIController.Instance;
        if (ReferenceEquals(c, _hooked)) return;
        c.LevelCompleted += () => End(true);
        c.GameOver += () => End(false);
        _hooked = c;
    }

    private void End(bool complete)
    {
        if (_phase != Phase.Playing || _ended) return;
        _ended = true;
        _complete = complete;
        AutoplayRun.Report(_level, complete, _levelTime);
        _phase = Phase.WaitPanel;
        _frame = -1;
    }

    protected override void Update()
    {
        if (_frame >= 0)
        {
            Swipe();
            return;
        }
        if (_ui == null || !_ui.IsAlive) _ui = EngineObject.FindObjectOfType<GamePlayUI>();
        var ui = _ui;
        if (ui == null || !GameplayManager.IsAvailabel) return;
        Hook();
        var gm = GameplayManager.Instance;
        switch (_phase)
        {
            case Phase.WaitMenu:
                if (gm.gameState == GAME_STATE.PLAYING)
                {
                    _wait = 0;
                    Begin(); // started from the menu, or by itself after a retry
                    return;
                }
                if (ui.btnStart == null || !ui.btnStart.SceneObject.ActiveInHierarchy) return;
                if ((_wait += Time.UnscaledDeltaTime) < 0.5f) return; // let the menu be seen
                _wait = 0;
                Tap(ui.btnStart.SceneObject);
                break;
            case Phase.Playing:
                if (gm.gameState == GAME_STATE.PAUSING && ui.btnPlay != null && ui.btnPlay.SceneObject.ActiveInHierarchy)
                {
                    Tap(ui.btnPlay.SceneObject);
                    return;
                }
                _levelTime += Time.DeltaTime;
                if (_levelTime > AutoplayRun.LevelTimeLimit) End(false);
                else Throw(gm);
                break;
            case Phase.WaitPanel:
                if (!_panelShown) return;
                if ((_wait += Time.UnscaledDeltaTime) < (Application.IsHeadless ? 0.6f : 2.5f)) return; // the demo lets the panel be seen
                _wait = 0;
                Leave(ui);
                break;
            case Phase.Leaving:
                break;
        }
    }

    private void Begin()
    {
        _level = StorageUserInfo.Instance.Level.Value;
        _levelTime = 0;
        _ended = _panelShown = false;
        _lastThrow.Clear();
        _phase = Phase.Playing;
    }

    private void Leave(GamePlayUI ui)
    {
        if (AutoplayRun.IsFinished(_level))
        {
            _phase = Phase.Leaving;
            Application.Quit();
            return;
        }
        if (!_complete) StorageUserInfo.Instance.Level.Value = _level + 1; // a failed level is passed over
        var home = _complete ? ui.winBtnHome : ui.btnGameOverHome;
        if (home == null) return;
        Tap(home.SceneObject);
        _phase = Phase.WaitMenu;
    }

    /// <summary>A press and release at the centre of an element, over two frames.</summary>
    private void Tap(SceneObject element)
    {
        var at = LayoutRect.Of(element).ScreenRect.Center;
        _flick = new FlickPlanner.Flick(at, at, 1, Vector3.Zero, 1);
        _frame = 0;
        Swipe();
    }

    /// <summary>In the window the player is a demo: it lets the tutorial be seen before the first throw and pauses between throws.</summary>
    private static float DemoPause(bool first) => Application.IsHeadless ? 0 : first ? 1.6f : 0.35f;

    private void Throw(GameplayManager gm)
    {
        if (_levelTime < DemoPause(true) || Time.Elapsed - _lastAny < DemoPause(false)) return;
        var hand = HandController.Instance;
        if (gm.gameState != GAME_STATE.PLAYING || gm.mainCamera == null || hand == null) return;
        if (hand.animState != ANIM_STATE.NORMAL || hand.shootDelay > 0) return;
        float dt = MathF.Max(Time.DeltaTime, 1e-3f);
        float now = Time.Elapsed;
        foreach (var net in FlickPlanner.Nets(Block.Instance))
        {
            if (net.IsCleared) continue;
            // give a ball already on its way time to arrive before throwing at the same net again
            if (_lastThrow.TryGetValue(net.Lower, out var at) && now - at < FlickPlanner.FlightTime + SameNetGap) continue;
            var first = FlickPlanner.Plan(gm.mainCamera, net.Rim.Position, dt);
            if (first is not { } f) continue;
            float lead = (f.Frames + 1) * dt + FlickPlanner.ReleaseDelay(dt) + FlickPlanner.FlightTime;
            if (FlickPlanner.ObstacleInTheWay(net, lead)) continue;
            if (FlickPlanner.Plan(gm.mainCamera, FlickPlanner.PredictRim(net, lead, dt), dt) is not { } flick) continue;
            _lastThrow[net.Lower] = now;
            _lastAny = now;
            _flick = flick;
            _frame = 0;
            Swipe();
            return;
        }
    }

    private void Swipe()
    {
        if (_frame == 0) Input.QueuePointerDown(_flick.From);
        else if (_frame < _flick.Frames) Input.QueuePointerMove(Vector2.Lerp(_flick.From, _flick.To, _frame / (float)_flick.Frames));
        else
        {
            Input.QueuePointerUp(_flick.To);
            _frame = -1;
            return;
        }
        _frame++;
    }
}
