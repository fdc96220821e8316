using System.Numerics;
using Engine;
using Game.Samples;

namespace Game.Builders;

/// <summary>Building blocks the scene builders share: camera, light, sky, shapes, the ball's look.</summary>
public static class SceneKit
{
    public static readonly Color RimColor = new(1f, 0.33f, 0.16f);
    public static readonly Color BallColor = new(1f, 0.52f, 0.12f);
    public static readonly Color BoardColor = new(1f, 1f, 1f, 0.92f);

    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return cam;
    }

    public static Light SunLight()
    {
        var o = new SceneObject("Light");
        var light = o.AddComponent<Light>();
        o.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.4f, -1f, -0.6f), Vector3.UnitY);
        return light;
    }

    public static Sky Sky(float degreesPerSecond = 3f)
    {
        var o = new SceneObject("Sky");
        var sky = o.AddComponent<Sky>();
        sky.RotationSpeed = degreesPerSecond;
        return sky;
    }

    public static SceneObject Shape(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = [new Material(color)];
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A 3D text whose lines are <paramref name="height"/> world units high.</summary>
    public static TextMesh Text(string name, string text, Vector3 position, float height, Color color)
    {
        var o = new SceneObject(name);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = 10;
        t.CharacterSize = height;
        t.Color = color;
        o.Transform.Position = position;
        return t;
    }

    /// <summary>Orange leather with dark seams: two meridians, the equator and two curved side seams.</summary>
    public static Texture2D BallTexture()
    {
        const int w = 256, h = 128;
        var t = new Texture2D(w, h);
        var orange = (Color32)BallColor;
        var seam = new Color32(45, 22, 12, 255);
        for (int y = 0; y < h; y++)
        {
            float v = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w;
                float lat = (v - 0.5f) * MathF.PI;
                float bend = 0.12f * MathF.Cos(lat * 2f);
                bool onSeam = Near(u, 0f) || Near(u, 0.5f) || Near(u, 1f) || MathF.Abs(v - 0.5f) < 0.012f
                    || Near(u, 0.25f + bend) || Near(u, 0.75f - bend);
                // a faint grain so the leather does not look flat
                float grain = ((x * 73 + y * 151) % 17) / 17f * 0.06f;
                t.SetPixel(x, y, onSeam ? seam : Shade(orange, 0.97f + grain));
            }
        }
        t.Apply();
        return t;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.008f;

    private static Color32 Shade(Color32 c, float k) =>
        new((byte)Math.Min(255, c.R * k), (byte)Math.Min(255, c.G * k), (byte)Math.Min(255, c.B * k), c.A);

    /// <summary>A ball: sphere mesh with the leather texture, a dynamic body and a sphere collider.</summary>
    public static SceneObject Ball(string name, float radius, Vector3 position, bool physics)
    {
        var o = Shape(name, PrimitiveMesh.Sphere(radius), Color.White, position);
        var mat = o.GetComponent<MeshRenderer>()!.Material;
        mat.MainTexture = BallTexture();
        mat.Smoothness = 0.35f;
        o.Layer = Layers.NameToLayer("Ball") is var l && l >= 0 ? l : 0;
        if (physics)
        {
            var body = o.AddComponent<Rigidbody>();
            body.Mass = 0.6f;
            body.ContinuousCollision = true;
            o.AddComponent<SphereCollider>().Radius = radius;
        }
        return o;
    }

    /// <summary>A hoop: backboard, bright rim and a white cloth net, with the rim at <paramref name="rimPosition"/>.</summary>
    public static (SceneObject root, ClothNet net) Hoop(string name, Vector3 rimPosition, float rimRadius, bool physics)
    {
        var root = new SceneObject(name);
        root.Transform.Position = rimPosition;
        var board = Shape("Board", PrimitiveMesh.Box(new Vector3(rimRadius * 3.6f, rimRadius * 2.4f, 0.08f)), BoardColor,
            new Vector3(0, rimRadius * 0.9f, -rimRadius - 0.12f), root.Transform);
        board.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.1f;
        Shape("Square", PrimitiveMesh.Box(new Vector3(rimRadius * 1.5f, rimRadius * 1.1f, 0.09f)), new Color(1f, 0.45f, 0.3f),
            new Vector3(0, rimRadius * 0.55f, -rimRadius - 0.115f), root.Transform);
        var rimMesh = PrimitiveMesh.Torus(rimRadius, rimRadius * 0.07f);
        var rim = Shape("Rim", rimMesh, RimColor, Vector3.Zero, root.Transform);
        rim.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.6f;
        if (physics)
        {
            board.AddComponent<BoxCollider>().Size = new Vector3(rimRadius * 3.6f, rimRadius * 2.4f, 0.08f);
            // A coarser torus collides like the drawn one at a fraction of the contact work.
            var collision = PrimitiveMesh.Torus(rimRadius, rimRadius * 0.07f, 20, 6);
            rim.AddComponent<MeshCollider>().SetMesh(collision.Vertices, collision.Triangles);
        }

        var netObj = new SceneObject("Net");
        netObj.Transform.SetParent(root.Transform, false);
        var net = netObj.AddComponent<ClothNet>();
        net.TopRadius = rimRadius * 0.97f;
        net.BottomRadius = rimRadius * 0.6f;
        net.Length = rimRadius * 1.5f;
        net.LineColor = Color.White;
        return (root, net);
    }

    /// <summary>
    /// The stage of the small sample scenes: camera, sun and sky, a hoop without physics and a bouncing ball before
    /// it, and <paramref name="title"/> above the hoop.
    /// </summary>
    public static void HoopStage(string title)
    {
        MainCamera(new Vector3(0, 1.6f, 8.5f), new Vector3(0, 2.6f, 0));
        SunLight();
        Sky();
        Hoop("Hoop", new Vector3(0, 3.1f, -0.4f), 0.55f, physics: false);
        var ball = Ball("Ball", 0.42f, new Vector3(0, 0.6f, 1.6f), physics: false);
        ball.AddComponent<Bounce>();
        Text("Title", title, new Vector3(0, 5.3f, -0.6f), 0.62f, Color.White);
    }
}
