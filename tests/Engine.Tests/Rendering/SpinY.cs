namespace Engine.Tests.Rendering;

/// <summary>Turns its object about the world Y axis.</summary>
public sealed class SpinY : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.Rotate(new System.Numerics.Vector3(0, DegreesPerSecond * Time.DeltaTime, 0), Space.World);
}
