using System.Numerics;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// Works out the flick that drops a ball through a given net: where to release (over the point the ball must pass),
/// how far and how fast to swipe (the strength the throw needs), and how far ahead to lead a moving net. Used by the
/// scene's self-play and by tests, which feed the flick to the pointer input.
/// </summary>
public static class FlickPlanner
{
    /// <summary>A swipe from <see cref="From"/> to <see cref="To"/> (canvas pixels) over <see cref="Frames"/> frames.</summary>
    public readonly record struct Flick(Vector2 From, Vector2 To, int Frames, Vector3 Aim, float Multiply);

    /// <summary>One net of the block on screen.</summary>
    public readonly record struct NetTarget(Transform Rim, NetController Lower, GimmickBase Gimmick)
    {
        public bool IsCleared => Lower.isSendClearNet;
    }

    /// <summary>Frames the swipe lasts unless the screen is too short for the strength.</summary>
    public const int DefaultFrames = 16;

    /// <summary>Seconds a ball takes from the hand to the point it was aimed at.</summary>
    public static float FlightTime => MathF.Sqrt(2f * HandController.AimLift / MathF.Abs(Physics.Gravity.Y));

    /// <summary>Seconds from the release of the pointer until the ball is thrown: the animation's release plus two frames.</summary>
    public static float ReleaseDelay(float dt) => GameplayLayout.ReleaseTime + 2 * dt;

    /// <summary>The nets of the current block, in placement order.</summary>
    public static List<NetTarget> Nets(Block? block)
    {
        var list = new List<NetTarget>();
        if (block == null) return list;
        foreach (var g in block.listGimmick)
        {
            if (g == null) continue;
            foreach (var cloth in g.listClothObjs)
            {
                var hoop = cloth.Transform.Parent?.Parent;
                if (hoop == null) continue;
                foreach (var net in hoop.SceneObject.GetComponentsInChildren<NetController>())
                    if (net.aboveNetController != null) list.Add(new NetTarget(hoop, net, g));
            }
        }
        return list;
    }

    /// <summary>Where the rim will be <paramref name="seconds"/> of play from now (movers follow their path).</summary>
    public static Vector3 PredictRim(NetTarget net, float seconds, float dt)
    {
        var rim = net.Rim.Position;
        if (net.Gimmick is not GimmickMover m || m.listTarget.Count < 2) return rim;
        var offset = rim - m.Transform.Position;
        var p = m.Transform.Position;
        var state = m.state;
        int index = m.indexTarget;
        float wait = m.waitTime;
        for (float t = 0; t < seconds - 1e-5f; t += dt)
        {
            if (state == GimmickMover.STATE.WAIT)
            {
                wait -= dt;
                if (wait < 0) { wait = GimmickMover.TIME_WAIT; state = GimmickMover.STATE.MOVE; index = index == 0 ? 1 : 0; }
                continue;
            }
            var to = m.listTarget[index] - p;
            float d = to.Length();
            if (d < 0.01f) { state = GimmickMover.STATE.WAIT; continue; }
            float step = dt * m.speed;
            p = step >= d ? m.listTarget[index] : p + to * (step / d);
        }
        return p + offset;
    }

    /// <summary>Seconds before the ball reaches the rim over which an obstacle's bar must stay clear of it.</summary>
    public const float ObstacleWindow = 0.3f;

    /// <summary>
    /// Whether a net's obstacle will be in the way of a ball reaching the rim <paramref name="seconds"/> from now:
    /// the bar must stay clear for the whole last stretch, since the ball passes it before it reaches the rim.
    /// </summary>
    public static bool ObstacleInTheWay(NetTarget net, float seconds)
    {
        if (net.Gimmick is not Gimmick5Obstacle) return false;
        foreach (var osc in net.Gimmick.SceneObject.GetComponentsInChildren<Oscillator>())
            for (int i = 0; i <= 6; i++)
                if (MathF.Abs(osc.LocalPositionAt(seconds - ObstacleWindow * i / 6f).X) < 0.45f) return true;
        return false;
    }

    /// <summary>Strengths a throw at the clamp (1.2) still drops through the net: the top row's nets need about 1.18.</summary>
    public const float BriskFrom = 1.16f, BriskTo = 1.22f;

    /// <summary>The swipe speed of a brisk flick; the hand clamps it to 1.2.</summary>
    public const float BriskSwipe = 1.5f;

    /// <summary>
    /// The flick whose throw passes through <paramref name="point"/>; <paramref name="strength"/> scales the swipe
    /// (1 is right, other values give careless throws). Null when the point is off screen.
    /// </summary>
    public static Flick? Plan(Camera camera, Vector3 point, float dt, float strength = 1f, int frames = DefaultFrames)
    {
        var screen = camera.WorldToScreenPoint(point);
        if (screen.Z <= 0) return null;
        var to = new Vector2(screen.X, screen.Y);
        var aim = point + new Vector3(0, HandController.AimLift, 0);
        var from3 = GameplayLayout.BallInHand;
        float g = MathF.Abs(Physics.Gravity.Y);
        float v = (aim - from3).Length() * MathF.Sqrt(g / (2f * HandController.AimLift));
        var (force, dir) = HandController.ThrowOf(Vector3.Normalize(aim - from3));
        float multiply = v * GameplayLayout.BallMass / (force * dir.Length()) * strength;
        // a net the hand's top strength drops the ball through is flicked briskly, as a player would
        if (multiply >= BriskFrom && multiply <= BriskTo) multiply = BriskSwipe;
        float height = Screen.Height;
        float room = height - 8f - to.Y;
        int n = frames;
        while (n > 3 && multiply * n * dt * 2f * height > room) n--;
        float dy = multiply * n * dt * 2f * height;
        return new Flick(new Vector2(to.X, to.Y + dy), to, n, point, multiply);
    }

    /// <summary>Queues <paramref name="flick"/> on a test script: down at <paramref name="startFrame"/>, released <c>Frames</c> later.</summary>
    public static int Schedule(InputScript script, Flick flick, int startFrame)
    {
        script.PointerDown(startFrame, flick.From);
        for (int i = 1; i < flick.Frames; i++)
            script.PointerMove(startFrame + i, Vector2.Lerp(flick.From, flick.To, i / (float)flick.Frames));
        script.PointerUp(startFrame + flick.Frames, flick.To);
        return startFrame + flick.Frames;
    }
}
