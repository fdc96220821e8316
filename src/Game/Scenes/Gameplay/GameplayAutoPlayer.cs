using System.Numerics;
using Engine;

namespace Game.Scenes.Gameplay;

/// <summary>Self-play for demonstrations: presses start, then swipes well-aimed flicks at the open nets.</summary>
public sealed class GameplayAutoPlayer : Component
{
    public float StartAfter = 0.5f;
    /// <summary>Seconds between the end of one swipe and the start of the next.</summary>
    public float Gap = 0.9f;

    [NonSerialized] private float _clock;
    [NonSerialized] private float _next;
    [NonSerialized] private FlickPlanner.Flick _flick;
    [NonSerialized] private int _frame = -1;
    [NonSerialized] private int _turn;
    [NonSerialized] private float _held;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        var gm = GameplayManager.Instance;
        if (gm.gameState == GAME_STATE.PREPARING)
        {
            if (_clock < StartAfter) return;
            GamePlayUIController.Instance.StartPlay();
            // the hand takes flicks only once its first shoot delay has passed
            _next = _clock + 0.1f;
            return;
        }
        if (_frame >= 0)
        {
            Swipe();
            return;
        }
        if (gm.gameState != GAME_STATE.PLAYING || _clock < _next || gm.mainCamera == null) return;
        var nets = FlickPlanner.Nets(Block.Instance);
        int open = 0;
        foreach (var n in nets) if (!n.IsCleared) open++;
        if (open == 0) return;
        var target = nets[0];
        int k = _turn % open;
        foreach (var n in nets)
        {
            if (n.IsCleared) continue;
            if (k-- == 0) { target = n; break; }
        }
        float dt = MathF.Max(Time.DeltaTime, 1e-3f);
        var first = FlickPlanner.Plan(gm.mainCamera, target.Rim.Position, dt);
        if (first is not { } f) return;
        float lead = (f.Frames + 1) * dt + FlickPlanner.ReleaseDelay(dt) + FlickPlanner.FlightTime;
        if (FlickPlanner.ObstacleInTheWay(target, lead)) return;
        var at = FlickPlanner.PredictRim(target, lead, dt);
        if (FlickPlanner.Plan(gm.mainCamera, at, dt) is not { } flick) return;
        _flick = flick;
        _frame = 0;
        _turn++;
        Swipe();
    }

    private void Swipe()
    {
        // the hand times the touch from the frame the press arrives to the last frame it is held
        if (_frame > 0) _held += Time.DeltaTime;
        if (_frame == 0)
        {
            _held = 0;
            Input.QueuePointerDown(_flick.From);
        }
        else if (_frame < _flick.Frames) Input.QueuePointerMove(Vector2.Lerp(_flick.From, _flick.To, _frame / (float)_flick.Frames));
        else
        {
            // frames of uneven length: release where the swipe's length gives the planned strength for the time it took
            float dy = _flick.Multiply * _held * 2f * Screen.Height;
            Input.QueuePointerUp(new Vector2(_flick.To.X, _flick.From.Y - dy));
            _frame = -1;
            _next = _clock + Gap;
            return;
        }
        _frame++;
    }
}
