/*
 * Simulates a grid of hoops with balls thrown at them on a fixed schedule, to time physics and
 * cloth together. Setup resets the engine, lets Build create the scene and then runs Frame as a
 * warm-up, so measuring continues from a scene in motion. The frame counter drives both the rims'
 * sway and the choice of ball and hoop, so the input does not depend on real time. Program also
 * drives this class directly, without the benchmark harness.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame of a 3x3 grid of hoops: three rims moving kinematically (through their transforms), three
/// cloth nets pushed by the balls, ten balls thrown again and again at the hoops, boards, net triggers and a floor.
/// <see cref="Rims"/> picks the rims' collision form: a ring of capsules, or a two-sided 20 x 6 torus mesh.
/// </summary>
[MemoryDiagnoser]
public class GridBenchmarks
{
    private const float RimRadius = 0.23f;

    private HeadlessHost _host = null!;
    private readonly List<Rigidbody> _balls = new();
    /// <summary>
    /// Runs parallel to _home: entry i of one belongs to entry i of the other, and Build adds to
    /// both together.
    /// </summary>
    private readonly List<Transform> _moving = new();
    private readonly List<Vector3> _home = new();
    private int _frame;

    /// <summary>Balls that entered a net sensor (a check that the throws go through the hoops).</summary>
    public int Entered => Counter.Count;

    [Params("Compound", "Mesh")]
    public string Rims { get; set; } = "Compound";

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Debug.WriteToConsole = false;
        _host = new HeadlessHost(1f / 60f);
        _host.Start();
        Build();
        // Ten simulated seconds at 60 frames per second, which makes 100 throws, ten for each
        // ball.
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
        _frame++;
        float t = _frame / 60f;
        // The offset is taken from the home position rather than added to the last one, so no
        // drift builds up. The rims swing 0.8 to either side at rates of 1.2, 1.5 and 1.8 radians
        // per second, out of step with each other.
        for (int i = 0; i < _moving.Count; i++)
            _moving[i].Position = _home[i] + new Vector3(MathF.Sin(t * (1.2f + i * 0.3f)) * 0.8f, 0, 0);
        // a ball is thrown again every 6 frames, so all ten stay in flight, through the rims and the nets
        if (_frame % 6 == 0)
        {
            // Ten balls and nine hoops shift the pairing on each round: throw 9 sends ball 9 to
            // hoop 0, throw 10 sends ball 0 to hoop 1.
            int n = _frame / 6;
            var rb = _balls[n % _balls.Count];
            int hoop = n % 9;
            var target = HoopPosition(hoop);
            // Starts 1.6 below and 1 in front of the hoop's home, with a sideways offset of -0.05,
            // 0 or 0.05.
            rb.Transform.Position = new Vector3(target.X + 0.05f * (n % 3 - 1), target.Y - 1.6f, target.Z + 1f);
            // The old motion has to go first, because the velocity change below is added to what
            // the ball already has.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            // up and over, down through the rim 0.9 s later
            const float flight = 0.9f;
            // Solves rise = v*t - g*t*t/2 for v: (1.6 + 3.97) / 0.9 gives about 6.19 upwards, and
            // 1 / 0.9 gives about 1.11 towards the hoop.
            rb.AddForce(new Vector3(0, (1.6f + 0.5f * 9.81f * flight * flight) / flight, -1f / flight), ForceMode.VelocityChange);
        }
        _host.Frame();
    }

    /// <summary>
    /// The row comes from integer division: hoop 5 is column 2, row 1, at (1.6, 3.3, -1.5).
    /// </summary>
    private static Vector3 HoopPosition(int i) => new((i % 3 - 1) * 1.6f, 2.2f + i / 3 * 1.1f, -1.5f);

    private void Build()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var torus = PrimitiveMesh.Torus(RimRadius, RimRadius * 0.07f, 20, 6);
        var nets = new List<ClothNet>();
        for (int i = 0; i < 9; i++)
        {
            var root = new SceneObject("Hoop" + i);
            root.Transform.Position = HoopPosition(i);
            var board = new SceneObject("Board" + i);
            board.Transform.SetParent(root.Transform, false);
            board.Transform.LocalPosition = new Vector3(0, RimRadius * 0.9f, -RimRadius - 0.12f);
            board.AddComponent<BoxCollider>().Size = new Vector3(RimRadius * 3.6f, RimRadius * 2.4f, 0.08f);

            var rim = new SceneObject("Rim" + i);
            rim.Transform.SetParent(root.Transform, false);
            // Only the exact text "Mesh" selects the torus; any other value builds the capsule
            // ring.
            if (Rims == "Mesh") rim.AddComponent<MeshCollider>().SetMesh(torus.Vertices, torus.Triangles);
            else rim.AddComponent<CompoundCollider>().SetRing(RimRadius, RimRadius * 0.07f, 16);
            // The middle column moves: hoops 1, 4 and 7. The home is a world position read after
            // parenting, because Frame writes world positions.
            if (i % 3 == 1)
            {
                rim.AddComponent<Rigidbody>().IsKinematic = true;
                _moving.Add(rim.Transform);
                _home.Add(rim.Transform.Position);
            }

            var sensor = new SceneObject("Sensor" + i);
            // Parented to the rim, so the sensor travels with a moving one.
            sensor.Transform.SetParent(rim.Transform, false);
            sensor.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
            var box = sensor.AddComponent<BoxCollider>();
            box.Size = new Vector3(RimRadius, 0.05f, RimRadius);
            box.IsTrigger = true;
            sensor.AddComponent<Counter>();

            // Only the left column, hoops 0, 3 and 6, gets cloth, so no net hangs from a moving
            // rim.
            if (i % 3 == 0)
            {
                var netObj = new SceneObject("Net" + i);
                netObj.Transform.SetParent(rim.Transform, false);
                var net = netObj.AddComponent<ClothNet>();
                net.TopRadius = RimRadius * 0.97f;
                net.BottomRadius = RimRadius * 0.6f;
                net.Length = RimRadius * 1.5f;
                nets.Add(net);
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var ball = new SceneObject("Ball" + i) { Tag = "Ball" };
            ball.Transform.Position = new Vector3(i % 5 - 2, 0.2f, 3);
            var sphere = ball.AddComponent<SphereCollider>();
            sphere.Radius = 0.12f;
            sphere.Bounciness = 0.6f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.Mass = 0.6f;
            rb.ContinuousCollision = true;
            _balls.Add(rb);
        }
        // Built after the balls exist, one single-sphere pair for each, and given to all three
        // nets so that any ball can push any net.
        var pairs = new ClothSphereColliderPair[_balls.Count];
        for (int i = 0; i < _balls.Count; i++)
        {
            var s = _balls[i].GetComponent<SphereCollider>()!;
            pairs[i] = new ClothSphereColliderPair(s, null);
        }
        foreach (var net in nets) net.SphereColliders = pairs;
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so the nine sensors add to one total, which includes entries during the warm-up.
        /// </summary>
        public static int Count;
        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
