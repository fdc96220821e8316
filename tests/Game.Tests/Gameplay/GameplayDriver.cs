using Engine;
using Game.Builders;
using Game.Gameplay;
using Game.Shell;

namespace Game.Tests.Gameplay;

/// <summary>
/// Plays the real gameplay scene headless: loads a level, presses start through the screen's seam, and throws
/// flicks through the pointer input script.
/// </summary>
internal sealed class GameplayDriver
{
    public HeadlessHost Host { get; } = new();
    public float Dt => Host.Step;
    public int LevelCompletions { get; private set; }
    public int Throws { get; private set; }

    private readonly Dictionary<NetController, int> _lastThrowAt = new();

    public GameplayDriver(int level)
    {
        GameplayScene.StartLevel = level;
        GamePlayUIController.Instance.LevelCompleted += () => LevelCompletions++;
        Host.Start(GameplayScene.Name);
        Host.RunFrames(2);
    }

    /// <summary>Replaces the level's first block by one holding <paramref name="gimmicks"/>.</summary>
    public void PlaceBlock(params GimmickInfo[] gimmicks)
    {
        var map = MapManager.Instance;
        if (Block.Instance != null) EngineObject.DestroyImmediate(Block.Instance.SceneObject);
        map.listClothes.Clear();
        var info = new BlockInfo(0, 0, 1);
        info.listGimmick.AddRange(gimmicks);
        map.currentBlockInfo = info;
        EngineObject.Instantiate(map.blockTemplate!, map.Transform).GetComponent<Block>()!.StartBlock(info, map.OnBlockComplete);
        Host.RunFrames(2);
    }

    /// <summary>Called after every frame the driver runs.</summary>
    public Action? OnFrame;

    public void Step()
    {
        Host.Frame();
        OnFrame?.Invoke();
    }

    public GameplayManager Manager => GameplayManager.Instance;
    public HandController Hand => HandController.Instance;
    public Camera Camera => Manager.mainCamera!;
    public int Frame => Time.FrameCount;

    /// <summary>The start button's effect, then the hand's first shoot delay.</summary>
    public void StartPlay()
    {
        GamePlayUIController.Instance.StartPlay();
        Host.RunFrames(2);
    }

    /// <summary>Queues <paramref name="flick"/> starting next frame and runs until it is released; returns the release frame.</summary>
    public int Swipe(FlickPlanner.Flick flick)
    {
        int up = FlickPlanner.Schedule(Host.Script, flick, Frame + 1);
        while (Frame < up) Step();
        return up;
    }

    /// <summary>Seconds from a plan made now until the ball reaches its aim, for a swipe of <paramref name="frames"/>.</summary>
    public float Lead(int frames) => (frames + 1) * Dt + FlickPlanner.ReleaseDelay(Dt) + FlickPlanner.FlightTime;

    /// <summary>The flick that drops a ball through <paramref name="net"/>, leading it when it moves; null while an obstacle is in the way.</summary>
    public FlickPlanner.Flick? Aim(FlickPlanner.NetTarget net, float strength = 1f)
    {
        var first = FlickPlanner.Plan(Camera, net.Rim.Position, Dt, strength);
        if (first is not { } f) return null;
        float lead = Lead(f.Frames);
        if (FlickPlanner.ObstacleInTheWay(net, lead)) return null;
        return FlickPlanner.Plan(Camera, FlickPlanner.PredictRim(net, lead, Dt), Dt, strength);
    }

    /// <summary>Throws at the open nets of each block until the level completes or the time runs out.</summary>
    public bool PlayToCompletion(float maxSeconds = 120f)
    {
        int end = Frame + (int)(maxSeconds / Dt);
        int done = LevelCompletions;
        _lastThrowAt.Clear();
        while (Frame < end && LevelCompletions == done)
        {
            if (Manager.gameState != GAME_STATE.PLAYING || Hand.animState != ANIM_STATE.NORMAL || Hand.shootDelay > 0)
            {
                Step();
                continue;
            }
            FlickPlanner.NetTarget? pick = null;
            foreach (var n in FlickPlanner.Nets(Block.Instance))
            {
                if (n.IsCleared) continue;
                // give a ball already on its way time to arrive before throwing at the same net again
                if (_lastThrowAt.TryGetValue(n.Lower, out var at) && Frame - at < (int)((FlickPlanner.FlightTime + 0.6f) / Dt)) continue;
                pick = n;
                break;
            }
            if (pick is not { } net || Aim(net) is not { } flick)
            {
                Step();
                continue;
            }
            _lastThrowAt[net.Lower] = Frame;
            Throws++;
            Swipe(flick);
        }
        return LevelCompletions > done;
    }
}
