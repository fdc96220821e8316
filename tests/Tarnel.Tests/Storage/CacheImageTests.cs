/*
 * The image cache is exercised against a loopback HTTP server, with a fresh temporary folder as
 * the persistent data path. A load is answered from memory within a scene, then from the stored
 * file, and only then by a download; each test removes or spoils one of these sources and counts
 * server requests to see which one answered. Frames are pumped through the shared HTTP context
 * until callbacks arrive, so the context must exist before replies are set up.
 */
using Engine;
using Tarnel.Tests.Network.Http;

namespace Tarnel.Tests.Storage;

[Collection("Engine")]
public sealed class CacheImageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-img-" + Guid.NewGuid().ToString("N"));
    private readonly HttpTestContext _ctx;

    public CacheImageTests()
    {
        _ctx = new HttpTestContext();
        Application.SetPersistentDataPath(_dir);
        Server.Reply("img.png", 200, Picture().EncodeToPng(), "image/png");
        // Nine pixels wide instead of six, so a mix-up with img.png shows in the texture's width.
        Server.Reply("IMG.png", 200, Picture(9).EncodeToPng(), "image/png");
        Server.Reply("photo.jpg", 200, Picture().EncodeToJPG(90), "image/jpeg");
        Server.Reply("missing.png", 404, "<html><body><h1>Not Found</h1></body></html>", "text/html");
        // Status 200 with an HTML body: the transfer succeeds and only decoding can reveal that
        // this is no picture.
        Server.Reply("page.png", 200, "<html><body>Sign in first</body></html>", "text/html");
    }

    public void Dispose()
    {
        _ctx.Dispose();
        Application.SetPersistentDataPath(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private LoopbackHttpServer Server => _ctx.Server;

    private string Folder => Path.Combine(_dir, "tnimage");

    private static Texture2D Picture(int width = 6)
    {
        var t = new Texture2D(width, 4);
        // Colours vary with x and y so that a shifted or flipped image would not compare equal. At
        // width 9 the red value passes 255 and wraps in the cast, for example 8 * 40 = 320 becomes
        // 64.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 60), 128, 255));
        return t;
    }

    private int Downloads(string path) => Server.Requests.Count(r => r.Path == "/" + path);

    /// <summary>
    /// Waits for the first answer and then runs three more frames, returning every answer received.
    /// Callers wrap the result in Assert.Single, which fails if the callback came twice.
    /// </summary>
    private List<(Texture2D? Texture, string Error)> Load(string path, bool isCacheInScene = true)
    {
        var answers = new List<(Texture2D?, string)>();
        ModuleHandler.Image.Load(Server.Url(path), (t, e) => answers.Add((t, e)), isCacheInScene);
        _ctx.RunUntil(() => answers.Count > 0, "the image of " + path);
        _ctx.Host.RunFrames(3); // a second answer would show here
        return answers;
    }

    [Theory]
    [InlineData("img.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' })]
    [InlineData("photo.jpg", new byte[] { 0xFF, 0xD8, 0xFF })]
    public void A_download_is_stored_as_png_or_as_jpeg_by_its_url_and_answered_from_the_file(string path, byte[] magic)
    {
        var (texture, error) = Assert.Single(Load(path));

        Assert.Equal("", error);
        Assert.NotNull(texture);
        Assert.Equal((6, 4), (texture.Width, texture.Height));
        Assert.False(texture.Smooth);
        var file = AbstractCacheImage.GetLocalUrl(Server.Url(path));
        // The file name is the lower-case MD5 of the whole URL with the extension .tnc, whichever
        // picture format is inside.
        Assert.Equal(Path.Combine(Folder, StringUtil.CreateMD5(Server.Url(path)).ToLowerInvariant() + ".tnc"), file);
        Assert.Equal(magic, File.ReadAllBytes(file).Take(magic.Length));
        Assert.True(ModuleHandler.Image.IsCacheURL(Server.Url(path)));
        // No temporary file may remain once the image has been stored.
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void A_second_load_in_the_scene_is_answered_from_memory_without_disk_or_network()
    {
        var first = Assert.Single(Load("img.png")).Texture;
        // With the folder deleted, neither the disk nor, as the count below shows, the network can
        // have supplied the second answer.
        Directory.Delete(Folder, true);

        Texture2D? second = null;
        ModuleHandler.Image.Load(Server.Url("img.png"), (t, _) => second = t);

        Assert.Same(first, second); // answered at once, before any frame
        Assert.Equal(1, Downloads("img.png"));
    }

    [Fact]
    public void After_a_scene_change_the_stored_file_answers_without_a_download()
    {
        var first = Assert.Single(Load("img.png")).Texture;
        ModuleHandler.Image.OnChangedScene();
        // Changing scene destroys the remembered texture, so the next load has to decode the file.
        // The request count staying at 1 proves that it did.
        Assert.False(first!.IsAlive);

        var (texture, error) = Assert.Single(Load("img.png"));

        Assert.Equal("", error);
        // Whole pixel arrays can be compared because PNG is lossless; the JPEG case could not be
        // checked this way.
        Assert.Equal(Picture().GetPixels(), texture!.GetPixels());
        Assert.Equal(1, Downloads("img.png"));
    }

    [Fact]
    public void Urls_that_differ_only_in_case_have_their_own_files()
    {
        Assert.NotEqual(AbstractCacheImage.GetLocalUrl(Server.Url("img.png")), AbstractCacheImage.GetLocalUrl(Server.Url("IMG.png")));
        var lower = Assert.Single(Load("img.png")).Texture!;
        var upper = Assert.Single(Load("IMG.png")).Texture!;
        Assert.Equal((6, 9), (lower.Width, upper.Width));
        // Since the name is a hash of the URL, a difference in case gives different names even on
        // a file system that ignores case.
        Assert.Equal(2, Directory.GetFiles(Folder, "*.tnc").Length);
    }

    [Theory]
    [InlineData("missing.png")]
    [InlineData("page.png")]
    public void A_failed_download_reaches_the_callback_once_and_stores_nothing(string path)
    {
        var (texture, error) = Assert.Single(Load(path));

        Assert.Null(texture);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.False(ModuleHandler.Image.IsCacheURL(Server.Url(path)));
        // Either outcome is accepted: the folder was never created, or it exists and is empty.
        Assert.True(!Directory.Exists(Folder) || Directory.GetFiles(Folder).Length == 0);
    }

    [Fact]
    public void Overlapping_loads_of_one_url_share_one_download()
    {
        var answers = new List<Texture2D?>();
        ModuleHandler.Image.Load(Server.Url("img.png"), (t, _) => answers.Add(t));
        // Issued before any frame runs, so the first load is still pending. Sharing has to work
        // even though the two calls differ in their scene-cache argument.
        ModuleHandler.Image.Load(Server.Url("img.png"), (t, _) => answers.Add(t), false);
        _ctx.RunUntil(() => answers.Count == 2, "both answers");

        Assert.Equal(1, Downloads("img.png"));
        Assert.All(answers, Assert.NotNull);
        Assert.Same(answers[0], answers[1]);
    }

    [Fact]
    public void A_stored_file_that_does_not_decode_is_deleted_and_downloaded_again()
    {
        var url = Server.Url("img.png");
        var file = AbstractCacheImage.GetLocalUrl(url);
        Directory.CreateDirectory(Folder);
        // Plants undecodable content at the exact path the cache will look up, so the file is
        // found but cannot be used.
        File.WriteAllText(file, "<html>cached error page</html>");

        var (texture, error) = Assert.Single(Load("img.png"));

        Assert.Equal("", error);
        Assert.Equal(Picture().GetPixels(), texture!.GetPixels());
        Assert.Equal(1, Downloads("img.png"));
        // The fresh download must also have replaced the bad file, otherwise each later load would
        // meet it again.
        Assert.True(ImageCodec.IsPng(File.ReadAllBytes(file)));
    }

    [Fact]
    public void On_the_browser_platform_nothing_is_stored_and_every_first_load_in_a_scene_downloads()
    {
        Application.Platform = RuntimePlatform.WebGL;
        Assert.IsType<CacheImageWebplayer>(ModuleHandler.Image.cache);

        Assert.NotNull(Assert.Single(Load("img.png")).Texture);
        Assert.False(ModuleHandler.Image.IsCacheURL(Server.Url("img.png")));
        // Still the same scene, so memory answers and the count stays at 1. After the scene change
        // there is no file to fall back on, which makes the second download necessary.
        Assert.Single(Load("img.png"));
        Assert.Equal(1, Downloads("img.png"));

        ModuleHandler.Image.OnChangedScene();
        Assert.NotNull(Assert.Single(Load("img.png")).Texture);
        Assert.Equal(2, Downloads("img.png"));
        Assert.False(Directory.Exists(Folder));
    }
}
