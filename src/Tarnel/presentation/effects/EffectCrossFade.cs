using Engine;

namespace Tarnel;

/// <summary>
/// Cross-fades the camera's picture towards its material's texture (tinted by the material's colour), or towards the
/// plain colour without a texture, by <see cref="Value"/>.
/// </summary>
public sealed class EffectCrossFade : TarnelComponent
{
    public const string BlendAmountProperty = "_BlendAmount";

    public readonly string _BlendAmount = BlendAmountProperty;
    public Material? material;

    /// <summary>0 to 1.</summary>
    public float Value;

    [NonSerialized] private readonly CrossFadePass _pass = new();
    [NonSerialized] private Camera? _camera;

    public CrossFadePass Pass => _pass;

    public void SetValue(float value)
    {
        Value = value;
        Sync();
    }

    public ValueTween<float> Fade(float fromValue, float toValue, float timeAction) =>
        Tween.Value(SceneObject, fromValue, toValue, Math.Max(0, timeAction), SetValue).SetEase(Engine.Tweening.Ease.InQuint);

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null) return;
        Sync();
        if (!_camera.PostPasses.Contains(_pass)) _camera.PostPasses.Add(_pass);
    }

    protected override void OnDisable()
    {
        _camera?.PostPasses.Remove(_pass);
    }

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        _pass.Enabled = material != null;
        _pass.BlendAmount = Value;
        if (material != null)
        {
            _pass.Color = material.Color;
            _pass.Texture = material.MainTexture;
        }
    }
}
