/*
 * Simulates balls thrown at three netted hoops inside a walled court, to time collision and cloth
 * in one frame. Setup resets the engine, has PhysicsScene build the objects and fill the shared
 * ball list, and warms up by calling the same Frame that is measured. Frame uses its counter to
 * pick the next ball and lane, so the sequence of throws is the same after each fresh start.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of a shooting scene: 10 balls in flight or bouncing, 3 cloth nets pushed by them,
/// and 20 static colliders (ground, walls, boards, net meshes and net triggers).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<Rigidbody> _balls = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        _host = new HeadlessHost(1f / 60f);
        _host.Start();
        PhysicsScene.Build(_balls);
        // Ten simulated seconds, or 50 throws, so that balls are already spread over the court
        // when measuring begins.
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Shutdown();
        EngineRuntime.Reset();
    }

    [Benchmark]
    public void Frame()
    {
        // every two seconds one ball is thrown again, so bodies keep moving and hitting the nets
        if (++_frame % 12 == 0)
        {
            // A throw comes every 12 frames, 0.2 s, and ten balls take turns, so the same ball
            // returns after 120 frames. Frame 12 throws ball 1; ball 0 first goes at frame 120.
            var rb = _balls[_frame / 12 % _balls.Count];
            rb.Velocity = Vector3.Zero;
            // The lanes at x = -2, 0 and 2 match the hoops' positions.
            rb.Transform.Position = new Vector3((_frame / 12 % 3 - 1) * 2f, 1, 6);
            // An impulse is divided by the mass of 0.6, so the ball leaves at about 15 up and 11.7
            // towards the hoops. Clearing the velocity first keeps throws from adding up.
            rb.AddForce(new Vector3(0, 9, -7), ForceMode.Impulse);
        }
        _host.Frame();
    }

    /// <summary>The benchmark scene.</summary>
    private static class PhysicsScene
    {
        public static void Build(List<Rigidbody> balls)
        {
            // These five boxes, nine boards, three net meshes and three triggers make the twenty
            // static colliders.
            Static("Ground", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            Static("WallN", new Vector3(0, 2, -8), new Vector3(30, 4, 1));
            Static("WallS", new Vector3(0, 2, 9), new Vector3(30, 4, 1));
            Static("WallE", new Vector3(8, 2, 0), new Vector3(1, 4, 30));
            Static("WallW", new Vector3(-8, 2, 0), new Vector3(1, 4, 30));
            // Three boards per lane, each 0.01 higher and 0.2 further back than the last: board 4
            // stands at (0, 3.01, -3.7).
            for (int i = 0; i < 9; i++) Static("Board" + i, new Vector3((i % 3 - 1) * 2f, 3 + i / 3 * 0.01f, -3.5f - i / 3 * 0.2f), new Vector3(1.2f, 1, 0.1f));

            var nets = new List<ClothNet>();
            for (int n = 0; n < 3; n++)
            {
                var hoop = new SceneObject("Hoop" + n);
                hoop.Transform.Position = new Vector3((n - 1) * 2f, 3f, -2.8f);
                var mesh = hoop.AddComponent<MeshCollider>();
                // Arguments are evaluated left to right, so Ring has filled tris before it is
                // passed on.
                mesh.SetMesh(Ring(0.4f, 0.3f, -0.5f, 12, out var tris), tris);
                var trigger = new SceneObject("NetTrigger" + n);
                trigger.Transform.SetParent(hoop.Transform, false);
                trigger.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
                var box = trigger.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 0.1f, 0.5f);
                box.IsTrigger = true;
                var net = hoop.AddComponent<ClothNet>();
                net.TopRadius = 0.4f;
                net.BottomRadius = 0.25f;
                net.Length = 0.5f;
                nets.Add(net);
            }

            for (int i = 0; i < 10; i++)
            {
                var ball = new SceneObject("Ball" + i) { Tag = "Ball" };
                // Two rows of five, by integer division: ball 7 starts at (0, 2, 4).
                ball.Transform.Position = new Vector3(i % 5 - 2, 1 + i / 5, 4);
                ball.AddComponent<SphereCollider>().Radius = 0.15f;
                var rb = ball.AddComponent<Rigidbody>();
                rb.Mass = 0.6f;
                rb.ContinuousCollision = true;
                ball.GetComponent<SphereCollider>()!.Bounciness = 0.6f;
                balls.Add(rb);
            }
            // Net n reacts to balls n and n + 3, so net 2 gets balls 2 and 5, while balls 6 to 9
            // push no net. This needs at least six balls in the list.
            for (int n = 0; n < 3; n++)
            {
                var a = balls[n].GetComponent<SphereCollider>();
                var b = balls[n + 3].GetComponent<SphereCollider>();
                nets[n].SphereColliders = [new(a, a), new(b, null)];
            }
        }

        private static void Static(string name, Vector3 at, Vector3 size)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size;
        }

        /// <summary>A tapered open tube of quads, the solid shape of a net.</summary>
        private static Vector3[] Ring(float top, float bottom, float depth, int segments, out int[] triangles)
        {
            // The top ring fills the first half and the bottom ring the second, so vertex s lies
            // above vertex segments + s.
            var v = new Vector3[segments * 2];
            var t = new List<int>();
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                v[s] = new Vector3(top * MathF.Cos(a), 0, top * MathF.Sin(a));
                v[segments + s] = new Vector3(bottom * MathF.Cos(a), depth, bottom * MathF.Sin(a));
                // Wraps the last segment to the first vertex, closing the tube.
                int n = (s + 1) % segments;
                // Two triangles per quad: with 12 segments, s = 0 gives (0, 1, 12) and (1, 13,
                // 12).
                t.AddRange([s, n, segments + s, n, segments + n, segments + s]);
            }
            triangles = t.ToArray();
            return v;
        }
    }
}
