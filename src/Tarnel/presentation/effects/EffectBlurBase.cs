using Engine;

namespace Tarnel;

/// <summary>
/// Base of the camera blurs: keeps a <see cref="BlurPass"/> on the camera of its object while enabled and copies the
/// settings into it every frame. The desktop host runs the pass; headless it is only data.
/// </summary>
public abstract class EffectBlurBase : TarnelComponent
{
    public const string RadiusProperty = "_Radius";
    public const string BlurTextureProperty = "_BlurTexture";
    public const string GammaCorrectionKeyword = "GAMMA_CORRECTION";

    public RenderMode renderMode;
    public BlurKernelSize kernelSize;
    /// <summary>0 to 1.</summary>
    public float interpolation = 1f;
    /// <summary>0 to 4.</summary>
    public int downsample = 1;
    /// <summary>1 to 8.</summary>
    public int iterations = 1;
    public bool gammaCorrection = true;
    public Material? blurMaterial;
    public Material? UIMaterial;

    [NonSerialized] private BlurPass? _pass;
    [NonSerialized] private Camera? _camera;

    /// <summary>The pass this effect keeps on its camera (null while disabled or without a camera).</summary>
    public BlurPass? Pass => _pass;

    /// <summary>Whether the camera draws straight into the reduced target.</summary>
    protected abstract bool ReducedRender { get; }

    /// <summary>First pass of the kernel's horizontal and vertical pair (passes base + 1 and base + 2).</summary>
    public int PassBase => kernelSize switch { BlurKernelSize.Medium => 2, BlurKernelSize.Big => 4, _ => 0 };

    /// <summary>The radius of blur round <paramref name="iteration"/> (from 0).</summary>
    public float RadiusAt(int iteration) => interpolation * (iteration + 1);

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) return;
        _pass ??= new BlurPass();
        Sync();
        if (!_camera.PostPasses.Contains(_pass)) _camera.PostPasses.Add(_pass);
    }

    protected override void OnDisable()
    {
        if (_camera != null && _pass != null) _camera.PostPasses.Remove(_pass);
    }

    protected override void LateUpdate() => Sync();

    /// <summary>Copies the settings into the pass (done every frame; call after changing them to apply at once).</summary>
    public void Sync()
    {
        if (_pass == null) return;
        _pass.Enabled = blurMaterial != null && UIMaterial != null;
        _pass.Downsample = downsample;
        _pass.Iterations = iterations;
        _pass.Radius = Math.Clamp(interpolation, 0, 1);
        _pass.KernelSize = (int)kernelSize;
        _pass.GammaCorrection = gammaCorrection;
        _pass.ReducedRender = ReducedRender;
        _pass.Output = renderMode switch { RenderMode.UI => BlurOutput.Texture, RenderMode.OnlyUI => BlurOutput.TextureOnly, _ => BlurOutput.Screen };
    }
}
