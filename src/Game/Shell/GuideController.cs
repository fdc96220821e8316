/*
 * Runs the tutorial hand as chains of tweens: a public Run method places the guide's root, and
 * each step's completion callback starts the next, looping until HideGuide. Callers pass screen
 * pixels, which ConvertPoint turns into canvas units before they are stored or shown. Root carries
 * the whole guide, while the hand has its own offset inside it. The tap, swipe and drag guides
 * return at once while a guide is showing, so HideGuide must come before a switch to one of them;
 * the button guide makes no such check.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Shell;

/// <summary>
/// The tutorial hand on the UI canvas: taps, holds, swipes and drags between points, or a button press followed by
/// a tap, with two press rings and a pulsing hint text. Canvas positions are relative to the canvas centre, y down
/// like the screen. One live instance.
/// </summary>
public sealed class GuideController : TarnelComponent
{
    /// <summary>
    /// Seconds per canvas unit, so a larger value means a slower hand: 2000 units take 1 s, before
    /// the minimum times of the swipe and the drag apply.
    /// </summary>
    public const float SPEED = 0.0005f;
    public const float WIDTH_CANVAS = 1080f;
    /// <summary>Where guides not tied to a point show (right of and below the centre).</summary>
    public static readonly Vector2 GUIDE_POINT = new(220, 425);
    /// <summary>Rest position of the hand inside its root.</summary>
    public static readonly Vector2 HAND_POINT = new(175, 137);

    public static GuideController? Instance;

    public SceneObject? handObj;
    public SceneObject? hand;
    public SceneObject? smallRing;
    public SceneObject? bigRing;
    public SceneObject? wineBtnTarget;
    public Label? textGuide;

    /// <summary>
    /// Ends of the current swipe or drag in canvas units from the centre; the drag swaps the two
    /// after each pass.
    /// </summary>
    public Vector3 pointStart;
    public Vector3 pointEnd;
    public float distancePoint;
    public Vector3 centerPoint;
    public Vector3 btnPoint;

    /// <summary>
    /// The static reference would otherwise outlast a reset of the engine runtime.
    /// </summary>
    static GuideController() => EngineRuntime.RegisterReset(static () => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        // Half the canvas size in canvas units, with the height following the screen's aspect: a
        // 720 by 1280 screen gives (540, 960).
        centerPoint = new Vector3(WIDTH_CANVAS * 0.5f, WIDTH_CANVAS * Screen.Height / Screen.Width * 0.5f, 0);
        // Starts hidden, which also makes IsShowing false so that the first guide is let through.
        handObj?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer instance may already have taken the field, and the old one's destruction must
        // not clear it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Whether a guide is showing.</summary>
    public bool IsShowing => handObj != null && handObj.IsAlive && handObj.ActiveSelf;

    /// <summary>Screen pixels to canvas units from the centre: both axes scaled by the screen width.</summary>
    public Vector3 ConvertPoint(Vector3 point) =>
        new(WIDTH_CANVAS * point.X / Screen.Width - centerPoint.X, WIDTH_CANVAS * point.Y / Screen.Width - centerPoint.Y, 0);

    private LayoutRect? Root => handObj != null ? LayoutRect.Of(handObj) : null;

    private void ShowAt(Vector3 q)
    {
        if (handObj == null) return;
        handObj.SetActive(true);
        Root!.AnchoredPosition = new Vector2(q.X, q.Y);
    }

    /// <summary>
    /// Takes back the offset that the button guide gives the hand inside its root.
    /// </summary>
    private void HandAtRest()
    {
        if (hand != null) LayoutRect.Of(hand).AnchoredPosition = HAND_POINT;
    }

    /// <summary>Places the guide at a screen point and the hand at rest.</summary>
    public void SetHandPos(Vector3 pos)
    {
        ShowAt(ConvertPoint(pos));
        HandAtRest();
    }

    private void Rings(bool big, bool small)
    {
        bigRing?.SetActive(big);
        smallRing?.SetActive(small);
    }

    private Tween RotateTo(float degrees, float seconds, float delay) =>
        Tween.LocalRotate(hand!.Transform, new Vector3(0, 0, degrees), seconds).SetDelay(delay);

    /// <summary>
    /// Tied to the hand, so killing the hand's tweens in HideGuide also drops the waiting step and
    /// ends the loop.
    /// </summary>
    private Tween Pause(float seconds, Action next) => Tween.DelayedCall(seconds, next, hand);

    /// <summary>
    /// The start is read at the call, not after a delay that the caller adds. The tween belongs to
    /// handObj, which HideGuide kills separately from the hand.
    /// </summary>
    private Tween MoveRoot(Vector3 to, float seconds)
    {
        var root = Root!;
        return Tween.Value(handObj, root.AnchoredPosition, new Vector2(to.X, to.Y), seconds, v => root.AnchoredPosition = v);
    }

    private Tween MoveHand(Vector2 to, float seconds)
    {
        var r = LayoutRect.Of(hand!);
        return Tween.Value(hand, r.AnchoredPosition, to, seconds, v => r.AnchoredPosition = v);
    }

    /// <summary>
    /// Leaves the hand's offset inside the root as it is, unlike the next two methods, which put it
    /// at rest first.
    /// </summary>
    public void RunTapAtPoint(Vector3 point, bool isHold)
    {
        if (IsShowing || hand == null) return;
        ShowAt(ConvertPoint(point));
        RunActionTap(isHold);
    }

    public void RunTapAndHoleAtPoint(Vector3 point)
    {
        if (IsShowing || hand == null) return;
        ShowAt(ConvertPoint(point));
        HandAtRest();
        RunActionTap(true);
    }

    public void RunTapOnScreen(bool isHold)
    {
        if (IsShowing || hand == null) return;
        ShowAt(new Vector3(GUIDE_POINT, 0));
        HandAtRest();
        RunActionTap(isHold);
    }

    /// <summary>
    /// One cycle is a 0.25 s delay, a 0.2 s press and a hold of 0.25 s or 3 s, so it repeats after
    /// 0.7 s or 3.45 s.
    /// </summary>
    private void RunActionTap(bool isHold)
    {
        Rings(true, false);
        RotateTo(35, 0.2f, 0.25f).OnComplete(() =>
        {
            Rings(false, true);
            Pause(isHold ? 3f : 0.25f, () =>
            {
                if (hand == null || !hand.IsAlive) return;
                // Snaps back to the raised angle; starting from 35 degrees, the next press would
                // show no movement.
                hand.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
                RunActionTap(isHold);
            });
        });
    }

    public void RunGuideSwipeByTwoPoint(Vector3 pStart, Vector3 pEnd)
    {
        if (IsShowing || hand == null) return;
        pointStart = ConvertPoint(pStart);
        pointEnd = ConvertPoint(pEnd);
        distancePoint = Vector3.Distance(pointStart, pointEnd);
        // Must be active before the animations start, since both return at once when IsShowing is
        // false.
        handObj!.SetActive(true);
        HandAtRest();
        RunGuideSwipeAnim();
        if (textGuide != null)
        {
            textGuide.SceneObject.SetActive(true);
            RunTextAnim();
        }
    }

    /// <summary>Seconds the swipe guide's hand takes between its two points.</summary>
    public float SwipeSeconds => MathF.Max(0.5f, distancePoint * SPEED);

    private void RunGuideSwipeAnim()
    {
        if (!IsShowing) return;
        Root!.AnchoredPosition = new Vector2(pointStart.X, pointStart.Y);
        Rings(true, false);
        RotateTo(35, 0.15f, 0.125f).OnComplete(() =>
        {
            Rings(false, true);
            Pause(0.125f, () => MoveRoot(pointEnd, SwipeSeconds).OnComplete(() =>
            {
                if (!IsShowing) return;
                // The lift takes 0.35 s with its delay and so ends within the 0.5 s pause, before
                // the next cycle shows the rings and turns the hand again.
                RotateTo(30, 0.1f, 0.25f).OnComplete(() => smallRing?.SetActive(false));
                Pause(0.5f, RunGuideSwipeAnim);
            }));
        });
    }

    /// <summary>
    /// Fades out, fades in and waits, 0.6 s each, then repeats every 1.8 s while the guide shows.
    /// </summary>
    private void RunTextAnim()
    {
        if (textGuide == null || !IsShowing) return;
        var text = textGuide;
        Tween.Alpha(text, 0, 0.6f).OnComplete(() =>
            Tween.Alpha(text, 1, 0.6f).SetEase(Ease.InQuint).OnComplete(() =>
                Tween.DelayedCall(0.6f, RunTextAnim, text)));
    }

    public void RunGuideMoveByTwoPoint(Vector3 pStart, Vector3 pEnd)
    {
        if (IsShowing || hand == null) return;
        pointStart = ConvertPoint(pStart);
        pointEnd = ConvertPoint(pEnd);
        distancePoint = Vector3.Distance(pointStart, pointEnd);
        ShowAt(pointStart);
        HandAtRest();
        Rings(true, false);
        RotateTo(35, 0.2f, 0.25f).OnComplete(() =>
        {
            Rings(false, true);
            Pause(0.25f, DragLoop);
        });
    }

    /// <summary>
    /// Drags back and forth: swapping the ends makes the next pass return from where this one
    /// stopped. A pass takes at least 0.75 s, which covers distances up to 1500 units.
    /// </summary>
    private void DragLoop()
    {
        MoveRoot(pointEnd, MathF.Max(0.75f, distancePoint * SPEED)).OnComplete(() =>
        {
            if (!IsShowing) return;
            (pointStart, pointEnd) = (pointEnd, pointStart);
            DragLoop();
        });
    }

    public void RunGuideClickBtnAndTapOnScreenByBtn(bool isHold)
    {
        if (hand == null) return;
        ShowAt(new Vector3(GUIDE_POINT, 0));
        HandAtRest();
        btnPoint = wineBtnTarget != null ? wineBtnTarget.Transform.Position : Vector3.Zero;
        if (wineBtnTarget != null && hand != null)
        {
            // the hand sits over the button: its canvas position relative to the guide's root
            var target = LayoutRect.Of(wineBtnTarget).ScreenRect.Center;
            var root = Root!.ScreenRect.Center;
            // The screen distance divided by the canvas scale gives canvas units: 300 pixels at
            // scale 1.5 are 200 units. The lower bound keeps a zero scale from dividing. The root
            // must already be placed, as the offset is measured from it.
            LayoutRect.Of(hand).AnchoredPosition = (target - root) / MathF.Max(Canvas.ScaleFactor, 1e-6f);
        }
        ClickCycle(isHold);
    }

    private void ClickCycle(bool isHold)
    {
        if (!IsShowing) return;
        var handRect = LayoutRect.Of(hand!);
        // Remembered so that the end of the cycle can bring the hand back here, where the next
        // cycle reads it again. Without a target button this is simply the rest position.
        var atButton = handRect.AnchoredPosition;
        Rings(true, false);
        RotateTo(35, 0.1f, 0.5f).OnComplete(() =>
            RotateTo(30, 0.1f, 0).OnComplete(() =>
                MoveHand(HAND_POINT, 0.3f).SetDelay(0.2f).OnComplete(() =>
                    RotateTo(35, 0.1f, 0.1f).OnComplete(() =>
                    {
                        Rings(false, true);
                        SlideX(-100, 1f, 0.25f).OnComplete(() =>
                        {
                            Pause(0.2f, () => { if (IsShowing) Root!.AnchoredPosition = GUIDE_POINT; });
                            SlideX(-100, 1f, 0.45f).OnComplete(() =>
                                RotateTo(30, 0.1f, 0.2f).OnComplete(() =>
                                {
                                    smallRing?.SetActive(false);
                                    MoveRoot(new Vector3(GUIDE_POINT, 0), 0.3f).SetDelay(0.2f).OnComplete(() => bigRing?.SetActive(true));
                                    // Root and hand travel back over the same 0.5 s, but only the
                                    // hand's arrival starts the next cycle.
                                    MoveHand(atButton, 0.3f).SetDelay(0.2f).OnComplete(() => Pause(0.2f, () => ClickCycle(isHold)));
                                }));
                        });
                    }))));
    }

    /// <summary>
    /// Animates X alone; Y is read from the root at each step, so a change made to it meanwhile is
    /// kept.
    /// </summary>
    private Tween SlideX(float x, float seconds, float delay)
    {
        var root = Root!;
        var from = root.AnchoredPosition;
        return Tween.Value(handObj, from, new Vector2(x, from.Y), seconds, v => root.AnchoredPosition = new Vector2(v.X, root.AnchoredPosition.Y)).SetDelay(delay);
    }

    /// <summary>Stops and hides every guide.</summary>
    public void HideGuide()
    {
        // Done before the IsShowing check, so steps waiting on the hand are dropped even if the
        // guide is already inactive.
        if (hand != null && hand.IsAlive) Tween.Kill(hand);
        if (!IsShowing) return;
        // RunTapAtPoint relies on this, as it does not place the hand itself.
        HandAtRest();
        Tween.Kill(handObj!);
        handObj!.SetActive(false);
        if (textGuide != null)
        {
            Tween.Kill(textGuide);
            textGuide.SceneObject.SetActive(false);
        }
    }
}
