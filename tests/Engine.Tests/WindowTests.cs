/*
 * Runs the desktop host in a real window for a fixed number of frames and checks its return code,
 * its log output and the screenshot it writes. Scenes are registered first, then RaylibHost.Run
 * blocks until MaxFrames is reached, and the checks follow. Screenshots go to a temporary folder
 * of the test's own, which Dispose removes.
 */
using Engine.Raylib;
using Engine.Tests.Rendering;

namespace Engine.Tests;

[Collection("Engine")]
public sealed class WindowTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests()
    {
        Directory.CreateDirectory(_dir);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void Desktop_host_runs_frames_and_writes_a_screenshot_that_shows_the_scene()
    {
        SampleScene.Register();
        int overlayCalls = 0;
        System.Numerics.Vector3 ballOnScreen = default;
        // The drawer runs once per frame, which the count of 20 confirms. It overwrites
        // ballOnScreen on each call, so after the run the variable holds the ball's place in the
        // last frame, ready to compare with the screenshot.
        RaylibHost.OverlayDrawers.Add(() =>
        {
            overlayCalls++;
            var ball = SceneManager.ActiveScene.GetRootObjects().First(o => o.Name == "Ball");
            ballOnScreen = Camera.Main!.WorldToScreenPoint(ball.Transform.Position);
        });
        var shot = Path.Combine(_dir, "shot.png");
        var host = new RaylibHost();

        int rc = host.Run(new HostOptions { Title = "Window test", MaxFrames = 20, ScreenshotPath = shot });

        Assert.Equal(0, rc);
        Assert.Equal(20, host.FramesRun);
        Assert.Equal(20, overlayCalls);
        Assert.False(Application.IsPlaying);
        Assert.True(File.Exists(shot));
        RaylibImages.Install();
        var image = Texture2D.LoadFromFile(shot);
        Assert.NotNull(image);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        var colours = new HashSet<Color32>();
        // Keeping the top four bits of a channel merges close shades, for example 0x53 and 0x5C
        // both become 0x50. Slight noise in a flat picture therefore does not pass as many
        // colours.
        foreach (var p in image.GetPixels()) colours.Add(new Color32((byte)(p.R & 0xF0), (byte)(p.G & 0xF0), (byte)(p.B & 0xF0), 255));
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the picture looks blank");
        // the picture agrees with the camera's projection: the orange ball is where WorldToScreenPoint puts it
        var ballPixel = image.GetPixel((int)ballOnScreen.X, (int)ballOnScreen.Y);
        // Orange means strong red well above blue. The margin of 80 leaves room for shading but
        // rules out white, grey and the blue of the sky.
        Assert.True(ballPixel.R > 150 && ballPixel.R > ballPixel.B + 80, $"no ball at {ballOnScreen}: {ballPixel}");
        // the sky: bluer at the top than at the bottom
        var top = image.GetPixel(540, 10);
        var bottom = image.GetPixel(540, 1900);
        Assert.True(top.B > top.R && bottom.R > top.R, $"sky gradient missing: top {top}, bottom {bottom}");
    }

    [DisplayTheory]
    [InlineData(true)]  // the folder named is a file
    [InlineData(false)] // the path named is a folder
    public void A_screenshot_that_cannot_be_written_is_reported_and_fails_the_run(bool underAFile)
    {
        SampleScene.Register();
        // One name serves both cases: as a file it cannot contain shot.png, and as a folder it
        // cannot be written as an image.
        var blocker = Path.Combine(_dir, "a-file");
        if (underAFile) File.WriteAllText(blocker, "");
        else Directory.CreateDirectory(blocker);
        var shot = underAFile ? Path.Combine(blocker, "shot.png") : blocker;
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // if Run throws.
        Console.SetError(err);
        int rc;
        try { rc = new RaylibHost().Run(new HostOptions { Title = "Window test", MaxFrames = 3, ScreenshotPath = shot }); }
        finally { Console.SetError(old); }

        // The failure must show in the return code and on the error stream, not as an exception
        // out of Run.
        Assert.Equal(1, rc);
        Assert.Contains("Screenshot failed", err.ToString());
        Assert.False(Application.IsPlaying);
        // Only the blocker made above may remain, so the failed write leaves no partial file
        // beside it.
        Assert.Equal(new[] { "a-file" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [DisplayFact]
    public void A_mesh_whose_triangles_outrun_its_vertices_is_skipped_with_one_warning()
    {
        // Registration only stores the builder; the scene is opened by name through StartScene
        // below.
        SceneManager.Register("BadMesh", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
            var mesh = PrimitiveMesh.Cube(1f);
            mesh.Name = "Shrunk";
            // Only three vertices remain, so the valid indices are 0 to 2, while a cube's
            // triangles refer to higher ones as well.
            mesh.Vertices = mesh.Vertices[..3]; // the triangles still name the cube's vertices
            var r = new SceneObject("Box").AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterials = [new Material(Color.White)];
        });
        var logs = new List<(string, LogType)>();
        // Plain log lines are dropped here, so the list holds warnings and anything worse.
        Application.LogMessageReceived += (m, _, t) => { if (t != LogType.Log) logs.Add((m, t)); };

        int rc = new RaylibHost().Run(new HostOptions { Title = "Window test", MaxFrames = 5, StartScene = "BadMesh" });

        Assert.Equal(0, rc);
        // The box is there for all five frames, yet exactly one message may name the mesh: the
        // warning must not repeat per frame.
        var warning = Assert.Single(logs, l => l.Item2 != LogType.Log && l.Item1.Contains("Shrunk"));
        Assert.DoesNotContain(logs, l => l.Item2 is LogType.Exception or LogType.Error);
        Assert.Equal(LogType.Warning, warning.Item2);
        Assert.Contains("Shrunk", warning.Item1);
    }
}
