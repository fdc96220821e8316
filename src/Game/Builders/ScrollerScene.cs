/*
 * Assembles the scroller demo from separate parts and joins them in a ScrollerDirector, which
 * receives the scroller, a cell template, the two camera effects and the badge's effect sequence.
 * Build makes the 3D scene and effects first, then the list, then the badge, because the sequence
 * needs the finished badge to read its resting position. Nothing is scrolled or played here; the
 * parts are left in their starting state.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Samples;
using Tarnel;

namespace Game.Builders;

/// <summary>
/// A sample of the lazy-load scroller and the effects: a looping list of 10,000 cards of varied heights that scrolls,
/// jumps to item 5000, then shows an effect sequence on a badge while the 3D scene behind blurs and dims.
/// </summary>
public static class ScrollerScene
{
    public const string Name = "scroller";
    public static void Build(Scene scene)
    {
        var cam = SceneKit.MainCamera(new Vector3(0, 1.6f, 8.5f), new Vector3(0, 2.6f, 0));
        SceneKit.SunLight();
        SceneKit.Sky();
        SceneKit.Hoop("Hoop", new Vector3(-1.8f, 3.4f, -0.4f), 0.55f, physics: false);
        var ball = SceneKit.Ball("Ball", 0.42f, new Vector3(1.75f, 1.2f, 1.6f), physics: false);
        ball.AddComponent<Bounce>();

        var blur = cam.SceneObject.AddComponent<EffectBlur>();
        blur.kernelSize = BlurKernelSize.Big;
        blur.iterations = 3;
        blur.blurMaterial = new Material();
        blur.UIMaterial = new Material();
        // The blur amount starts at zero so that the scene is sharp until something raises it.
        blur.SetValue(0);
        var fade = cam.SceneObject.AddComponent<EffectCrossFade>();
        fade.material = new Material(new Color(0.08f, 0.1f, 0.22f));

        var canvas = UiFactory.Canvas("Canvas");
        var title = UiFactory.Label("Title", canvas.Transform, "10,000 cells, looping", 56, Color.White, new Vector2(900, 90));
        // Anchored to the top centre of the canvas; y runs downwards, so 70 is the gap above the
        // title.
        title.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(900, 90));
        title.ShadowColor = new Color(0, 0, 0, 0.4f);

        var view = UiFactory.ScrollView("List", canvas.Transform, new Vector2(640, 1380));
        view.LayoutRect.AnchoredPosition = new Vector2(0, 60);
        var back = view.SceneObject.AddComponent<Image>();
        back.Color = new Color(1, 1, 1, 0.35f);
        back.CornerRadius = 28;
        // A looping list has no end to stop at, so the view must not limit the movement.
        view.MovementType = ScrollMovement.Unrestricted;
        view.SceneObject.SetActive(false); // set the scroller up before it wakes
        var scroller = view.SceneObject.AddComponent<LazyLoadScroller>();
        scroller.spacing = 14;
        scroller.padding = new RectOffset(20, 34, 16, 16);
        scroller.loop = true;
        scroller.scrollbarVisibility = ScrollbarVisibilityEnum.Always;
        view.SceneObject.SetActive(true);

        var template = CellTemplate();
        var badge = Badge(canvas.Transform);

        // This object is active when the component is added and the fields are filled only
        // afterwards, so the director must not need them at the moment it wakes.
        var director = new SceneObject("ScrollerDirector").AddComponent<ScrollerDirector>();
        director.scroller = scroller;
        director.template = template;
        director.blur = blur;
        director.fade = fade;
        director.sequence = Sequence(badge);
    }

    /// <summary>A card template kept inactive outside the canvas; the scroller makes the live copies.</summary>
    private static ScrollerCell CellTemplate()
    {
        var root = new SceneObject("Card Template");
        var rect = LayoutRect.Of(root);
        rect.SizeDelta = new Vector2(560, 120);
        var cell = root.AddComponent<ScrollerCell>();
        cell.cellIdentifier = "card";
        var card = UiFactory.Panel("Card", root.Transform, Vector2.Zero, Color.White, 22);
        card.LayoutRect.SetStretch();
        card.ShadowColor = new Color(0, 0, 0, 0.18f);
        card.ShadowOffset = new Vector2(0, 6);
        var title = UiFactory.Label("Title", card.Transform, "Item", 44, Color.White, Vector2.Zero);
        title.LayoutRect.SetStretch();
        // On a stretched rectangle the size is relative to the parent: 60 less than the card, so
        // 500 on a card 560 wide. The detail label below uses the same area, and the two stay
        // apart only by their left and right alignment.
        title.LayoutRect.SizeDelta = new Vector2(-60, 0);
        title.Alignment = TextAnchor.MiddleLeft;
        title.Wrap = false;
        var detail = UiFactory.Label("Detail", card.Transform, "", 30, new Color(1, 1, 1, 0.85f), Vector2.Zero);
        detail.LayoutRect.SetStretch();
        detail.LayoutRect.SizeDelta = new Vector2(-60, 0);
        detail.Alignment = TextAnchor.MiddleRight;
        detail.Wrap = false;
        cell.card = card;
        cell.title = title;
        cell.detail = detail;
        root.SetActive(false);
        return cell;
    }

    private static LayoutRect Badge(Transform canvas)
    {
        var badge = UiFactory.Panel("Badge", canvas, new Vector2(760, 150), new Color(0.16f, 0.18f, 0.3f, 0.92f), 40);
        badge.LayoutRect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 150));
        // The group fades the panel and its label as one. It starts invisible and relies on the
        // Alpha action in Sequence to bring it to 1.
        badge.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
        var label = UiFactory.Label("Text", badge.Transform, "Jumped to #5000", 54, Color.White, Vector2.Zero);
        label.LayoutRect.SetStretch();
        label.Wrap = false;
        return badge.LayoutRect;
    }

    /// <summary>Slide and fade in, then a shake and a pulse together (the pulse ends the step), then settle.</summary>
    private static EffectSequence Sequence(LayoutRect badge)
    {
        var o = badge.SceneObject;
        var seq = o.AddComponent<EffectSequence>();
        // Read once, after Badge has placed the panel. If the badge is moved later, the sequence
        // still slides to this old position.
        var rest = badge.Transform.LocalPosition;
        // The slide starts 260 units away, more than the badge's height of 150 plus its margin of
        // 40. The fade takes 0.35 s against 0.45 s for the move, so the badge is opaque before it
        // arrives. For Alpha only the y component changes, from 0 to 1.
        seq.steps.Add(new EffectStep
        {
            delayTimeNextStep = 0.1f,
            actions =
            {
                new EffectAction { @object = o, type = EffectType.Move, from = rest + new Vector3(0, 260, 0), to = rest, time = 0.45f, tweenType = EffectTweenType.easeOutBack },
                new EffectAction { @object = o, type = EffectType.Alpha, from = Vector3.Zero, to = new Vector3(0, 1, 0), time = 0.35f },
            },
        });
        // The pulse lasts 0.3 s and the shake 0.5 s, so about 0.2 s of shaking is left when the
        // pulse ends the step. The shake is marked not to stop the current tween because both act
        // on the same object.
        seq.steps.Add(new EffectStep
        {
            actions =
            {
                new EffectAction { @object = o, type = EffectType.Scale, from = Vector3.One, to = new Vector3(1.12f), time = 0.3f, tweenType = EffectTweenType.easeOutQuad, forceNextStepOnfinish = true },
                new EffectAction { @object = o, type = EffectType.Shake, from = Vector3.Zero, to = new Vector3(0.35f, 0, 0), time = 0.5f, dontStopCurrentTween = true },
            },
        });
        // Starts at 1.12, the scale at which the pulse ended, so the size does not jump; change
        // the two values together.
        seq.steps.Add(new EffectStep
        {
            actions =
            {
                new EffectAction { @object = o, type = EffectType.Scale, from = new Vector3(1.12f), to = Vector3.One, time = 0.4f, tweenType = EffectTweenType.easeOutBounce, dontStopCurrentTween = true },
            },
        });
        return seq;
    }
}
