/*
 * Builds four white textures on the CPU whose shape lives only in alpha, so a vertex colour can
 * tint them. The constructor passes a per-pixel alpha function to Make, which fills an RGBA array
 * and uploads it through MipChain. The instance owns the resulting textures until Dispose, and
 * raylib needs its window open for both creation and release.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>Small generated textures: white, a soft round dot, a four-pointed glint and a cloud puff.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public RTexture White { get; }
    public RTexture SoftDot { get; }
    public RTexture Glint { get; }
    public RTexture Puff { get; }

    public SpriteTextures()
    {
        White = Make(4, (_, _) => 1f);
        SoftDot = Make(64, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            return 1f - SmoothStep(0.55f, 1f, r);
        });
        Glint = Make(64, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float core = MathF.Exp(-r * r * 18f);
            // Each product is thin across one axis and fades linearly along the other; at (0.5, 0)
            // the horizontal ray gives 0.5, or 0.45 after the 0.9 factor.
            float rays = MathF.Exp(-MathF.Abs(x) * 22f) * MathF.Max(0, 1 - MathF.Abs(y)) + MathF.Exp(-MathF.Abs(y) * 22f) * MathF.Max(0, 1 - MathF.Abs(x));
            return Math.Clamp(core + rays * 0.9f, 0f, 1f);
        });
        Puff = Make(64, (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            return MathF.Pow(1f - SmoothStep(0.15f, 1f, r), 1.5f);
        });
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>White texture whose alpha is <paramref name="alpha"/>(x, y) over [-1, 1]².</summary>
    private static RTexture Make(int size, Func<float, float, float> alpha)
    {
        var px = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres, which keeps the shape symmetric: size 4 gives -0.75,
                // -0.25, 0.25 and 0.75.
                float fx = (x + 0.5f) / size * 2 - 1, fy = (y + 0.5f) / size * 2 - 1;
                px[y * size + x] = new Color32(255, 255, 255, (byte)Math.Round(Math.Clamp(alpha(fx, fy), 0f, 1f) * 255));
            }
        // The image only borrows this pointer, which is valid while the array stays pinned inside
        // the block.
        fixed (Color32* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return MipChain.Upload(img);
        }
    }

    public void Dispose()
    {
        RL.UnloadTexture(White);
        RL.UnloadTexture(SoftDot);
        RL.UnloadTexture(Glint);
        RL.UnloadTexture(Puff);
    }
}
