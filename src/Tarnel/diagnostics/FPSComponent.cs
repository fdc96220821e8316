/*
 * Averages the frame rate over short intervals and draws the latest result as a label. Start
 * launches the Measure routine on the main-thread dispatcher, which writes the fps text that OnGUI
 * draws. Update hands the frame-rate fields to the engine again on each call, so changing a field
 * is enough to apply it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Shows the frame rate as a label and applies the frame-rate settings to the engine.</summary>
public sealed class FPSComponent : TarnelComponent
{
    /// <summary>Seconds of game time between measurements.</summary>
    public float frequency = 0.5f;
    /// <summary>Top-left corner of the label, in pixels.</summary>
    public Vector2 position = new(10, 10);
    /// <summary>Vertical sync: 0 off, 1 every blank, 2 every second blank.</summary>
    public int mode;
    public int targetFrameRate = -1;
    public int maxQueuedFrames = -1;
    public string fps = "";

    [NonSerialized] private Routine? _routine;
    [NonSerialized] private GuiStyle? _style;

    protected override void Start()
    {
        _routine = Singleton<MainThreadDispatcher>.Instance.StartRoutine(Measure());
    }

    /// <summary>
    /// The routine belongs to the dispatcher, not to this component, so it has to be stopped here.
    /// </summary>
    protected override void OnDestroy() => _routine?.Stop();

    private IEnumerator Measure()
    {
        while (this != null)
        {
            int frames = Time.FrameCount;
            float real = Time.RealtimeSinceStartup;
            // The wait runs on game time but the rate is divided by real time, so slow motion does
            // not distort it: 30 frames in 0.5 real seconds give "FPS: 60".
            yield return new WaitForSeconds(Math.Max(0.01f, frequency));
            // The component may have been destroyed while the routine was waiting.
            if (this == null) yield break;
            float elapsed = Time.RealtimeSinceStartup - real;
            if (elapsed > 0)
                fps = "FPS: " + Math.Round((Time.FrameCount - frames) / elapsed).ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        Application.VSyncCount = Math.Clamp(mode, 0, 2);
        Application.TargetFrameRate = targetFrameRate;
        Application.MaxQueuedFrames = maxQueuedFrames;
    }

    protected override void OnGUI()
    {
        _style ??= new GuiStyle("fps") { Alignment = TextAnchor.UpperLeft };
        _style.FontSize = Math.Max(1, Screen.Height / 20);
        _style.Normal.TextColor = Color.White;
        var size = _style.CalcSize(fps);
        Gui.Label(new Rect(position.X, position.Y, size.X, size.Y), fps, _style);
    }
}
