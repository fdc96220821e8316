using System.Numerics;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The goal of a moving net covers its whole path and stays put, so a flick can lead the net: a ray that meets
/// it names the point of the path (and the side offset) where the ball will come down.
/// </summary>
public sealed class MoverGoal : Component
{
    public GimmickMover? Mover;
    public float Margin = 0.5f;

    protected override void Start()
    {
        if (Mover == null || Mover.listTarget.Count < 2) return;
        var a = Mover.listTarget[0];
        var b = Mover.listTarget[1];
        var own = Mover.Transform.Position;
        // the path runs from the mover's own location through both targets
        var lo = Vector3.Min(Vector3.Min(a, b), own);
        var hi = Vector3.Max(Vector3.Max(a, b), own);
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        Transform.SetParent(Mover.Transform.Parent, true);
        var mid = (lo + hi) / 2;
        var span = hi - lo;
        if (MathF.Abs(span.X) >= MathF.Abs(span.Y))
        {
            // along a row: the falling plane of the middle of the path, as wide as the path
            GoalAim.Orient(Transform, mid);
            box.Size = new Vector3(span.X + 2 * Margin, box.Size.Y, box.Size.Z);
            return;
        }
        var along = Vector3.Normalize(b - a);
        var normal = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitX));
        if (normal.Z < 0) normal = -normal;
        Transform.Position = mid;
        Transform.Rotation = Mathx.LookRotation(along, normal);
        box.Size = new Vector3(1.0f, box.Size.Y, (hi - lo).Length() + 2 * Margin);
    }
}
