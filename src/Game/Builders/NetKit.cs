using System.Numerics;
using Engine;
using Game.Gameplay;

namespace Game.Builders;

/// <summary>
/// Builds one net: the rim and its board or frame, the cloth net with its three materials, the two trigger
/// volumes, the outside volume, the net-mesh collider, the shake animation, the celebration and the goal.
/// </summary>
internal static class NetKit
{
    public const string GoalLayerName = HandController.GoalLayer;
    public const float NetLength = 0.46f;
    public const int RimParts = 12;

    public static readonly Color NetWhite = new(1f, 1f, 1f);
    public static readonly Color BoardFrame = new(1f, 0.36f, 0.22f);

    public enum Frame { Board, SmallBoard }

    /// <summary>A net whose rim centre is at <paramref name="localPosition"/> under <paramref name="parent"/>.</summary>
    public static ClothNet Hoop(Transform parent, Vector3 localPosition, Frame frame, bool moving, string name = "Hoop", GimmickMover? mover = null)
    {
        const float r = GameplayLayout.RimRadius;
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = localPosition;
        root.AddComponent<HoopTilt>();

        // rim and board: one rigid group; kinematic when the net moves, so its contacts push like a moving body
        var solid = new SceneObject("Solid");
        solid.Transform.SetParent(root.Transform, false);
        if (moving)
        {
            var body = solid.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        var rim = SceneKit.Shape("Rim", PrimitiveMesh.Torus(r, GameplayLayout.RimTube, 40, 10), SceneKit.RimColor, Vector3.Zero, solid.Transform);
        rim.Tag = BallController.HoopTag;
        rim.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.6f;
        // the rim collides as a ring of capsules: a few convex parts, cheap to move
        var ring = rim.AddComponent<CompoundCollider>().SetRing(r, GameplayLayout.RimTube, RimParts);
        ring.Bounciness = 0.35f;

        var boardSize = frame == Frame.Board ? new Vector3(0.9f, 0.6f, 0.05f) : new Vector3(0.62f, 0.42f, 0.04f);
        var boardPos = new Vector3(0, boardSize.Y * 0.42f, -r - 0.07f);
        var board = SceneKit.Shape("Board", PrimitiveMesh.Box(boardSize), SceneKit.BoardColor, boardPos, solid.Transform);
        board.Tag = BallController.HoopTag;
        var boardMaterial = board.GetComponent<MeshRenderer>()!.Material;
        boardMaterial.Smoothness = 0.15f;
        // a little light of its own, so a board tipped away from the sun stays white
        boardMaterial.Emission = new Color(0.3f, 0.3f, 0.32f);
        var bc = board.AddComponent<BoxCollider>();
        bc.Size = boardSize;
        bc.Bounciness = 0.3f;
        // coloured frame and target square on the board's face
        float fz = boardSize.Z / 2 + 0.004f;
        SceneKit.Shape("Edge", PrimitiveMesh.Box(new Vector3(boardSize.X, 0.03f, 0.01f)), BoardFrame, new Vector3(0, boardSize.Y / 2 - 0.015f, fz), board.Transform);
        SceneKit.Shape("Edge", PrimitiveMesh.Box(new Vector3(boardSize.X, 0.03f, 0.01f)), BoardFrame, new Vector3(0, -boardSize.Y / 2 + 0.015f, fz), board.Transform);
        SceneKit.Shape("Square", PrimitiveMesh.Box(new Vector3(r * 1.3f, boardSize.Y * 0.5f, 0.01f)), BoardFrame, new Vector3(0, -boardSize.Y * 0.12f, fz), board.Transform);
        SceneKit.Shape("Inner", PrimitiveMesh.Box(new Vector3(r * 1.3f - 0.05f, boardSize.Y * 0.5f - 0.05f, 0.012f)), SceneKit.BoardColor, new Vector3(0, -boardSize.Y * 0.12f, fz + 0.001f), board.Transform)
            .GetComponent<MeshRenderer>()!.Material.Emission = boardMaterial.Emission;
        SceneKit.Shape("Bracket", PrimitiveMesh.Box(new Vector3(0.08f, 0.03f, 0.09f)), SceneKit.RimColor, new Vector3(0, 0, -r - 0.03f), solid.Transform);

        // the net: shake animator on the holder, cloth and its collider on the mesh
        var holder = new SceneObject("NetHolder");
        holder.Transform.SetParent(root.Transform, false);
        var shake = holder.AddComponent<Animator>();
        shake.Controller = ShakeController();
        var mesh = new SceneObject("NetMesh");
        mesh.Transform.SetParent(holder.Transform, false);
        var cloth = mesh.AddComponent<ClothNet>();
        cloth.TopRadius = r * 0.97f;
        cloth.BottomRadius = r * 0.58f;
        cloth.Length = NetLength;
        cloth.Rings = 6;
        cloth.Segments = 12;
        cloth.LineColor = NetWhite;
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Mesh = HemMesh(r * 0.97f);
        renderer.SharedMaterials = [new Material(new Color(0.95f, 0.95f, 0.97f)), new Material(new Color(0.85f, 0.87f, 0.9f)), new Material(NetWhite)];
        var tint = mesh.AddComponent<NetLineColor>();
        tint.Cloth = cloth;
        tint.Renderer = renderer;
        NetWalls(holder.Transform, cloth.TopRadius, cloth.BottomRadius);

        var fx = Celebration(root.Transform);

        var upper = Volume(root.Transform, "NetUpper", new Vector3(r * 1.3f, 0.1f, r * 1.3f), new Vector3(0, -0.04f, 0));
        var upperNet = upper.AddComponent<NetController>();
        upperNet.celebrityObject = fx;
        upperNet.meshRenderer = renderer;
        var lower = Volume(root.Transform, "NetLower", new Vector3(r * 1.0f, 0.1f, r * 1.0f), new Vector3(0, -0.3f, 0));
        var lowerNet = lower.AddComponent<NetController>();
        lowerNet.celebrityObject = fx;
        lowerNet.meshRenderer = renderer;
        lowerNet.aboveNetController = upperNet;
        Volume(root.Transform, "NetOutside", new Vector3(2 * r + 0.5f, 0.9f, 2 * r + 0.5f), new Vector3(0, -0.1f, 0)).AddComponent<OutNetController>();

        var goal = new SceneObject("Goal") { Layer = Layers.NameToLayer(GoalLayerName) };
        goal.Transform.SetParent(root.Transform, false);
        var goalBox = goal.AddComponent<BoxCollider>();
        goalBox.IsTrigger = true;
        goalBox.Size = new Vector3(0.95f, 0.02f, 1.2f);
        goal.AddComponent<GoalController>();
        if (mover != null) goal.AddComponent<MoverGoal>().Mover = mover;
        else goal.AddComponent<GoalAim>().Rim = root.Transform;
        return cloth;
    }

    /// <summary>
    /// The net-mesh collider: thin walls around the net's cone that catch a ball coming through the rim and let it
    /// drop out of the bottom once it has shrunk on touching them.
    /// </summary>
    private static void NetWalls(Transform holder, float top, float bottom)
    {
        const int n = 8;
        const float thickness = 0.02f;
        float slope = MathF.Atan2(top - bottom, NetLength);
        float slant = NetLength / MathF.Cos(slope);
        float mid = (top + bottom) / 2 + thickness / 2;
        float width = 2 * mid * MathF.Tan(MathF.PI / n) + 0.01f;
        var walls = new SceneObject("NetWalls");
        walls.Transform.SetParent(holder, false);
        var compound = walls.AddComponent<CompoundCollider>();
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // face the axis, then lean the bottom inward
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a + MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope);
            compound.AddBox(new Vector3(MathF.Cos(a) * mid, -NetLength / 2, MathF.Sin(a) * mid), new Vector3(width, slant, thickness), rotation);
        }
        compound.Bounciness = 0f;
        compound.Friction = 0.1f;
        walls.AddComponent<NetCollision>();
    }

    private static SceneObject Volume(Transform parent, string name, Vector3 size, Vector3 center)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = center;
        return o;
    }

    private static SceneObject Celebration(Transform parent)
    {
        var o = new SceneObject("Celebration");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0, -0.15f, 0.1f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.PlayOnAwake = true;
        ps.Shape = ParticleShape.Hemisphere;
        ps.StartSpeed = new ParticleRange(1.5f, 3.2f);
        ps.StartLifetime = new ParticleRange(0.7f, 1.2f);
        ps.GravityModifier = 0.45f;
        ps.StartSize = new ParticleRange(0.05f, 0.09f);
        ps.RenderMode = ParticleRenderMode.Confetti;
        ps.AngularVelocity = new ParticleRange(-540f, 540f);
        ps.Palette = [new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.5f, 0.9f, 0.4f)];
        ps.Bursts = [new ParticleBurst(0f, 45)];
        ps.RateOverTime = 0;
        ps.MaxParticles = 60;
        o.SetActive(false);
        return o;
    }

    /// <summary>A narrow band at the top of the net in two alternating shades; the third sub-mesh (the net colour) holds no triangles.</summary>
    private static Mesh HemMesh(float radius)
    {
        const int n = 24;
        const float h = 0.035f;
        var b = new MeshBuilder();
        for (int i = 0; i < n; i++)
        {
            b.CurrentSubMesh = i % 2;
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int v0 = b.AddVertex(d0 * radius, d0);
            int v1 = b.AddVertex(d1 * radius, d1);
            int v2 = b.AddVertex(d1 * radius * 0.97f - new Vector3(0, h, 0), d1);
            int v3 = b.AddVertex(d0 * radius * 0.97f - new Vector3(0, h, 0), d0);
            b.AddQuad(v0, v1, v2, v3);
            b.AddQuad(v3, v2, v1, v0);
        }
        b.CurrentSubMesh = 2;
        return b.Build("NetHem");
    }

    /// <summary>Idle, and a short wobble on the trigger "vibrate".</summary>
    internal static AnimatorController ShakeController()
    {
        var c = new AnimatorController("NetShake");
        c.AddTrigger(NetCollision.ShakeTrigger);
        var idle = c.AddState("Idle");
        var clip = new AnimationClip("Shake");
        clip.SetCurve("", AnimatedProperty.LocalRotationX, new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.08f, 7f), new Keyframe(0.18f, -5f), new Keyframe(0.28f, 3f), new Keyframe(0.4f, 0f)));
        var shake = c.AddState("Shake", clip);
        c.DefaultState = idle;
        c.AddAnyStateTransition(shake).WhenTrigger(NetCollision.ShakeTrigger);
        shake.AddTransition(idle).WithExitTime(1f);
        return c;
    }
}
