using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Shell;

/// <summary>Turns its element steadily about the screen axis.</summary>
public sealed class Spin : TarnelComponent
{
    public float degreesPerSecond = 20;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Time.DeltaTime) % 360);
    }
}
