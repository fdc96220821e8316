using System.Numerics;
using Engine;
using Engine.UI;
using MVC;

namespace Tarnel;

/// <summary>
/// The loading screen of scene changes: a spinning image in the middle of the screen and a caption whose dots cycle
/// "." → ".." → "..." every <see cref="timeUpdateText"/> seconds while loading. The image is drawn by the canvas
/// (<see cref="spinner"/>, showing <see cref="loadingTexture"/>), turned by the spin angle.
/// </summary>
[Resource("Loading")]
public sealed class LoadingView : BaseView
{
    public Texture2D? loadingTexture;
    public SceneObject? blockInput;
    public Label? lblText;
    public Image? spinner;
    public float size = 120;
    public float rotSpeed = 300;
    public float timeUpdateText = 0.5f;
    [NonSerialized] public string text = "Loading";
    [NonSerialized] private bool _isLoading;
    [NonSerialized] public float rotAngle;
    [NonSerialized] public float countdownUpdateText;
    [NonSerialized] public string txtExtenstion = "";

    public bool IsLoading => _isLoading;

    public static LoadingView? GetInstance() => TnSceneManager.GetOrCreateView<LoadingView>();

    public LoadingView SetText(string value)
    {
        text = value ?? "";
        return this;
    }

    public LoadingView SetLoading(bool value)
    {
        if (value == _isLoading) return this;
        if (lblText) lblText!.Text = "Loading";
        SetBlockInput(value);
        _isLoading = value;
        return this;
    }

    public LoadingView SetBlockInput(bool value)
    {
        if (blockInput) blockInput!.SetActive(value);
        return this;
    }

    protected override void Update()
    {
        if (!_isLoading) return;
        float dt = Time.DeltaTime;
        rotAngle += rotSpeed * dt;
        if (lblText && !string.IsNullOrWhiteSpace(text))
        {
            countdownUpdateText -= dt;
            if (countdownUpdateText <= 0)
            {
                txtExtenstion = txtExtenstion switch { "." => "..", ".." => "...", _ => "." };
                countdownUpdateText = timeUpdateText;
            }
            lblText!.Text = text + txtExtenstion;
        }
        if (spinner)
        {
            if (loadingTexture != null && spinner!.Texture != loadingTexture) spinner.Texture = loadingTexture;
            var r = spinner!.LayoutRect;
            r.SizeDelta = new Vector2(size, size) / Canvas.ScaleFactor;
            spinner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -(rotAngle % 360) * MathF.PI / 180);
        }
    }
}
