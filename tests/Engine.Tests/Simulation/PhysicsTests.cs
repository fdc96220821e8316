/*
 * Exercises the physics system from outside: falling and resting, triggers, collision callbacks,
 * kinematic bodies, forces, ray and overlap queries, and the lifetime of colliders and bodies. The
 * helpers build ground, balls and trigger boxes, and the tests then advance a headless host by
 * frames of 1/60 s and compare positions, callback logs or query results. Where a test asserts
 * without running a frame in between, the missing frame is the point: it pins down what takes
 * effect at once and what waits for a step. The host is started in the constructor, which xUnit
 * runs anew for each case.
 */
using System.Numerics;

namespace Engine.Tests.Simulation;

[Collection("Engine")]
public sealed class PhysicsTests : EngineTestBase
{
    private readonly HeadlessHost _host = new(1f / 60f);

    public PhysicsTests()
    {
        _host.Start();
    }

    /// <summary>
    /// The box is 1 high and centred half a unit below the wanted height, so its upper face lies
    /// exactly at top. It has no Rigidbody and is therefore static.
    /// </summary>
    private static SceneObject Ground(float top = 0f)
    {
        var g = new SceneObject("Ground");
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return g;
    }

    /// <summary>
    /// Makes a dynamic ball that falls under gravity unless the caller turns gravity off or makes
    /// it kinematic.
    /// </summary>
    private static SceneObject Ball(Vector3 at, float radius = 0.25f, string name = "Ball")
    {
        var b = new SceneObject(name);
        b.Transform.Position = at;
        b.AddComponent<SphereCollider>().Radius = radius;
        b.AddComponent<Rigidbody>();
        return b;
    }

    /// <summary>
    /// Makes a trigger box without a body, so it reports an overlap only when the other side brings
    /// a Rigidbody.
    /// </summary>
    private static SceneObject Trigger(string name, Vector3 at, Vector3 size)
    {
        var t = new SceneObject(name);
        t.Transform.Position = at;
        var box = t.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return t;
    }

    [Fact]
    public void Ball_falls_and_rests_on_static_ground()
    {
        Ground();
        var ball = Ball(new Vector3(0, 3, 0), 0.5f);
        // The drop of 2.5 m takes about 0.7 s, which leaves over two seconds to settle at the
        // radius, 0.5.
        _host.RunFor(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Velocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void Ball_dropped_through_stacked_triggers_enters_the_upper_first()
    {
        var upper = Trigger("Upper", new Vector3(0, 2, 0), new Vector3(1, 0.3f, 1));
        var lower = Trigger("Lower", new Vector3(0, 1.2f, 0), new Vector3(1, 0.3f, 1));
        var upperLog = upper.AddComponent<PhysicsRecorder>();
        var lowerLog = lower.AddComponent<PhysicsRecorder>();
        // With radius 0.1 the ball touches the upper box while its centre is between 2.25 and
        // 1.75, and the lower one between 1.45 and 0.95. The ranges do not meet, so the upper exit
        // must come before the lower entry.
        var ball = Ball(new Vector3(0, 3, 0), 0.1f);
        var ballLog = ball.AddComponent<PhysicsRecorder>();
        _host.RunFor(1.5f);

        Assert.Equal(["TriggerEnter:Upper", "TriggerExit:Upper", "TriggerEnter:Lower", "TriggerExit:Lower"], ballLog.Log);
        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], upperLog.Log);
        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], lowerLog.Log);
        Assert.True(ball.Transform.Position.Y < 0.5f, "a trigger has no collision response");
    }

    [Fact]
    public void Trigger_reports_a_static_collider_only_with_a_body_involved()
    {
        var zone = Trigger("Zone", Vector3.Zero, Vector3.One);
        var log = zone.AddComponent<PhysicsRecorder>();
        var wall = new SceneObject("Wall");
        // The wall overlaps the zone completely, but neither has a body, so the pair must stay
        // silent. The held ball is kinematic, and that is enough to be reported.
        wall.AddComponent<BoxCollider>();
        var kinematic = Ball(new Vector3(0.2f, 0, 0), name: "Held");
        kinematic.GetComponent<Rigidbody>()!.IsKinematic = true;
        _host.RunFrames(3);
        // A single entry after three frames also shows that a lasting overlap is announced once.
        Assert.Equal(["TriggerEnter:Held"], log.Log);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Kinematic_body_ignores_gravity_and_forces(ForceMode mode)
    {
        var ball = Ball(new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        _host.RunFrames(1);
        rb.AddForce(new Vector3(0, 100, 30), mode);
        // The velocity is set after the force, so both ways of moving the body are tried. Neither
        // may shift it, hence the exact comparison of positions.
        rb.Velocity = new Vector3(3, 0, 0);
        _host.RunFrames(60);
        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_MovePosition()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        ball.Transform.Position = new Vector3(1, 2, 3);
        _host.RunFrames(1);
        // Transform and body are kept in step in both directions: here a write to the transform
        // reaches the body, and below MovePosition on the body reaches the transform.
        Assert.Equal(new Vector3(1, 2, 3), rb.Position);
        rb.MovePosition(new Vector3(1, 2.1f, 3));
        _host.RunFrames(1);
        Assert.Equal(new Vector3(1, 2.1f, 3), ball.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Impulse_changes_velocity_by_mass(ForceMode mode, float mass, float expectedSpeed)
    {
        var ball = Ball(Vector3.Zero);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AddForce(new Vector3(2, 0, 0), mode);
        // No frame has run yet, so the velocity must change inside AddForce. An impulse is divided
        // by the mass, 2 / 2 = 1, while VelocityChange gives 2 whatever the mass.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
        _host.RunFrames(60);
        // Sixty frames make one second, so the distance in metres equals the speed.
        Assert.Equal(expectedSpeed, ball.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData("Goal", "Far")]
    [InlineData("Near", "Near")]
    [InlineData("Near,Goal", "Near")]
    [InlineData("", null)]
    public void Raycast_hits_only_the_layers_of_its_mask(string layers, string? expected)
    {
        // Layer names and object names differ on purpose: the object called Far is on the layer
        // called Goal.
        Layers.Define(8, "Near");
        Layers.Define(9, "Goal");
        var near = new SceneObject("Near") { Layer = 8 };
        near.Transform.Position = new Vector3(0, 0, -3);
        near.AddComponent<BoxCollider>();
        var far = new SceneObject("Far") { Layer = 9 };
        far.Transform.Position = new Vector3(0, 0, -10);
        far.AddComponent<BoxCollider>();
        // RemoveEmptyEntries turns the empty string into an empty array, which gives a mask
        // without layers. A plain Split would pass on one empty name instead.
        int mask = LayerMask.GetMask(layers.Split(',', StringSplitOptions.RemoveEmptyEntries));

        bool hit = Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var info, float.PositiveInfinity, mask);

        Assert.Equal(expected != null, hit);
        // On a miss expected is null, so the hit record must hold no collider either.
        Assert.Equal(expected, info.Collider?.Name);
        if (expected == "Far")
        {
            // The box is centred at -10 with half size 0.5, so its near face is at -9.5 and its
            // normal points back to the ray's origin.
            Assert.Equal(9.5f, info.Distance, 3);
            Assert.Equal(new Vector3(0, 0, -9.5f), info.Point);
            Assert.Equal(Vector3.UnitZ, info.Normal);
            Assert.Same(far.Transform, info.Transform);
        }
    }

    [Fact]
    public void RaycastAll_sorts_hits_and_honours_distance_and_triggers()
    {
        // The surfaces lie at distances 1.5 for Zone, 3.5 for B and 5.5 for A. A is created before
        // B, so creation order alone would not give the sorted result.
        Trigger("Zone", new Vector3(0, 0, -2), Vector3.One);
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(0, 0, -6);
        a.AddComponent<SphereCollider>();
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(0, 0, -4);
        b.AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        Assert.Equal(["Zone", "B", "A"], Physics.RaycastAll(ray).Select(h => h.Collider!.Name));
        // The limit of 5 cuts off A at 5.5, and Ignore drops the trigger, which leaves B.
        Assert.Equal(["B"], Physics.RaycastAll(ray, 5f, Physics.AllLayers, QueryTriggerInteraction.Ignore).Select(h => h.Collider!.Name));
        Assert.True(Physics.Raycast(ray, out var first, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("B", first.Collider!.Name);
        // Within 3 units there is only the trigger, and it is ignored, so nothing is hit.
        Assert.False(Physics.Raycast(ray, 3f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("box", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("capsule-z", 4f)]
    [InlineData("mesh", 5f)]
    [InlineData("mesh-back", 5f)]
    [InlineData("scaled-sphere", 4f)]
    public void Raycast_meets_each_shape_at_its_surface(string kind, float distance)
    {
        // The shape stands at the origin and the ray starts at z = 5, so the expected distance is
        // 5 minus the shape's extent toward the ray: 0.5 for the default sphere gives 4.5.
        var o = new SceneObject(kind);
        switch (kind)
        {
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "box": o.AddComponent<BoxCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>(); break;
            // Direction 2 lays the capsule along z, so the ray meets its end, 1 from the centre,
            // instead of its side at 0.5.
            case "capsule-z": o.AddComponent<CapsuleCollider>().Direction = 2; break;
            case "mesh":
                o.AddComponent<MeshCollider>().SetMesh([new(-2, -1, 0), new(2, -1, 0), new(0, 2, 0)], [0, 1, 2]);
                break;
            case "mesh-back":
                // The same triangle with its winding reversed. Rays must hit it from behind as
                // well.
                o.AddComponent<MeshCollider>().SetMesh([new(-2, -1, 0), new(2, -1, 0), new(0, 2, 0)], [0, 2, 1]);
                break;
            case "scaled-sphere":
                // Only x is scaled, yet the ray along z meets the surface at 4. The sphere stays
                // round and takes the largest scale for its radius: 0.5 * 2 = 1.
                o.Transform.LocalScale = new Vector3(2, 1, 1);
                o.AddComponent<SphereCollider>();
                break;
        }
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ), out var hit));
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void Radius_change_takes_effect_at_the_next_step()
    {
        // The zone's near face is at x = 0.9: out of reach for radius 0.5, inside for 1 and out of
        // reach again for 0.3.
        var zone = Trigger("Zone", new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var log = zone.AddComponent<PhysicsRecorder>();
        var ball = Ball(Vector3.Zero, 0.5f);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        _host.RunFrames(2);
        Assert.Empty(log.Log);

        ball.GetComponent<SphereCollider>()!.Radius = 1f;
        // Setting the radius raises no callback by itself; the overlap is found in the next step.
        Assert.Empty(log.Log);
        _host.RunFrames(1);
        Assert.Equal(["TriggerEnter:Ball"], log.Log);

        ball.GetComponent<SphereCollider>()!.Radius = 0.3f;
        _host.RunFrames(1);
        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], log.Log);
    }

    [Fact]
    public void TimeScale_zero_stops_physics()
    {
        var ball = Ball(new Vector3(0, 10, 0));
        _host.RunFrames(10);
        var y = ball.Transform.Position.Y;
        Time.TimeScale = 0;
        _host.RunFrames(30);
        // The comparison is exact, because with a time scale of zero not even a small step may
        // run.
        Assert.Equal(y, ball.Transform.Position.Y);
        Time.TimeScale = 1;
        _host.RunFrames(5);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Fact]
    public void Collision_callbacks_reach_both_objects_with_normals_toward_the_receiver()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<PhysicsRecorder>();
        var ball = Ball(new Vector3(0, 1, 0), 0.5f);
        var ballLog = ball.AddComponent<PhysicsRecorder>();
        // Four seconds are enough for the ball to land and fall asleep. If sleeping dropped the
        // contact, an exit would show up in the logs compared below.
        _host.RunFor(4f);

        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping, "a resting body falls asleep and keeps its contact");
        Assert.Equal(["CollisionEnter:Ground"], ballLog.Log);
        Assert.Equal(["CollisionEnter:Ball"], groundLog.Log);
        // Each side gets the normal pointing toward itself, so the ball sees up and the ground
        // sees down.
        Assert.True(ballLog.LastNormal.Y > 0.99f);
        Assert.True(groundLog.LastNormal.Y < -0.99f);

        // Moving the sleeping ball by its transform must end the contact and report the exit
        // within two frames.
        ball.Transform.Position = new Vector3(0, 5, 0);
        _host.RunFrames(2);
        Assert.Equal(["CollisionEnter:Ground", "CollisionExit:Ground"], ballLog.Log);
    }

    [Fact]
    public void A_failing_callback_does_not_stop_the_others()
    {
        var zone = Trigger("Zone", Vector3.Zero, Vector3.One);
        // The throwing component is added ahead of the recorder on the same object, and the
        // recorder must still receive its event. The exception goes to the application log, once
        // for the one entry.
        zone.AddComponent<ThrowingReceiver>();
        var log = zone.AddComponent<PhysicsRecorder>();
        var errors = new List<string>();
        Application.LogMessageReceived += (m, _, type) => { if (type == LogType.Exception) errors.Add(m); };
        var ball = Ball(Vector3.Zero);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        _host.RunFrames(1);
        Assert.Equal(["TriggerEnter:Ball"], log.Log);
        Assert.Single(errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignored_layer_pairs_pass_through(bool ignore)
    {
        var ground = Ground();
        ground.Layer = 9;
        var ball = Ball(new Vector3(0, 1, 0));
        ball.Layer = 8;
        // Called with false too, so the second case shows that the pair still collides when it is
        // not ignored.
        Physics.IgnoreLayerCollision(8, 9, ignore);
        _host.RunFor(1.5f);
        // Unhindered, the ball falls about 11 m in 1.5 s; otherwise it rests at 0.25. The limit of
        // -1 separates the two clearly.
        Assert.Equal(ignore, ball.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Disabled_or_destroyed_colliders_leave_the_world()
    {
        var box = new SceneObject("Box");
        var col = box.AddComponent<BoxCollider>();
        var ray = new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray));
        // No frame runs between these switches and the rays, so enabling, disabling and
        // deactivating must reach the queries at once. Destroy is given a frame before it is
        // checked.
        col.Enabled = false;
        Assert.False(Physics.Raycast(ray));
        col.Enabled = true;
        Assert.True(Physics.Raycast(ray));
        box.SetActive(false);
        Assert.False(Physics.Raycast(ray));
        box.SetActive(true);
        EngineObject.Destroy(box);
        _host.RunFrames(1);
        Assert.False(Physics.Raycast(ray));
        Assert.Equal(0, EngineLoop.GetSystem<PhysicsSystem>().ColliderCount);
    }

    [Fact]
    public void Instantiated_copies_get_their_own_bodies()
    {
        var template = Ball(new Vector3(0, 5, 0));
        template.GetComponent<Rigidbody>()!.UseGravity = false;
        var copy = EngineObject.Instantiate(template, new Vector3(3, 5, 0), Quaternion.Identity);
        // Gravity is switched on for the copy alone. If the two shared a body, the template would
        // fall too or the copy would hang still.
        copy.GetComponent<Rigidbody>()!.UseGravity = true;
        _host.RunFrames(30);

        var physics = EngineLoop.GetSystem<PhysicsSystem>();
        Assert.Equal(2, physics.RigidbodyCount);
        Assert.Equal(2, physics.ColliderCount);
        Assert.Equal(5f, template.Transform.Position.Y, 4);
        // Half a second of fall is about 1.2 m, which puts the copy near 3.8.
        Assert.True(copy.Transform.Position.Y < 4.5f);
        Assert.Equal(3f, copy.Transform.Position.X, 4);
    }

    [Fact]
    public void Child_colliders_move_with_their_parent_body()
    {
        Ground();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0, 3, 0);
        // The body stands on a single sphere, so with free rotation it could tip over and its
        // height would no longer tell where the foot is.
        body.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var child = new SceneObject("Foot");
        child.Transform.SetParent(body.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        _host.RunFor(3f);
        // The foot is 1 below the body and has radius 0.25, so the body comes to rest at 1.25.
        Assert.InRange(body.Transform.Position.Y, 1.2f, 1.27f);
        Assert.Equal(1, EngineLoop.GetSystem<PhysicsSystem>().RigidbodyCount);

        // Without the parent no body is left above the foot. After a frame its collider must still
        // be hit by rays, but as a static one without a Rigidbody.
        child.Transform.SetParent(null);
        _host.RunFrames(1);
        var foot = child.Transform.Position;
        Assert.True(Physics.Raycast(new Ray(foot + new Vector3(0, 0, 5), -Vector3.UnitZ), out var hit));
        Assert.Same(child.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Static_colliders_follow_their_transform()
    {
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        // This frame puts the box into the world at its first place, so the next one tests a real
        // move and not the initial placement.
        _host.RunFrames(1);
        box.Transform.Position = new Vector3(10, 0, 0);
        _host.RunFrames(1);
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ)));
        Assert.True(Physics.Raycast(new Ray(new Vector3(10, 0, 5), -Vector3.UnitZ)));
    }

    [Theory]
    [InlineData(new[] { 0, 2, 1, 0, 3, 2 })]
    [InlineData(new[] { 0, 1, 2, 0, 2, 3 })]
    public void Ball_lands_on_a_mesh_collider_from_either_side(int[] triangles)
    {
        var floor = new SceneObject("Floor");
        // Both index lists split the same square along the diagonal from corner 0 to corner 2; the
        // first faces up and the second down. The ball drops on the middle of that diagonal, the
        // edge shared by the triangles.
        floor.AddComponent<MeshCollider>().SetMesh(
            [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)], triangles);
        var ball = Ball(new Vector3(0, 2, 0), 0.5f);
        _host.RunFor(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void Bad_input_is_refused_and_keeps_the_old_value()
    {
        var o = new SceneObject("Ball");
        var sphere = o.AddComponent<SphereCollider>();
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = float.NaN);
        // 0.5 is the default radius, so neither refused value was stored.
        Assert.Equal(0.5f, sphere.Radius);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        // One vertex cannot serve indices 1 and 2. The mesh set before must survive, which the
        // vertex count of 3 shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh([Vector3.Zero], [0, 1, 2]));
        Assert.Equal(3, mesh.Vertices.Length);
        var rb = o.AddComponent<Rigidbody>();
        // Unlike the setters above, AddForce is not expected to throw on NaN; it drops the force
        // and leaves the velocity at zero.
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        Ground();
        Trigger("Zone", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var balls = new List<Rigidbody>();
        // The balls are 0.2 apart in x but 0.4 wide, and start at different heights, so they
        // collide with each other as they come down.
        for (int i = 0; i < 4; i++) balls.Add(Ball(new Vector3(i * 0.2f - 0.3f, 2 + i, 0), 0.2f).GetComponent<Rigidbody>()!);
        var netObject = new SceneObject("Net");
        netObject.Transform.Position = new Vector3(0, 1.5f, 0);
        var net = netObject.AddComponent<ClothNet>();
        var sphere = balls[0].GetComponent<SphereCollider>();
        net.SphereColliders = [new(sphere, sphere)];
        // Five seconds of warm-up let buffers grow and first-call costs pass before measuring
        // starts.
        _host.RunFrames(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Throws balls 0 to 3 at frames 0, 30, 60 and 90, so the measured stretch includes
            // moving bodies. A speed of 4 lifts a ball about 0.8 m, enough to reach the zone from
            // the ground.
            if (i % 30 == 0) balls[i / 30].AddForce(new Vector3(0.5f, 4, 0), ForceMode.VelocityChange);
            _host.Frame();
        }
        // The counter covers the current thread only, so allocations made on other threads would
        // not be noticed here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Held_ball_thrown_by_an_impulse_follows_a_ballistic_path()
    {
        var ball = Ball(new Vector3(0, 1, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = 0.5f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        _host.RunFrames(10);
        // The held ball is moved by its transform, then kept still for ten frames, so the throw
        // starts from rest at height 2.
        ball.Transform.Position = new Vector3(0, 2, 0);
        _host.RunFrames(10);
        Assert.Equal(new Vector3(0, 2, 0), ball.Transform.Position);

        // This must come before AddForce, since a kinematic body ignores forces and the impulse
        // would be lost.
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.AddForce(new Vector3(0, 2, -3), ForceMode.Impulse);
        _host.RunFrames(30);
        // v0 = (0, 4, -6); after 0.5 s: y = 2 + 4 * 0.5 - 9.81 * 0.125, z = -3
        Assert.Equal(2.77f, ball.Transform.Position.Y, 1);
        Assert.Equal(-3f, ball.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_continuous_ball_does_not_skip_thin_triggers(bool continuous)
    {
        var upper = Trigger("Upper", new Vector3(0, 2, 0), new Vector3(1, 0.05f, 1));
        var lower = Trigger("Lower", new Vector3(0, 1.8f, 0), new Vector3(1, 0.05f, 1));
        var ball = Ball(new Vector3(0, 4.1f, 0), 0.05f);
        var log = ball.AddComponent<PhysicsRecorder>();
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.ContinuousCollision = continuous;
        rb.UseGravity = false;
        // At 40 m/s the ball covers 0.667 per step and stands at 2.1, then at 1.433. It touches
        // the upper box between 2.075 and 1.925 and the lower one between 1.875 and 1.725, so both
        // lie within one step and checking end positions alone finds neither.
        rb.Velocity = new Vector3(0, -40, 0);
        _host.RunFrames(10);
        if (continuous) // crossed one after the other, each left before the next is entered
            Assert.Equal(["TriggerEnter:Upper", "TriggerExit:Upper", "TriggerEnter:Lower", "TriggerExit:Lower"], log.Log);
        else
            Assert.Empty(log.Log);
    }

    [Theory]
    [InlineData(true, 2f, 0.05f, 1.5f, 0.8f, 4.1f)]     // sweeps through the thin upper one and ends in the lower one
    [InlineData(false, 2f, 0.2f, 1.475f, 0.95f, 3.933f)] // ends one step inside both
    public void Triggers_entered_in_one_step_are_entered_in_the_order_met(bool continuous, float upperY, float upperHeight, float lowerY, float lowerHeight, float startY)
    {
        // The lower box is created first, so reporting in creation order would fail the test.
        Trigger("Lower", new Vector3(0, lowerY, 0), new Vector3(1, lowerHeight, 1));
        Trigger("Upper", new Vector3(0, upperY, 0), new Vector3(1, upperHeight, 1));
        var ball = Ball(new Vector3(0, startY, 0), 0.05f);
        var log = ball.AddComponent<PhysicsRecorder>();
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.ContinuousCollision = continuous;
        rb.UseGravity = false;
        // In the continuous case one step runs from 2.1 to 1.433, through the upper box and into
        // the lower. In the other the ball jumps from 2.6 to 1.933, inside both. Going down it
        // would touch the upper at 2.15 and the lower at 2.0, so the upper must be reported first.
        rb.Velocity = new Vector3(0, -40, 0);
        _host.RunFrames(10);
        Assert.Equal(["TriggerEnter:Upper", "TriggerEnter:Lower", "TriggerExit:Upper", "TriggerExit:Lower"], log.Log);
    }

    [Fact]
    public void Queries_see_bodies_where_their_transforms_were_moved()
    {
        var ball = Ball(Vector3.Zero, 0.5f);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        var pusher = Ball(new Vector3(5, 0, 0), 0.5f, "Pusher");
        var kinematic = pusher.GetComponent<Rigidbody>()!;
        kinematic.IsKinematic = true;
        _host.RunFrames(2);

        ball.Transform.Position = new Vector3(0, 10, 0);
        pusher.Transform.Position = new Vector3(5, 1, 0);
        // Brings the moved transforms into the query world without a step, so the rays below find
        // both bodies at their new places.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 5), -Vector3.UnitZ)));
        Assert.True(Physics.Raycast(new Ray(new Vector3(5, 1, 5), -Vector3.UnitZ)));

        // the kinematic body still sweeps from where it was at the last step
        EngineLoop.GetSystem<PhysicsSystem>().FixedStep(0.05f);
        // One metre in a step of 0.05 s is 20 m/s. If the sync had also moved the starting point
        // of the sweep, the velocity would be zero.
        Assert.Equal(20f, kinematic.Velocity.Y, 2);
        Assert.Equal(new Vector3(5, 1, 0), kinematic.Position);
    }

    [Fact]
    public void A_sleeping_ball_falls_when_its_static_floor_moves_away()
    {
        var floor = Ground();
        var ball = Ball(new Vector3(0, 0.5f, 0), 0.5f);
        _host.RunFor(3f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping);
        // The floor now spans x from 40 to 60. The ball itself is not touched, so losing its
        // support has to wake it.
        floor.Transform.Position = new Vector3(50, -0.5f, 0);
        _host.RunFor(0.5f);
        // Half a second of fall is about 1.2 m, from 0.5 to about -0.7, so the ball must start
        // falling almost at once.
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_its_rigidbody_a_ball_stays_put_as_a_static_collider(bool destroy)
    {
        var ball = Ball(new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        _host.RunFrames(5);
        if (destroy) EngineObject.Destroy(rb);
        else rb.Enabled = false;
        // Destroy and disable get one frame to take effect; the height is read after it and may
        // not change from then on.
        _host.RunFrames(1);
        var y = ball.Transform.Position.Y;
        _host.RunFrames(30);

        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.Equal(0, EngineLoop.GetSystem<PhysicsSystem>().RigidbodyCount);
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, y, 5), -Vector3.UnitZ), out var hit));
        // The ball's collider outlives the body: the ray still hits it, but finds no Rigidbody.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(1.2f, 0, 0);
        near.AddComponent<BoxCollider>();
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(3, 0, 0);
        far.AddComponent<SphereCollider>();
        var other = new SceneObject("OtherLayer") { Layer = 8 };
        other.AddComponent<SphereCollider>();

        // The box's near face is at 0.7, inside the radius, while the far sphere begins at 2.5.
        // Names are sorted because the order of overlap results is not part of the check.
        Assert.Equal(["Near", "OtherLayer"], Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).Order());
        // The mask holds the default layer only, which drops the sphere on layer 8 although it
        // lies at the centre.
        Assert.Equal(["Near"], Physics.OverlapSphere(Vector3.Zero, 1f, 1 << Layers.Default).Select(c => c.Name));
    }
}
