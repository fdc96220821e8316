using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Shell;

/// <summary>The first scene's view: the logo fades in, and after 2 s the gameplay scene loads.</summary>
public sealed class IntroView : TarnelComponent
{
    public const float Seconds = 2f;

    public Image? bgImage;
    public Image? logo;
    /// <summary>Other pictures and texts that fade in with the logo.</summary>
    public List<Graphic> extras = new();

    protected override void Awake()
    {
        FadeIn(bgImage);
        FadeIn(logo);
        foreach (var g in extras) FadeIn(g);
    }

    // delayed actions need an enabled component, so the wait is scheduled once the view is enabled
    protected override void Start() => this.ActionWaitTime(Seconds, static () =>
    {
        StartupTimes.IntroEnded();
        SceneManager.LoadSceneAsync(GamePlayUI.SceneName);
    });

    protected override void Update() => StartupTimes.FrameDrawn();

    private static void FadeIn(Graphic? g)
    {
        if (g == null) return;
        g.Alpha = 0;
        Tween.Alpha(g, 1, 0.5f);
        g.SceneObject.SetActive(true);
    }
}
