/*
 * Checks the mip chains built on the CPU and their upload to the GPU. The first tests need no
 * window: they compare level counts, byte sizes and averaged pixels with values worked out by
 * hand. The display test prefetches a font, then does its GPU checks in an overlay callback while
 * the host runs, since textures need a live GL context. The callback passes its result out through
 * a captured string, which is asserted after the run.
 */
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MipChainTests : EngineTestBase
{
    /// <summary>
    /// Each side is halved, rounding down, but not below 1: 5 × 3 goes to 2 × 1 and then 1 × 1,
    /// which is 15 + 2 + 1 = 18 pixels in 3 levels. A pixel count of -1 skips the size check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 5)]
    [InlineData(5, 3, 3, 15 + 2 + 1)]
    [InlineData(64, 1, 7, 64 + 32 + 16 + 8 + 4 + 2 + 1)]
    [InlineData(1080, 1920, 11, -1)]
    public void A_chain_halves_down_to_one_pixel(int w, int h, int levels, int pixels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        if (pixels > 0) Assert.Equal(pixels * 2, MipChain.ChainSize(w, h, 2));
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_blocks_above_it()
    {
        // 3 × 2, two channels: level 1 is 1 × 1 from the left 2 × 2 block (an odd last column is dropped)
        byte[] px = [0, 255, 10, 255, 99, 0, 1, 0, 4, 254, 99, 0];
        var chain = MipChain.Build(px, 3, 2, 2);
        // The chain begins with the source image unchanged: 3 × 2 × 2 = 12 bytes.
        Assert.Equal(px, chain[..12]);
        Assert.Equal(new byte[] { 4, 191 }, chain[12..]); // (0+10+1+4+2)/4 = 4; (255+255+0+254+2)/4 = 191
        // 5 × 1 → 2 × 1 → 1 × 1: a single row is averaged with itself
        var row = MipChain.Build([10, 20, 30, 41, 200], 5, 1, 1);
        // Level 1 is (10 + 20 + 10 + 20 + 2) / 4 = 15 and (30 + 41 + 30 + 41 + 2) / 4 = 36, with
        // the odd 200 dropped. Level 2 averages those two: (15 + 36 + 15 + 36 + 2) / 4 = 26.
        Assert.Equal(new byte[] { 10, 20, 30, 41, 200, 15, 36, 26 }, row);
    }

    [Fact]
    public void Bad_images_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build([], 0, 4, 4));
        // A 2 × 2 image with 4 channels needs 16 bytes, so 15 is one too few.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4));
    }

    [DisplayFact]
    public void Fonts_and_textures_reach_the_gpu_with_their_whole_chain()
    {
        var fontFile = FindUp(Path.Combine("src", "Game", "Assets", "Fonts", "Comfortaa-Bold.ttf"));
        Assert.NotNull(fontFile);
        // Null means the checks have not run, and the last assertion fails on it, so a callback
        // that never fires cannot pass as success.
        string? failure = null;
        int[] early = [.. Enumerable.Range(32, 64)];
        MipChain.Prefetch(fontFile!, 40, early); // rasterised on a worker before any GL context exists
        RaylibHost.OverlayDrawers.Add(() =>
        {
            // The checks run once, in frame 1, which the limit of 3 frames leaves time for.
            if (failure != null || Time.FrameCount != 1) return;
            try
            {
                int[] cps = [.. Enumerable.Range(32, 95)];
                var font = MipChain.LoadFont(fontFile!, 48, cps) ?? throw new Exception("the font did not load");
                var t = font.Texture;
                if (t.Id == 0 || t.Mipmaps != MipChain.Levels(t.Width, t.Height) || font.GlyphCount != cps.Length || font.BaseSize != 48)
                    failure = $"font texture {t.Width}×{t.Height}, {t.Mipmaps} levels, {font.GlyphCount} glyphs";
                else if (RL.MeasureTextEx(font, "Level 1", 48, 0).X < 48)
                    failure = "the glyph metrics are empty";
                RL.UnloadFont(font);
                // Same file, size and code points as the prefetch call, so this load can use the
                // glyphs prepared there.
                var prefetched = MipChain.LoadFont(fontFile!, 40, early) ?? throw new Exception("the prefetched font did not load");
                if (prefetched.GlyphCount != early.Length || prefetched.Texture.Mipmaps < 2 || RL.MeasureTextEx(prefetched, "Level 1", 40, 0).X < 40)
                    failure ??= $"prefetched font: {prefetched.GlyphCount} glyphs, {prefetched.Texture.Mipmaps} levels";
                RL.UnloadFont(prefetched);
                // From the prefetched font on, "??=" keeps the first failure, so a later one does
                // not hide the cause.
                if (MipChain.LoadFont(Path.Combine(Path.GetTempPath(), "no-such-font.ttf"), 48, cps) != null) failure ??= "a missing font loaded";
                var img = RL.GenImageColor(6, 3, new Raylib_cs.Color(200, 100, 50, 255));
                var tex = MipChain.Upload(img);
                RL.UnloadImage(img);
                // 6 × 3 halves to 3 × 1 and then 1 × 1, hence 3 levels.
                if (tex.Id == 0 || tex.Mipmaps != 3) failure ??= $"texture {tex.Id}: {tex.Mipmaps} levels";
                RL.UnloadTexture(tex);
                failure ??= "";
            }
            catch (Exception e) { failure = e.Message; }
        });
        // Taken before the window opens and held until the test ends, so tests using the same lock
        // do not share the display with this one.
        using var display = global::Tests.Shared.DisplayLock.Acquire();
        Assert.Equal(0, new RaylibHost().Run(new HostOptions { Title = "Mip chain test", MaxFrames = 3 }));
        Assert.Equal("", failure);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the drive root and returns the first match, so the
    /// font is found whatever the depth of the output folder. Returns null when no parent has it.
    /// </summary>
    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
