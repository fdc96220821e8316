using System.Globalization;
using System.Numerics;
using Engine;
using Game.Services;
using Game.Shell;
using Tarnel;

namespace Game.Gameplay;

/// <summary>
/// Owns the state of the level being played, the ring of reusable balls and the scene's two cameras.
/// Lives with the gameplay scene.
/// </summary>
public sealed class GameplayManager : Singleton<GameplayManager>
{
    /// <summary>How many balls the ring holds.</summary>
    public const int MaxBalls = 10;

    public Camera? mainCamera;
    public Camera? uiCamera;
    public GAME_STATE gameState = GAME_STATE.PREPARING;
    public SceneObject? ballTemplate;
    public List<SceneObject> listBalls = new();
    public int index = -1;

    /// <summary>The volume whose colour grading turns the picture grey (scene data).</summary>
    public PostProcessVolume? postProcessVolume;

    /// <summary>Raised by <see cref="HideGuide"/>; the tutorial guide hides itself on it.</summary>
    public static event Action? GuideHidden;

    static GameplayManager() => EngineRuntime.RegisterReset(static () => GuideHidden = null);

    protected override void Awake()
    {
        GamePlayUIController.Instance.LoadDataFromStorage();
        try { AdsController.Instance.ShowBannerAds(); }
        catch (Exception e) { Log.Warning("The banner could not be requested: " + e.Message); }
    }

    /// <summary>The next ball of the ring: new balls while fewer than ten exist, then the oldest again; none without a ball template.</summary>
    public SceneObject? GetBallObject()
    {
        if (listBalls.Count < MaxBalls && ballTemplate != null)
        {
            var ball = Instantiate(ballTemplate);
            ball.Name = listBalls.Count.ToString(CultureInfo.InvariantCulture);
            listBalls.Add(ball);
        }
        if (listBalls.Count == 0)
        {
            Log.Error("GameplayManager has no ball template; no ball is handed out.");
            return null;
        }
        index++;
        return listBalls[index % listBalls.Count];
    }

    public Vector3 WorldToScreenPoint(Vector3 point) =>
        mainCamera != null ? mainCamera.WorldToScreenPoint(point) : Vector3.Zero;

    /// <summary>Turns the main camera's grading on (saturation tweened from 0 to -100 over 1.5 s) or off.</summary>
    public void SetGrayModeForCamera(bool isGrayMode)
    {
        if (mainCamera == null || uiCamera == null) return;
        mainCamera.PostProcessing = isGrayMode;
        if (postProcessVolume != null) postProcessVolume.Enabled = isGrayMode;
        if (!isGrayMode || postProcessVolume == null) return;
        var grading = postProcessVolume.ColorGrading;
        grading.Saturation = 0;
        Tween.Value(this, 0f, -100f, 1.5f, value =>
        {
            grading.Saturation = value;
            grading.ToeStrength = MathF.Abs(value) * 0.5f / 100f;
        });
    }

    public void ShowGuideSwipeByTwoPoint(Vector3 pointStart, Vector3 pointEnd) =>
        GuideController.Instance?.RunGuideSwipeByTwoPoint(WorldToScreenPoint(pointStart), WorldToScreenPoint(pointEnd));

    public void ShowGuideTapAtPoint(Vector3 point, bool isHole) =>
        GuideController.Instance?.RunTapAtPoint(WorldToScreenPoint(point), isHole);

    public void ShowGuideMoveByTwoPoint(Vector3 pointStart, Vector3 pointEnd) =>
        GuideController.Instance?.RunGuideMoveByTwoPoint(WorldToScreenPoint(pointStart), WorldToScreenPoint(pointEnd));

    public void ShowGuideTapAndHoleAtPoint(Vector3 point) =>
        GuideController.Instance?.RunTapAndHoleAtPoint(WorldToScreenPoint(point));

    public void ShowGuideTapOnScreen(bool isHold) => GuideController.Instance?.RunTapOnScreen(isHold);

    /// <summary>Hides the tutorial hint, if one is shown.</summary>
    public void HideGuide()
    {
        GuideController.Instance?.HideGuide();
        GuideHidden?.Invoke();
    }
}
