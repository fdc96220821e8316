/*
 * Fills a scene with fixed content that exercises the renderer's different paths: opaque,
 * translucent and textured meshes, a moving mesh, lines, text, particles and two stacked cameras.
 * Register hands Build to the SceneManager under Name, and Build creates the objects when that
 * scene is loaded. Shape makes the mesh objects, and SpinY, SampleNetLines and SampleWave move
 * parts of them each frame. The two cameras split the layers between them, so their culling masks
 * must be changed together.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A small lit scene using every drawable kind: sky, ball, box, hoop with net lines, text, particles, overlay camera.</summary>
public static class SampleScene
{
    public const string Name = "RenderSample";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camObj.Transform.Position = new Vector3(0, 0.6f, 9f);
        // LookAt works from the current position, so the position has to be set first.
        camObj.Transform.LookAt(new Vector3(0, 2.6f, 0));

        var lightObj = new SceneObject("Light");
        lightObj.AddComponent<Light>();
        // The direction points down, to the left and away from the main camera, so the sides
        // facing the viewer are lit.
        lightObj.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.4f, -1f, -0.6f), Vector3.UnitY);

        var skyObj = new SceneObject("Sky");
        skyObj.AddComponent<Sky>();
        skyObj.AddComponent<SpinY>().DegreesPerSecond = 5f;

        var ball = Shape("Ball", PrimitiveMesh.Sphere(0.5f), new Color(1f, 0.5f, 0.12f), new Vector3(-1.2f, 1.4f, 1.5f));
        ball.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.5f;
        var block = Shape("Block", PrimitiveMesh.Cube(1f), new Color(0.2f, 0.62f, 0.9f), new Vector3(1.8f, 1.2f, 0f));
        block.Transform.Rotation = Mathx.Euler(15, 35, 0);
        // The block is turned on two axes and carries the banded texture, so a flipped or rotated
        // texture would be visible on its faces.
        block.GetComponent<MeshRenderer>()!.Material.MainTexture = Stripes();
        Shape("Post", PrimitiveMesh.Cylinder(0.08f, 3f), new Color(0.95f, 0.95f, 0.97f), new Vector3(0, 1.5f, -0.9f));

        // An alpha of 0.85 makes the board slightly translucent, so what lies behind it shows
        // through.
        var board = Shape("Board", PrimitiveMesh.Box(new Vector3(2.2f, 1.5f, 0.08f)), new Color(1f, 1f, 1f, 0.85f), new Vector3(0, 3.7f, -0.7f));
        board.GetComponent<MeshRenderer>()!.Material.Smoothness = 0.1f;

        var rim = Shape("Rim", PrimitiveMesh.Torus(0.6f, 0.06f), new Color(1f, 0.32f, 0.16f), new Vector3(0, 3.2f, 0));
        var net = new SceneObject("Net");
        // Same position as the rim, since the net hangs down from its object's position. The
        // radius of 0.58 keeps its top ring just within the rim's 0.6.
        net.Transform.Position = new Vector3(0, 3.2f, 0);
        net.AddComponent<SampleNetLines>().Radius = 0.58f;

        var flag = Shape("Flag", PrimitiveMesh.Plane(1.2f, 8), new Color(0.3f, 0.8f, 0.5f), new Vector3(-1.6f, 0.1f, 3.2f));
        flag.Transform.Rotation = Mathx.Euler(80, 20, 0);
        // The flag is a single tilted sheet that ripples, so both of its sides are to be drawn.
        flag.GetComponent<MeshRenderer>()!.Material.DoubleSided = true;
        // SampleWave rewrites this mesh's vertices every frame, so the mesh is marked as changing.
        flag.GetComponent<MeshRenderer>()!.Mesh!.IsDynamic = true;
        flag.AddComponent<SampleWave>();

        var textObj = new SceneObject("Score");
        var text = textObj.AddComponent<TextMesh>();
        text.Text = "1 / 3";
        text.FontSize = 6;
        text.Color = new Color(1f, 0.55f, 0.1f);
        // The board is centred at z = -0.7 and is 0.08 thick, so its front face is at -0.66. The
        // text sits 0.02 in front of it, which avoids depth fighting.
        textObj.Transform.Position = new Vector3(0, 3.9f, -0.64f);

        var fx = new SceneObject("Confetti");
        fx.Transform.Position = new Vector3(0, 3.2f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.RateOverTime = 60;
        ps.Shape = ParticleShape.Hemisphere;
        ps.StartSpeed = new ParticleRange(2f, 4f);
        ps.GravityModifier = 0.4f;
        ps.StartSize = new ParticleRange(0.12f, 0.2f);
        ps.RenderMode = ParticleRenderMode.Confetti;
        ps.AngularVelocity = new ParticleRange(-540f, 540f);
        ps.Palette = [new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.2f), new Color(0.3f, 0.75f, 1f), new Color(0.5f, 0.9f, 0.4f)];
        // A fixed seed keeps the random choices the same from run to run.
        ps.Seed = 3;

        var overlayObj = new SceneObject("Effects Camera");
        var overlay = overlayObj.AddComponent<Camera>();
        // Clearing only depth keeps the picture of the main camera, and the higher Depth makes
        // this camera draw after it.
        overlay.ClearFlags = CameraClearFlags.DepthOnly;
        overlay.Depth = 1;
        // Bit 5 alone: this camera sees layer 5, where the sparkles are placed, and nothing else.
        overlay.CullingMask = 1 << 5;
        overlay.Orthographic = true;
        overlay.OrthographicSize = 6;
        overlayObj.Transform.Position = new Vector3(0, 0, 10);
        var sparkle = new SceneObject("Sparkles") { Layer = 5 };
        sparkle.Transform.Position = new Vector3(0, -2.5f, 0);
        var sp = sparkle.AddComponent<ParticleSystem>();
        sp.Loop = true;
        sp.RateOverTime = 30;
        sp.Shape = ParticleShape.Sphere;
        sp.ShapeRadius = 1.5f;
        sp.StartSpeed = new ParticleRange(0.2f, 0.6f);
        sp.StartSize = new ParticleRange(0.3f, 0.6f);
        sp.RenderMode = ParticleRenderMode.Sparkle;
        sp.Additive = true;
        sp.StartColor = new Color(1f, 0.9f, 0.5f);
        sp.Seed = 5;
        // the main camera leaves the effects layer to the overlay
        cam.CullingMask = ~(1 << 5);

        var volumeObj = new SceneObject("Post");
        var volume = volumeObj.AddComponent<PostProcessVolume>();
        volume.ColorGrading.Saturation = 10;
    }

    /// <summary>White with a light band across the top quarter: shows texture orientation.</summary>
    private static Texture2D Stripes()
    {
        // Smoothing is off so that the edge between the band and the white stays sharp.
        var t = new Texture2D(16, 16) { Smooth = false };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, y < 4 ? new Color32(255, 230, 120, 255) : new Color32(255, 255, 255, 255));
        // Pixel edits are made in memory first; Apply marks the texture as changed once they are
        // all in.
        t.Apply();
        return t;
    }

    /// <summary>
    /// Each call creates its own material, so Build can change the smoothness, texture or sidedness
    /// of one shape without affecting the others.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterials = [new Material(color)];
        o.Transform.Position = position;
        return o;
    }
}
