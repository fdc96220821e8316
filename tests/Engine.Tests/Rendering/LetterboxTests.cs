using System.Numerics;
using Engine.Raylib;

namespace Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    [Theory]
    // default window: half scale, no bars
    [InlineData(540, 960, 270, 480, 540, 960)]
    [InlineData(540, 960, 0, 0, 0, 0)]
    // wide window: bars left and right (canvas 540 wide, centred at 500)
    [InlineData(1000, 960, 500, 480, 540, 960)]
    [InlineData(1000, 960, 230, 0, 0, 0)]
    // tall window: bars above and below (canvas 960 high at scale 0.5, from y = 520)
    [InlineData(540, 2000, 270, 520, 540, 0)]
    // a point on a bar lands outside the canvas
    [InlineData(1000, 960, 100, 480, -260, 960)]
    public void Window_points_map_to_canvas_pixels(float ww, float wh, float px, float py, float cx, float cy)
    {
        var c = RaylibHost.WindowToCanvas(new Vector2(px, py), new Vector2(ww, wh), Canvas);
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
    }

    [Fact]
    public void A_degenerate_window_maps_to_the_origin()
    {
        Assert.Equal(Vector2.Zero, RaylibHost.WindowToCanvas(new Vector2(5, 5), Vector2.Zero, Canvas));
    }
}
