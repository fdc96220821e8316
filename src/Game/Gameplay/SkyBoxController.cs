using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class SkyBoxController : TarnelComponent
{
    /// <summary>Degrees per second.</summary>
    public float speed = 5f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0, e.Y + Time.DeltaTime * speed, 0);
    }
}
