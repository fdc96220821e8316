/*
 * Builds the prefabricated objects of a level in code and registers a builder for each under a
 * resource path, so the scene can load them by name. The net-carrying builders get their hoops
 * from NetKit and store them in listClothObjs, the list through which a gimmick or rope item knows
 * its nets. The rope layouts add a pivot made by Swing, hang their hoops below it and draw the
 * ropes under the same pivot, so that nets and ropes sway together. Lengths and heights come from
 * GameplayLayout, which ties the templates to the grid.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Gameplay;

namespace Game.Builders;

/// <summary>The stored templates of the gameplay scene: ball, block, one per gimmick type, and the rope layouts.</summary>
public static class GameplayTemplates
{
    public const string Ball = "Gameplay/Ball";
    public const string Block = "Gameplay/Block";
    public const string Gimmick = "Gameplay/Gimmick/";
    public const string RopeSingle = "Gameplay/RopeSingle/";
    public const string RopeMany = "Gameplay/RopeMany/";

    public static readonly Color ObstacleColor = new(0.42f, 0.3f, 0.86f);

    /// <summary>
    /// The enum member's name is part of the path, so renaming a member changes the path.
    /// Registration and loading both go through these helpers, which keeps them in step.
    /// </summary>
    public static string GimmickPath(GIMMICK_TYPE type) => Gimmick + type;
    public static string RopeSinglePath(int index) => RopeSingle + index.ToString(CultureInfo.InvariantCulture);
    public static string RopeManyPath(int index) => RopeMany + index.ToString(CultureInfo.InvariantCulture);

    public static void Register()
    {
        Resources.RegisterTemplate(MapConfig.TemplateName, MapConfig.BuildTemplate);
        Resources.RegisterTemplate(Ball, BuildBall);
        Resources.RegisterTemplate(Block, BuildBlock);
        Resources.RegisterTemplate(GimmickPath(GIMMICK_TYPE.GM_1_NORMAL), () => BuildFixed<Gimmick1Norrmal>("Gimmick1Norrmal"));
        Resources.RegisterTemplate(GimmickPath(GIMMICK_TYPE.GM_2_MOVE_HOR), () => BuildMover<Gimmick2MoveHor>("Gimmick2MoveHor"));
        Resources.RegisterTemplate(GimmickPath(GIMMICK_TYPE.GM_3_MOVE_VER), () => BuildMover<Gimmick3MoveVer>("Gimmick3MoveVer"));
        Resources.RegisterTemplate(GimmickPath(GIMMICK_TYPE.GM_4_ROPE), BuildRopeGimmick);
        Resources.RegisterTemplate(GimmickPath(GIMMICK_TYPE.GM_5_OBSTACLE), BuildObstacle);
        for (int i = 0; i < 6; i++)
        {
            // A copy for each pass is needed because the lambdas would otherwise share the loop
            // variable and see its final value, 6, if they ran after the loop.
            int index = i;
            Resources.RegisterTemplate(RopeSinglePath(index), () => BuildRopeSingle(index));
            Resources.RegisterTemplate(RopeManyPath(index), () => BuildRopeMany((ROPE_MANY_GOAL)index));
        }
    }

    /// <summary>A basketball: tag "Ball", a sphere collider, a rigid body and a spinning visual child.</summary>
    public static SceneObject BuildBall()
    {
        var root = new SceneObject("Ball") { Tag = NetController.BallTag };
        int layer = Layers.NameToLayer("Ball");
        // A negative result means that no layer of this name is defined; the ball then stays on
        // its default layer.
        if (layer >= 0) root.Layer = layer;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = GameplayLayout.BallMass;
        // Continuous collision keeps a fast ball from passing through thin parts between two
        // steps. Kinematic and without gravity, the ball stays where it is put until something
        // releases it.
        body.ContinuousCollision = true;
        body.IsKinematic = true;
        body.UseGravity = false;
        body.AngularDrag = 0.5f;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = GameplayLayout.BallRadius;
        sphere.Bounciness = 0.45f;
        // The mesh is a child, so the controller can spin it for show without turning the rigid
        // body. The collider on the root uses the same radius, so contact matches what is seen.
        var visual = SceneKit.Shape("Visual", PrimitiveMesh.Sphere(GameplayLayout.BallRadius, 28, 18), Color.White, Vector3.Zero, root.Transform);
        var mat = visual.GetComponent<MeshRenderer>()!.Material;
        mat.MainTexture = SceneKit.BallTexture();
        mat.Smoothness = 0.35f;
        // Tilts the texture by 0.5 radians, about 29 degrees, so the ball does not start with its
        // pattern upright.
        visual.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var ball = root.AddComponent<BallController>();
        ball.ballRigid = body;
        ball.childTranform = visual.Transform;
        ball.speed = 540f;
        return root;
    }

    /// <summary>
    /// The template holds no geometry or nets, only the component; the nets come from the gimmick
    /// and rope templates.
    /// </summary>
    public static SceneObject BuildBlock()
    {
        var o = new SceneObject("Block");
        o.AddComponent<Game.Gameplay.Block>();
        return o;
    }

    /// <summary>
    /// The hoop sits at the root's origin, so placing the root on a grid point places the rim
    /// there.
    /// </summary>
    private static SceneObject BuildFixed<T>(string name) where T : GimmickBase, new()
    {
        var root = new SceneObject(name);
        var g = root.AddComponent<T>();
        g.listClothObjs = [NetKit.Hoop(root.Transform, Vector3.Zero, NetKit.Frame.Board, moving: false)];
        return root;
    }

    private static SceneObject BuildMover<T>(string name) where T : GimmickMover, new()
    {
        var root = new SceneObject(name);
        var g = root.AddComponent<T>();
        // The component is added first because the hoop takes it as its mover. The net is also
        // built as a moving one, unlike in BuildFixed.
        g.listClothObjs = [NetKit.Hoop(root.Transform, Vector3.Zero, NetKit.Frame.Board, moving: true, mover: g)];
        return root;
    }

    /// <summary>
    /// Leaves listClothObjs unset, since the nets of this gimmick belong to the rope layouts, which
    /// carry their own list.
    /// </summary>
    private static SceneObject BuildRopeGimmick()
    {
        var root = new SceneObject("Gimmick4Rope");
        root.AddComponent<Gimmick4Rope>();
        return root;
    }

    /// <summary>A fixed net guarded by a bar that slides back and forth above the front of the rim.</summary>
    private static SceneObject BuildObstacle()
    {
        var root = new SceneObject("Gimmick5Obstacle");
        var g = root.AddComponent<Gimmick5Obstacle>();
        g.listClothObjs = [NetKit.Hoop(root.Transform, Vector3.Zero, NetKit.Frame.Board, moving: false)];
        // One size for both mesh and collider, so the ball bounces off exactly what is drawn.
        var size = new Vector3(0.42f, 0.1f, 0.1f);
        var bar = SceneKit.Shape("Obstacle", PrimitiveMesh.Box(size), ObstacleColor, new Vector3(0, 0.48f, 0.3f), root.Transform);
        // Tagged like the hoop's parts, so code that checks for that tag treats a hit on the bar
        // as a hit on the hoop.
        bar.Tag = BallController.HoopTag;
        bar.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.5f;
        bar.AddComponent<ObstacleItem>();
        var body = bar.AddComponent<Rigidbody>();
        // The oscillator drives the bar, so the body is kinematic: it pushes the ball away but is
        // not moved by it.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = bar.AddComponent<BoxCollider>();
        box.Size = size;
        box.Bounciness = 0.4f;
        var osc = bar.AddComponent<Oscillator>();
        // The bar's centre swings 0.62 to each side, which keeps it on the rail that reaches 0.7
        // either way.
        osc.PositionAmplitude = new Vector3(0.62f, 0, 0);
        osc.Period = 2.6f;
        // posts the bar slides along
        SceneKit.Shape("Rail", PrimitiveMesh.Box(new Vector3(1.4f, 0.025f, 0.025f)), new Color(0.3f, 0.22f, 0.6f), new Vector3(0, 0.48f, 0.24f), root.Transform);
        return root;
    }

    /// <summary>Single-net rope: entries 0 to 2 serve rows 1 to 3 of the side columns (one rope), 3 to 5 the middle column (two ropes in a V).</summary>
    public static SceneObject BuildRopeSingle(int index)
    {
        // Index 4, for example, gives row 1, the second row counted from zero, and the middle
        // column. Side columns use 0 to 2 with the same row order.
        int row = index % 3;
        bool middle = index >= 3;
        var root = new SceneObject("RopeSingle" + index);
        var item = root.AddComponent<RopeItem>();
        // The pivot is raised by the drop and the hoop lowered by it, so at rest the rim is back
        // at the root's origin and the root can be placed on a grid point like any other gimmick.
        float drop = GameplayLayout.RopeTop - GameplayLayout.RowHeights[row];
        var swing = Swing(root.Transform, drop, 1.4f, 3.4f);
        var cloth = NetKit.Hoop(swing, new Vector3(0, -drop, 0), NetKit.Frame.SmallBoard, moving: true);
        item.listClothObjs = [cloth];
        var top = BoardTop(-drop);
        // The line leaves the pivot for the left end of the board's edge, crosses to the right end
        // and returns, closing the V into a triangle. The points share the board's depth, so the
        // ropes hang straight above it.
        if (middle) Rope(swing, new Vector3(0, 0, top.Z), top + new Vector3(-0.28f, 0, 0), top + new Vector3(0.28f, 0, 0), new Vector3(0, 0, top.Z));
        else Rope(swing, new Vector3(0, 0, top.Z), top);
        return root;
    }

    /// <summary>Multi-net rope: ROPE1 hangs two nets one under the other in the middle column, ROPE2 two nets side by side in the middle row.</summary>
    public static SceneObject BuildRopeMany(ROPE_MANY_GOAL layout)
    {
        var root = new SceneObject("RopeMany" + layout);
        var item = root.AddComponent<RopeItem>();
        // The pair counts from 1 and means rows for the ROPE1 layouts and columns for the ROPE2
        // ones. The default branch serves both layouts ending in 23.
        var (a, b) = layout switch
        {
            ROPE_MANY_GOAL.ROPE1_12 or ROPE_MANY_GOAL.ROPE2_12 => (1, 2),
            ROPE_MANY_GOAL.ROPE1_13 or ROPE_MANY_GOAL.ROPE2_13 => (1, 3),
            _ => (2, 3),
        };
        // The root stands for the middle cell, so the nets are placed relative to it whichever
        // pair is used.
        var centre = GameplayLayout.Grid(LOCATION_TYPE.LCT_22);
        float drop = GameplayLayout.RopeTop - centre.Y;
        var swing = Swing(root.Transform, drop, 1.0f, 3.8f);
        // Compares enum values, so the ROPE1 members must stay before the ROPE2 members.
        if (layout <= ROPE_MANY_GOAL.ROPE1_23)
        {
            // Locations count along the rows, three to a row, so rows 1, 2 and 3 of the middle
            // column are values 1, 4 and 7. Subtracting the centre makes the result relative to
            // the root.
            var pa = GameplayLayout.Grid((LOCATION_TYPE)(1 + 3 * (a - 1))) - centre;
            var pb = GameplayLayout.Grid((LOCATION_TYPE)(1 + 3 * (b - 1))) - centre;
            var na = NetKit.Hoop(swing, pa - new Vector3(0, drop, 0), NetKit.Frame.SmallBoard, moving: true, "HoopA");
            var nb = NetKit.Hoop(swing, pb - new Vector3(0, drop, 0), NetKit.Frame.SmallBoard, moving: true, "HoopB");
            item.listClothObjs = [na, nb];
            var ta = BoardTop(pa.Y - drop) + new Vector3(0, 0, pa.Z);
            var tb = BoardTop(pb.Y - drop) + new Vector3(0, 0, pb.Z);
            Rope(swing, new Vector3(0, 0, ta.Z), ta);
            // The second rope starts 0.42 below the upper board's top edge instead of at the
            // pivot, so the lower net appears to hang from the upper one.
            Rope(swing, ta - new Vector3(0, 0.42f, 0), tb);
        }
        else
        {
            // Column 2 is the centre, so columns 1, 2 and 3 give minus one, zero and plus one
            // column spacing. Both nets hang at the same height.
            var pa = new Vector3((a - 2) * GameplayLayout.ColumnSpacing, -drop, 0);
            var pb = new Vector3((b - 2) * GameplayLayout.ColumnSpacing, -drop, 0);
            var na = NetKit.Hoop(swing, pa, NetKit.Frame.SmallBoard, moving: true, "HoopA");
            var nb = NetKit.Hoop(swing, pb, NetKit.Frame.SmallBoard, moving: true, "HoopB");
            item.listClothObjs = [na, nb];
            var ta = BoardTop(0) + pa;
            var tb = BoardTop(0) + pb;
            // The bar lies 0.35 above the boards and reaches 0.2 past the outer rims' centres. For
            // columns 1 and 3 its length is two spacings plus 0.4.
            float barY = ta.Y + 0.35f;
            var barA = new Vector3(pa.X - 0.2f, barY, ta.Z);
            var barB = new Vector3(pb.X + 0.2f, barY, ta.Z);
            var mid = (barA + barB) / 2;
            var bar = SceneKit.Shape("Bar", PrimitiveMesh.Box(new Vector3(barB.X - barA.X, 0.04f, 0.04f)), new Color(0.55f, 0.4f, 0.28f), mid, swing);
            bar.Tag = BallController.HoopTag;
            // One line from end to end by way of the pivot carries the bar. Two short vertical
            // ropes then hang the boards from it.
            Rope(swing, barA, new Vector3(0, 0, ta.Z), barB);
            Rope(swing, new Vector3(ta.X, barY, ta.Z), ta);
            Rope(swing, new Vector3(tb.X, barY, tb.Z), tb);
        }
        return root;
    }

    /// <summary>The pivot at the top of the rope, swinging gently side to side.</summary>
    private static Transform Swing(Transform root, float drop, float degrees, float period)
    {
        var pivot = new SceneObject("Swing");
        pivot.Transform.SetParent(root, false);
        pivot.Transform.LocalPosition = new Vector3(0, drop, 0);
        var osc = pivot.AddComponent<Oscillator>();
        // Turning about Z moves whatever hangs below sideways. With a drop of 2, for instance, an
        // angle of 1.4 degrees shifts the net by about 0.05.
        osc.AngleAmplitude = new Vector3(0, 0, degrees);
        osc.Period = period;
        return pivot.Transform;
    }

    /// <summary>The middle of a small board's top edge, for a rim whose centre is <paramref name="rimY"/> below the pivot.</summary>
    private static Vector3 BoardTop(float rimY) => new(0, rimY + 0.42f * 0.92f, -GameplayLayout.RimRadius - 0.07f);

    /// <summary>
    /// The points are meant in the parent's local space and joined in the given order. Being a
    /// child of the swing, the line turns with the nets; no collider is added to it here.
    /// </summary>
    private static void Rope(Transform parent, params Vector3[] points)
    {
        var o = new SceneObject("Rope");
        o.Transform.SetParent(parent, false);
        o.AddComponent<RopeLine>().Points = points;
    }
}
