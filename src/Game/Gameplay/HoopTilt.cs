using System.Numerics;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// Tips a low hoop's opening toward the viewer, so a net near the camera's height is not seen edge on.
/// Follows the hoop's height, so a net moving between rows tips as it goes.
/// </summary>
public sealed class HoopTilt : Component
{
    /// <summary>Degrees at or below <see cref="FullHeight"/>, none at or above <see cref="NoneHeight"/>.</summary>
    public float MaxDegrees = 16f;
    public float FullHeight = 1.1f;
    public float NoneHeight = 1.9f;

    [NonSerialized] private float _applied = float.NaN;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        float y = Transform.Position.Y;
        float k = Math.Clamp((NoneHeight - y) / (NoneHeight - FullHeight), 0f, 1f);
        float degrees = MathF.Round(MaxDegrees * k * 4f) / 4f;
        if (degrees == _applied) return;
        _applied = degrees;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
    }
}
