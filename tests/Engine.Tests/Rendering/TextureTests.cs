/*
 * Checks loading textures from files and resources, the handling of unreadable images, and pixel
 * access. Texture2D.Decoder is static, so it is cleared before and after each test, and a test
 * that wants raylib decoding calls RaylibImages.Install itself. Files live in a temporary
 * directory made per test instance and removed in Dispose.
 */
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Engine.Mathematics.Color;
using Texture2D = Engine.Rendering.Texture2D;

namespace Engine.Tests.Rendering;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because the decoder
/// and the resource root are static.
/// </summary>
[Collection("Engine")]
public sealed class TextureTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-tex-" + Guid.NewGuid().ToString("N"));

    public TextureTests()
    {
        Texture2D.Decoder = null;
        Directory.CreateDirectory(_dir);
    }

    protected override void Dispose(bool disposing)
    {
        Texture2D.Decoder = null;
        // A directory that cannot be deleted must not fail the test, and the base cleanup still
        // has to run.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        base.Dispose(disposing);
    }

    private string WritePng(string name, int w, int h)
    {
        // image encoding runs on the CPU: no window needed
        var img = RL.GenImageGradientLinear(w, h, 0, new Raylib_cs.Color(255, 0, 0, 255), new Raylib_cs.Color(0, 0, 255, 255));
        var path = Path.Combine(_dir, name);
        Assert.True(RL.ExportImage(img, path));
        RL.UnloadImage(img);
        return path;
    }

    [Fact]
    public void Png_files_load_through_the_installed_decoder_and_resources()
    {
        RaylibImages.Install();
        var path = WritePng("grad.png", 8, 4);
        var tex = Texture2D.LoadFromFile(path);
        Assert.NotNull(tex);
        Assert.Equal((8, 4), (tex.Width, tex.Height));
        Assert.True(tex.GetPixel(0, 0).R > tex.GetPixel(0, 0).B, "top row first: the red end is on top");

        Resources.RootDirectory = _dir;
        // Resources are named relative to the root without extension. A second load must return
        // the same instance, and an unknown name gives null.
        var loaded = Resources.Load<Texture2D>("grad");
        Assert.NotNull(loaded);
        Assert.Same(loaded, Resources.Load<Texture2D>("grad"));
        Assert.Null(Resources.Load<Texture2D>("missing"));
    }

    [Fact]
    public void Unreadable_images_give_null_and_a_warning_and_leave_a_texture_as_it_was()
    {
        var logs = new List<string>();
        Application.LogMessageReceived += (m, _, t) => { if (t == LogType.Warning) logs.Add(m); };
        var path = Path.Combine(_dir, "junk.png");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);

        Assert.Null(Texture2D.LoadFromFile(path)); // no decoder installed
        RaylibImages.Install();
        Assert.Null(Texture2D.LoadFromFile(path));
        Assert.Null(Texture2D.LoadFromFile(Path.Combine(_dir, "absent.png")));
        var tex = Texture2D.Solid(Color.Red);
        // Three bytes are no image, so the texture must keep its 1x1 size and red pixel.
        Assert.False(tex.LoadImage([9, 9, 9]));
        Assert.Equal((1, 1), (tex.Width, tex.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(0, 0));
        // One warning for each failure: junk.png without a decoder, junk.png with one, the absent
        // file, and LoadImage.
        Assert.Equal(4, logs.Count);
    }

    [Fact]
    public void Pixels_edit_with_bounds_checks_and_version_moves()
    {
        var tex = new Texture2D(2, 2);
        int v = tex.Version;
        tex.SetPixel(1, 1, new Color32(1, 2, 3, 4));
        tex.Apply();
        Assert.True(tex.Version > v);
        // Pixels are stored row by row, so (1, 1) in a width of 2 is index 1 * 2 + 1 = 3.
        Assert.Equal(new Color32(1, 2, 3, 4), tex.GetPixels()[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(2, 0));
        // A 2x2 texture takes exactly four pixels; three are refused.
        Assert.Throws<ArgumentException>(() => tex.SetPixels(new Color32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }
}
