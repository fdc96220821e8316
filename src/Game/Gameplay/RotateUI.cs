using System.Numerics;
using Engine;
using Tarnel;

namespace Game.Gameplay;

/// <summary>Adds fixed angles to a transform's local rotation every frame.</summary>
public sealed class RotateUI : TarnelComponent
{
    public Transform? rotateObj;
    /// <summary>Degrees per frame.</summary>
    public float rotateSpeedX;
    public float rotateSpeedY;
    public float rotateSpeedZ;

    protected override void Update()
    {
        if (rotateObj == null) return;
        rotateObj.LocalEulerAngles += new Vector3(rotateSpeedX, rotateSpeedY, rotateSpeedZ);
    }
}
