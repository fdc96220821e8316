using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A separable blur of a camera's picture: the picture (or, with <see cref="ReducedRender"/>, the camera drawn at the
/// reduced size in the first place) is shrunk by 2^<see cref="Downsample"/>, blurred <see cref="Iterations"/> times,
/// each time a horizontal then a vertical pass, and scaled back up.
/// </summary>
public sealed class BlurPass : CameraPostPass
{
    private int _downsample = 1, _iterations = 1, _kernel;
    private float _radius = 1;

    /// <summary>Halvings of the picture's size before blurring, 0 to 4.</summary>
    public int Downsample { get => _downsample; set => _downsample = Math.Clamp(value, 0, 4); }

    /// <summary>Blur rounds, 1 to 8.</summary>
    public int Iterations { get => _iterations; set => _iterations = Math.Clamp(value, 1, 8); }

    /// <summary>Sample spacing of the first round in texels; round i uses <see cref="RadiusAt"/>.</summary>
    public float Radius { get => _radius; set => _radius = float.IsFinite(value) ? Math.Max(0, value) : 0; }

    /// <summary>Kernel size: 0 small (5 taps), 1 medium (9 taps), 2 big (13 taps).</summary>
    public int KernelSize { get => _kernel; set => _kernel = Math.Clamp(value, 0, 2); }

    /// <summary>Blurs in linear light (decoded from and encoded back to sRGB).</summary>
    public bool GammaCorrection { get; set; } = true;

    public BlurOutput Output { get; set; }

    /// <summary>The camera draws straight into the reduced target (cheaper) instead of being shrunk after drawing.</summary>
    public bool ReducedRender { get; set; }

    /// <summary>The blurred copy for UI that reads it (a backend texture handle; 0 until the desktop host made one).</summary>
    public uint BlurTexture { get; set; }

    /// <summary>Size in pixels of the last target the pass blurred in (0 × 0 until drawn).</summary>
    public Vector2Int TargetSize { get; set; }

    /// <summary>The sample spacing of round <paramref name="iteration"/> (from 0): the radius times the round's number.</summary>
    public float RadiusAt(int iteration) => _radius * (iteration + 1);

    /// <summary>The reduced size of a <paramref name="width"/> × <paramref name="height"/> picture (at least one pixel).</summary>
    public Vector2Int ReducedSize(int width, int height) =>
        new(Math.Max(1, width >> _downsample), Math.Max(1, height >> _downsample));
}
