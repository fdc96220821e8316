using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Hosting;

/// <summary>
/// Compiles the engine's and the physics library's methods on background threads at start-up, so the first
/// contact, the first particles or the first text of a run do not stall a frame while the JIT compiles them.
/// </summary>
public static class CodeWarmUp
{
    private static int _started; // compiled code is process state: a reset does not start the pass again
    private static readonly List<Assembly> _included = new();

    /// <summary>Adds assemblies of the caller (a backend, the game) to the pass.</summary>
    public static void Include(params Assembly[] assemblies)
    {
        lock (_included) _included.AddRange(assemblies);
    }

    /// <summary>Threads of the pass: a few spare cores, never the main thread's.</summary>
    public static int Threads => Math.Clamp(Environment.ProcessorCount / 2 - 1, 1, 4);

    /// <summary>Starts the background pass once per process (a host calls it once its first frame is shown).</summary>
    public static void StartInBackground()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var assemblies = new List<Assembly> { typeof(World).Assembly, typeof(CodeWarmUp).Assembly };
        lock (_included) assemblies.AddRange(_included);
        Worker("Code warm-up 1", () =>
        {
            RehearseContacts();
            var types = assemblies.Distinct().SelectMany(TypesOf).ToArray();
            int next = -1;
            void Work()
            {
                for (int k; (k = Interlocked.Increment(ref next)) < types.Length;) Prepare(types[k]);
            }
            for (int i = 2; i <= Threads; i++) Worker("Code warm-up " + i, Work);
            Work();
        });
    }

    private static void Worker(string name, ThreadStart work) =>
        new Thread(work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = name }.Start();

    /// <summary>
    /// Drops spheres on a box, a triangle mesh and a compound in a world of their own, so the physics library's
    /// first contacts (types, generic code, pools) are made here rather than in the step where a ball first lands.
    /// </summary>
    private static void RehearseContacts()
    {
        try
        {
            var world = new World();
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(20, 1, 20));
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = MotionType.Static;
            var verts = new System.Numerics.Vector3[] { new(-1, 2, -1), new(1, 2, -1), new(1, 2, 1), new(-1, 2, 1) };
            var mesh = TriangleMesh.Create<System.Numerics.Vector3>(verts, new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 }, true);
            var floor = world.CreateRigidBody();
            foreach (var t in TriangleShape.CreateAllShapes(mesh)) floor.AddShape(t, MassInertiaUpdateMode.Preserve);
            floor.Position = new JVector(4, 0, 0);
            floor.MotionType = MotionType.Static;
            var ring = world.CreateRigidBody();
            ring.AddShape(new TransformedShape(new CapsuleShape(0.05f, 0.5f), new JVector(0, 1, 0)));
            ring.AddShape(new TransformedShape(new SphereShape(0.1f), new JVector(0.3f, 1, 0)));
            ring.Position = new JVector(-4, 0, 0);
            ring.MotionType = MotionType.Kinematic;
            foreach (var x in (ReadOnlySpan<float>)[0f, 4f, -4f, -3.7f])
            {
                var ball = world.CreateRigidBody();
                ball.AddShape(new SphereShape(0.25f));
                ball.Position = new JVector(x, 3f, 0);
                ball.Velocity = new JVector(0, -8f, 0);
                ball.EnableCcd = true;
            }
            var hits = new List<IDynamicTreeProxy>();
            var box = new JBoundingBox(new JVector(-5, -1, -1), new JVector(5, 3, 1));
            var probe = new BoxShape(1, 1, 1);
            for (int i = 0; i < 90; i++)
            {
                world.Step(1f / 60f, false);
                hits.Clear();
                world.DynamicTree.Query(hits, box); // the queries triggers, sweeps and rays make after each step
                world.DynamicTree.Query(hits, new JVector(0, 5, 0), new JVector(0, -1, 0));
                foreach (var h in hits)
                    if (h is RigidBodyShape shape)
                        NarrowPhase.Overlap(probe, shape, JQuaternion.Identity, shape.RigidBody.Orientation,
                            new JVector(0, 1, 0), shape.RigidBody.Position);
            }
            world.Clear();
        }
        catch (Exception) { } // a rehearsal that fails leaves the first contact to pay as before
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
            if (type != null && !type.ContainsGenericParameters) yield return type;
    }

    private static void Prepare(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                 BindingFlags.Static | BindingFlags.DeclaredOnly;
        MethodBase[] methods;
        try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
        catch (Exception) { return; }
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception) { } // a method the runtime cannot prepare ahead is compiled on first call as usual
        }
    }
}
