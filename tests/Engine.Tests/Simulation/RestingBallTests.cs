/*
 * Drops a ball on a static box and lets the headless host run long enough for it to settle, then
 * checks that it lies at its radius above the top, has not wandered and is asleep. The cases vary
 * size, bounciness and continuous collision.
 */
using System.Numerics;

namespace Engine.Tests.Simulation;

[Collection("Engine")]
public sealed class RestingBallTests : EngineTestBase
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public RestingBallTests()
    {
        _host.Start();
    }

    [Theory]
    [InlineData(0.25f, 0f, true)]
    [InlineData(0.25f, 0f, false)]
    [InlineData(0.12f, 0f, true)]
    [InlineData(0.12f, 0.6f, false)]
    public void A_ball_dropped_on_a_box_rests_on_its_top_where_it_landed_and_sleeps(float radius, float bounciness, bool continuous)
    {
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, -0.5f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var ball = new SceneObject("Ball");
        // Off-centre in x and z, so a pull toward the box's middle would show as drift.
        var drop = new Vector3(0.3f, 1.5f, -0.2f);
        ball.Transform.Position = drop;
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Bounciness = bounciness;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 0.6f;
        rb.ContinuousCollision = continuous;
        _host.RunFor(15f);
        var end = ball.Transform.Position;
        Assert.InRange(end.Y, radius - 0.003f, radius + 0.003f); // sunk no more than a few millimetres
        // Measures only the sideways distance from the drop point, since the fall is vertical.
        float drift = new Vector2(end.X - drop.X, end.Z - drop.Z).Length();
        Assert.True(drift < 0.015f, $"the resting ball crept {drift:0.000} m");
        Assert.True(rb.IsSleeping, "the resting ball never slept");
    }
}
