/*
 * Reads two grid locations from the placement's detail and drives the net between their positions.
 * LoadInfo fills listTarget, which Update needs before it moves anything and which MoverGoal reads
 * in its Start. Update then alternates between MOVE and WAIT, flips indexTarget after each pause,
 * and holds the net still whenever the game is not PLAYING.
 */
using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>A net that shuttles between two grid locations while the game is playing, pausing briefly at each.</summary>
public abstract class GimmickMover : GimmickBase
{
    public enum STATE
    {
        MOVE = 0,
        WAIT = 1,
    }

    public const float TIME_WAIT = 0.1f;

    public List<Vector3> listTarget = new();
    public int indexTarget;
    /// <summary>Units per second.</summary>
    public float speed = 0.75f;
    public float waitTime = 0.1f;
    public STATE state = STATE.MOVE;

    public override void LoadInfo(GimmickInfo gimmickInfo)
    {
        base.LoadInfo(gimmickInfo);
        int[]? targets = null;
        try { targets = JsonUtil.Deserialize<int[]>(gimmickInfo.detailConfig); }
        catch (Exception e) { Log.Warning($"Mover detail '{gimmickInfo.detailConfig}' is not a list of two locations: {e.Message}"); }
        if (targets == null || targets.Length < 2)
        {
            Log.Warning($"Mover detail '{gimmickInfo.detailConfig}' does not name two locations; the net stays put.");
            return;
        }
        var map = MapManager.Instance;
        listTarget.Add(map.GetGimmickPointByLocation((LOCATION_TYPE)targets[0]));
        listTarget.Add(map.GetGimmickPointByLocation((LOCATION_TYPE)targets[1]));
    }

    protected override void Update()
    {
        if (listTarget.Count < 2 || GameplayManager.Instance.gameState != GAME_STATE.PLAYING) return;
        float dt = Time.DeltaTime;
        if (state == STATE.WAIT)
        {
            waitTime -= dt;
            if (waitTime < 0)
            {
                waitTime = TIME_WAIT;
                state = STATE.MOVE;
                indexTarget = indexTarget == 0 ? 1 : 0;
            }
            return;
        }
        var target = listTarget[indexTarget];
        var p = Transform.Position;
        var to = target - p;
        float d = to.Length();
        if (d < 0.01f)
        {
            state = STATE.WAIT;
            return;
        }
        float step = dt * speed;
        // A step that would reach or pass the target lands exactly on it, so the next playing
        // frame measures d as 0 and starts the pause. With dt 0.02 and speed 0.75 a step is 0.015
        // units. The return for d < 0.01 above also keeps this division away from zero.
        Transform.Position = step >= d ? target : p + to * (step / d);
    }
}
