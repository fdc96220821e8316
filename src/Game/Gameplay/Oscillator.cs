using System.Numerics;
using Engine;

namespace Game.Gameplay;

/// <summary>Swings its object about its start pose: a sine of position and angles, in scaled time.</summary>
public sealed class Oscillator : Component
{
    public Vector3 PositionAmplitude;
    /// <summary>Degrees.</summary>
    public Vector3 AngleAmplitude;
    public float Period = 3f;
    /// <summary>Share of a period at start, 0..1.</summary>
    public float Phase;

    [NonSerialized] private Vector3 _basePosition;
    [NonSerialized] private Quaternion _baseRotation = Quaternion.Identity;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _started;

    /// <summary>The sine's value now, -1..1.</summary>
    public float Value => ValueAt(0);

    /// <summary>The sine's value <paramref name="secondsAhead"/> of scaled time from now.</summary>
    public float ValueAt(float secondsAhead) => MathF.Sin(((_time + secondsAhead) / Period + Phase) * MathF.Tau);

    /// <summary>The local position <paramref name="secondsAhead"/> from now.</summary>
    public Vector3 LocalPositionAt(float secondsAhead) => _basePosition + PositionAmplitude * ValueAt(secondsAhead);

    protected override void Awake()
    {
        _basePosition = Transform.LocalPosition;
        _baseRotation = Transform.LocalRotation;
        _started = true;
        Apply();
    }

    protected override void Update()
    {
        if (!_started || Period <= 0) return;
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float s = Value;
        if (PositionAmplitude != Vector3.Zero) Transform.LocalPosition = _basePosition + PositionAmplitude * s;
        if (AngleAmplitude != Vector3.Zero)
        {
            var a = AngleAmplitude * (s * MathF.PI / 180f);
            Transform.LocalRotation = _baseRotation * Quaternion.CreateFromYawPitchRoll(a.Y, a.X, a.Z);
        }
    }
}
