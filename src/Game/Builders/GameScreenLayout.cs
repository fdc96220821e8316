/*
 * Creates the widget tree for the gameplay screen in code and hands the pieces that change at run
 * time to GamePlayUI, SettingController and GuideController through their fields. Build keeps the
 * screen object inactive while the section methods add to it, then activates it once the
 * references are in place. The sections share a few helpers: Place for anchoring, Text, Icon and
 * BigButton for styling, and Panel for a backdrop with a card. Nothing here reacts to input or
 * game state; the components that receive the references do that.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Shell;
using Tarnel;

namespace Game.Builders;

/// <summary>
/// Builds the gameplay screen on its own canvas (portrait 1080 × 1920, y down): title, coin counter, level bar,
/// start button with the settings, pause button and panel, win and game-over panels, block-clear badge and the
/// tutorial guide. What an editor would have saved as the screen's layout.
/// </summary>
public static class GameScreenLayout
{
    public static readonly Color Orange = new(1f, 0.55f, 0.15f);
    public static readonly Color Green = new(0.27f, 0.78f, 0.42f);
    public static readonly Color Blue = new(0.22f, 0.56f, 0.98f);
    public static readonly Color Red = new(0.95f, 0.38f, 0.36f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Ink = new(0.2f, 0.23f, 0.34f);
    public static readonly Color TextShadow = new(0.08f, 0.16f, 0.4f, 0.4f);

    /// <summary>
    /// On a canvas with y down this is the middle of the top edge. Used as both anchor and pivot,
    /// it makes a position's y the gap between the parent's top and the element's top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0);
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>The canvas and every widget of the screen; returns the view.</summary>
    public static GamePlayUI Build()
    {
        var canvas = UiFactory.Canvas("GameplayCanvas", 0);
        var root = canvas.Transform;
        var screen = UiFactory.Stretched("GamePlayUI", root);
        screen.SceneObject.SetActive(false); // wired before it wakes
        var ui = screen.SceneObject.AddComponent<GamePlayUI>();
        var t = screen.Transform;

        // a full-screen tap area starts the level; the pulsing pill says so
        var start = UiFactory.Stretched("BtnStart", t);
        var startHit = start.SceneObject.AddComponent<Image>();
        // The image is invisible and only gives the button a surface to be pressed on. A pressed
        // scale of 1 stops the whole area, with the pill inside it, from shrinking under the
        // finger.
        startHit.Color = Color.Clear;
        start.SceneObject.AddComponent<Button>().PressedScale = 1f;
        ui.btnStart = start.SceneObject.AddComponent<GUIButton>();
        var pill = UiFactory.Panel("StartImg", start.Transform, new Vector2(640, 150), Orange, 75);
        // Anchored to the bottom edge with its pivot in the middle, so the pill's centre stays 330
        // above the bottom: y = 1590 on a canvas 1920 high.
        Place(pill.LayoutRect, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(640, 150));
        pill.ShadowColor = new Color(0.45f, 0.18f, 0f, 0.35f);
        pill.ShadowOffset = new Vector2(0, 12);
        pill.OutlineColor = new Color(1, 1, 1, 0.9f);
        pill.OutlineWidth = 6;
        // Presses on the pill must count for the full-screen button around it, so the pill itself
        // does not take the pointer.
        pill.RaycastTarget = false;
        var pillText = Text("Caption", pill.Transform, "TAP TO PLAY", 64, Color.White);
        pillText.LayoutRect.SetStretch();
        ui.startImg = pill;

        // The tap area comes first in the hierarchy and the game-over panel last, so controls and
        // panels that must lie over the start area are added after it. Keep that order when
        // inserting a new section.
        Hud(ui, t);
        ui._settingLayout = Settings(t);
        ui.blockClearIcon = Badge(t);
        Guide(t);
        ui.pausePanel = PausePanel(ui, t);
        ui.winPanel = WinPanel(ui, t);
        ui.gameOverImg = GameOverPanel(ui, t);

        // Each section has stored its widgets in the ui fields by now, so code that runs when
        // GamePlayUI wakes can use them. A widget added after this line would miss that moment.
        screen.SceneObject.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Passing the same point as minimum and maximum anchor keeps the size fixed instead of
    /// stretching with the parent. The position runs from the anchor to the pivot: the coin panel,
    /// with both at (1, 0) and position (-32, 36), ends 32 from the right edge and starts 36 below
    /// the top.
    /// </summary>
    private static void Place(LayoutRect r, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size) => r.Set(anchor, anchor, pivot, pos, size);

    /// <summary>White bold text with a soft shadow.</summary>
    public static Label Text(string name, Transform parent, string text, float size, Color color, Vector2 box = default)
    {
        var l = UiFactory.Label(name, parent, text, size, color, box);
        l.FontStyle = FontStyle.Bold;
        // Without wrapping a caption stays on one line even when it is wider than its box.
        l.Wrap = false;
        // Only exact Color.White gets the shadow; any other colour, including a translucent white,
        // gets a clear one. A caller that wants a shadow on coloured text, as the win title does,
        // sets it after this call.
        l.ShadowColor = color == Color.White ? TextShadow : Color.Clear;
        l.ShadowOffset = new Vector2(0, 5);
        return l;
    }

    /// <summary>
    /// A tinted panel showing a texture. It ignores the pointer, so an icon on a button does not
    /// take presses meant for the button.
    /// </summary>
    private static Image Icon(string name, Transform parent, Texture2D texture, Vector2 size, Color tint)
    {
        var img = UiFactory.Panel(name, parent, size, tint);
        img.Texture = texture;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A large rounded button with a drop shadow and a pressed state, an optional icon left of its caption.</summary>
    public static GUIButton BigButton(string name, Transform parent, string caption, Color color, Vector2 size, Texture2D? icon = null, float fontSize = 56)
    {
        // Takes the plain button from UiFactory and restyles its image and label, then adds a
        // GUIButton to the same object as the handle that callers keep.
        var b = UiFactory.Button(name, parent, caption, size, color, fontSize);
        var img = b.SceneObject.GetComponent<Image>()!;
        // Half the height rounds the short ends fully: a 560 × 140 button becomes a pill, and a
        // 112 × 112 one a circle.
        img.CornerRadius = size.Y / 2;
        img.ShadowColor = new Color(0, 0, 0, 0.25f);
        img.ShadowOffset = new Vector2(0, 10);
        b.PressedScale = 0.92f;
        b.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        // During Build the screen is still inactive, so the search has to include inactive
        // objects; otherwise it would find no label and the next line would fail. The label is
        // needed even when the caption is empty, because it is styled and stored below.
        var label = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        label.FontStyle = FontStyle.Bold;
        label.ShadowColor = new Color(0, 0, 0, 0.22f);
        label.ShadowOffset = new Vector2(0, 4);
        if (icon != null && caption.Length > 0)
        {
            // Room for the icon scales with the height. At 560 × 140 the label's box starts 98
            // from the left, moving its middle 49 to the right, while the icon is 70 square with
            // its centre 86.8 from the left edge.
            label.LayoutRect.OffsetMin = new Vector2(size.Y * 0.7f, 0);
            var i = Icon("Icon", b.Transform, icon, new Vector2(size.Y * 0.5f), Color.White);
            Place(i.LayoutRect, new Vector2(0, 0.5f), Mid, new Vector2(size.Y * 0.62f, 0), new Vector2(size.Y * 0.5f));
        }
        else if (icon != null)
        {
            // With no caption the icon takes the middle and 0.56 of each side, so 112 gives about
            // 63.
            var i = Icon("Icon", b.Transform, icon, size * 0.56f, Color.White);
            i.LayoutRect.SetCenter();
        }
        var g = b.SceneObject.AddComponent<GUIButton>();
        g.lblCaption = label;
        return g;
    }

    private static void Hud(GamePlayUI ui, Transform t)
    {
        var hud = UiFactory.Stretched("Hud", t);
        // The title's shadow is a second label with the same text, 8 units lower and added first
        // so that it lies behind. Both go to GamePlayUI, and a change of level has to reach both
        // or the old number shows through.
        var shadow = Text("LevelTextShadow", hud.Transform, "Level 1", 92, new Color(0.08f, 0.16f, 0.4f, 0.3f));
        Place(shadow.LayoutRect, Top, Top, new Vector2(0, 30), new Vector2(560, 110));
        var title = Text("LevelText", hud.Transform, "Level 1", 92, Color.White);
        // Text gives white labels a shadow of their own, which would double the one made by the
        // separate label.
        title.ShadowColor = Color.Clear;
        Place(title.LayoutRect, Top, Top, new Vector2(0, 22), new Vector2(560, 110));
        ui.levelText = title;
        ui.levelTextShadow = shadow;

        // level progress bar with the current and next level numbers at its ends
        var bar = UiFactory.Element("LevelPanel", hud.Transform, new Vector2(560, 80));
        Place(bar, Top, Top, new Vector2(0, 140), new Vector2(560, 80));
        var track = UiFactory.Panel("Track", bar.Transform, new Vector2(460, 30), new Color(0.1f, 0.18f, 0.4f, 0.3f), 15);
        track.LayoutRect.SetCenter();
        var fill = UiFactory.Panel("Fill", track.Transform, Vector2.Zero, Gold, 17);
        // The zero size passed above has no effect once the fill is stretched over the track.
        // Progress is then shown by FillAmount alone: 0 is empty, and 0.5 covers 230 of the
        // track's 460.
        fill.LayoutRect.SetStretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        ui.lineLevelImage = fill;
        // The bubbles are centred on the two ends of the 560 wide bar. The track spans 50 to 510
        // and each disc reaches 40 inwards, which leaves a gap of 10 on both sides.
        ui.currentLevel = LevelBubble(bar.Transform, "CurrentLevel", 0, Orange, Color.White);
        ui.nextLevel = LevelBubble(bar.Transform, "NextLevel", 1, Color.White, Ink);

        // coins at the top right
        var coins = UiFactory.Panel("Coins", hud.Transform, new Vector2(250, 92), new Color(0.08f, 0.14f, 0.35f, 0.35f), 46);
        Place(coins.LayoutRect, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-32, 36), new Vector2(250, 92));
        coins.RaycastTarget = false;
        var coin = Icon("CoinIcon", coins.Transform, ShellArt.Coin(), new Vector2(72, 72), Color.White);
        Place(coin.LayoutRect, new Vector2(0, 0.5f), Mid, new Vector2(50, 0), new Vector2(72, 72));
        var coinText = Text("CoinText", coins.Transform, "0", 54, Color.White);
        coinText.LayoutRect.SetStretch();
        // The left inset clears the coin, which is centred at 50 and 72 wide and so ends at 86.
        // With 20 kept free on the right, the number has 140 of the panel's 250.
        coinText.LayoutRect.OffsetMin = new Vector2(90, 0);
        coinText.LayoutRect.OffsetMax = new Vector2(-20, 0);
        ui.coinText = coinText;

        // pause at the top left
        var pause = BigButton("BtnPause", hud.Transform, "", Blue, new Vector2(112, 112), ShellArt.Pause());
        Place(LayoutRect.Of(pause.SceneObject), new Vector2(0, 0), new Vector2(0, 0), new Vector2(32, 36), new Vector2(112, 112));
        ui.btnPause = pause;
    }

    /// <summary>
    /// The side is the horizontal anchor within the parent, 0 for its left end and 1 for its right.
    /// The number's label is returned rather than the disc, since only the text changes later.
    /// </summary>
    private static Label LevelBubble(Transform parent, string name, float side, Color fill, Color ink)
    {
        var disc = UiFactory.Panel(name + "Bubble", parent, new Vector2(80, 80), fill, 40);
        Place(disc.LayoutRect, new Vector2(side, 0.5f), Mid, Vector2.Zero, new Vector2(80, 80));
        disc.OutlineColor = new Color(1, 1, 1, 0.95f);
        disc.OutlineWidth = 6;
        disc.ShadowColor = new Color(0, 0, 0, 0.18f);
        disc.ShadowOffset = new Vector2(0, 6);
        disc.RaycastTarget = false;
        var l = Text(name, disc.Transform, "1", 42, ink);
        l.LayoutRect.SetStretch();
        return l;
    }

    private static SceneObject Settings(Transform t)
    {
        var layout = UiFactory.Element("SettingLayout", t, new Vector2(112, 112));
        // The coin panel ends at 36 + 92 = 128, so a top of 150 puts the gear 22 below it, against
        // the same right margin.
        Place(layout, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-32, 150), new Vector2(112, 112));
        var s = layout.SceneObject.AddComponent<SettingController>();
        var column = UiFactory.Stretched("Column", layout.Transform);
        // The group lets the column's buttons be faded together instead of one at a time.
        s._column = column.SceneObject.AddComponent<CanvasGroup>();
        s._infoBtn = ColumnButton(column.Transform, "BtnInfo", ShellArt.Info(), Blue, out _);
        s._soundBtn = ColumnButton(column.Transform, "BtnSound", ShellArt.Speaker(true), Green, out var sound);
        s._soundState = Toggle(sound, ShellArt.Speaker(true), ShellArt.Speaker(false));
        s._vibrateBtn = ColumnButton(column.Transform, "BtnVibrate", ShellArt.Vibration(true), Green, out var vibrate);
        s._vibrateState = Toggle(vibrate, ShellArt.Vibration(true), ShellArt.Vibration(false));
        var gear = BigButton("BtnSetting", layout.Transform, "", new Color(0.45f, 0.5f, 0.62f), new Vector2(112, 112), ShellArt.Gear());
        // Stretching replaces the size given above, so the gear follows the 112 square layout. It
        // is added after the column, whose 104 square buttons fit behind it.
        gear.Rect().SetStretch();
        s._btnSettingMenu = gear;
        return layout.SceneObject;
    }

    private static LayoutRect Rect(this GUIButton b) => LayoutRect.Of(b.SceneObject);

    private static GUIButton ColumnButton(Transform parent, string name, Texture2D icon, Color color, out Image iconImage)
    {
        var b = BigButton(name, parent, "", color, new Vector2(104, 104), icon);
        // Each column button gets the same centre point, so this method alone leaves them stacked
        // on one another.
        Place(b.Rect(), Mid, Mid, Vector2.Zero, new Vector2(104, 104));
        // The search also returns the button's own background image, so the first image on a
        // different object is the icon. It depends on BigButton having made one: without an icon,
        // First throws.
        iconImage = b.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.SceneObject != b.SceneObject);
        return b;
    }

    /// <summary>An on/off look: the icon's picture switches through the state (0 on, 1 off) and the button greys when off.</summary>
    private static ButtonState Toggle(Image icon, Texture2D on, Texture2D off)
    {
        var state = icon.SceneObject.AddComponent<ButtonState>();
        state.type = ButtonState.STATE_TYPE.TEXTURE;
        // The position in the list is the state number, so the on picture has to be added before
        // the off picture.
        state.listTextures.Add(new Sprite(on, default, on.Name));
        state.listTextures.Add(new Sprite(off, default, off.Name));
        // Icon put the picture in Texture. It is cleared so that the picture comes from Sprite,
        // starting with the on state.
        icon.Texture = null;
        icon.Sprite = state.listTextures[0];
        return state;
    }

    /// <summary>A round green check stamp under the middle of the view (the 3D effect above says the word).</summary>
    private static CanvasGroup Badge(Transform t)
    {
        var badge = UiFactory.Element("BlockClearIcon", t, new Vector2(220, 220));
        // Anchored 0.6 of the way down, which is y = 1152 on a canvas 1920 high. The disc's corner
        // radius of 110 is half of 220, making it a circle.
        Place(badge, new Vector2(0.5f, 0.6f), Mid, Vector2.Zero, new Vector2(220, 220));
        var group = badge.SceneObject.AddComponent<CanvasGroup>();
        var disc = UiFactory.Panel("Disc", badge.Transform, Vector2.Zero, Green, 110);
        disc.LayoutRect.SetStretch();
        disc.OutlineColor = Color.White;
        disc.OutlineWidth = 10;
        disc.ShadowColor = new Color(0, 0.2f, 0.05f, 0.3f);
        disc.ShadowOffset = new Vector2(0, 10);
        disc.RaycastTarget = false;
        var check = Icon("Check", badge.Transform, ShellArt.Check(), new Vector2(130, 130), Color.White);
        Place(check.LayoutRect, Mid, Mid, Vector2.Zero, new Vector2(130, 130));
        // The badge starts hidden, and the returned group is GamePlayUI's handle for showing and
        // fading it.
        badge.SceneObject.SetActive(false);
        return group;
    }

    private static void Guide(Transform t)
    {
        var area = UiFactory.Stretched("Guide", t);
        var guide = area.SceneObject.AddComponent<GuideController>();
        // A small carrier without a picture. The rings and the hand are its children, so moving
        // this one object moves the whole pointer together.
        var handObj = UiFactory.Element("HandObj", area.Transform, new Vector2(10, 10));
        Place(handObj, Mid, Mid, Vector2.Zero, new Vector2(10, 10));
        var big = Icon("BigRing", handObj.Transform, ShellArt.Ring(0.1f), new Vector2(150, 150), new Color(1, 1, 1, 0.85f));
        Place(big.LayoutRect, Mid, Mid, Vector2.Zero, new Vector2(150, 150));
        var small = Icon("SmallRing", handObj.Transform, ShellArt.Disc(), new Vector2(80, 80), new Color(1, 1, 1, 0.6f));
        Place(small.LayoutRect, Mid, Mid, Vector2.Zero, new Vector2(80, 80));
        var hand = Icon("Hand", handObj.Transform, ShellArt.Hand(), new Vector2(420, 420), Color.White);
        // HAND_POINT is used as the offset of the picture from the rings' shared centre. Changing
        // the picture or its size of 420 means checking that constant too, or the hand and rings
        // no longer line up.
        Place(hand.LayoutRect, Mid, Mid, GuideController.HAND_POINT, new Vector2(420, 420));
        var hint = Text("TextGuide", area.Transform, "Swipe up to shoot!", 72, Color.White);
        Place(hint.LayoutRect, Mid, Mid, new Vector2(0, 110), new Vector2(960, 100));
        hint.SceneObject.SetActive(false);
        guide.handObj = handObj.SceneObject;
        guide.hand = hand.SceneObject;
        guide.bigRing = big.SceneObject;
        guide.smallRing = small.SceneObject;
        guide.textGuide = hint;
    }

    /// <summary>A darkened backdrop that fades in (and takes the pointer) with a white rounded card on it.</summary>
    private static (SceneObject root, Image card) Panel(Transform t, string name, Vector2 cardSize, float cardY)
    {
        // The card and the backdrop are siblings under one root, so the backdrop can fade without
        // changing the card. The card's position is an offset from the middle of the screen,
        // positive downwards.
        var root = UiFactory.Stretched(name, t);
        var back = UiFactory.Stretched("Backdrop", root.Transform).SceneObject.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0);
        // The backdrop is assigned just after the component is added. That is early enough because
        // the screen is inactive during Build, so CompleteScreen has not woken yet.
        root.SceneObject.AddComponent<CompleteScreen>().bgImg = back;
        var card = UiFactory.Panel("Card", root.Transform, cardSize, Color.White, 56);
        Place(card.LayoutRect, Mid, Mid, new Vector2(0, cardY), cardSize);
        card.ShadowColor = new Color(0, 0, 0, 0.3f);
        card.ShadowOffset = new Vector2(0, 16);
        return (root.SceneObject, card);
    }

    private static SceneObject PausePanel(GamePlayUI ui, Transform t)
    {
        // Positions inside the card count down from its top edge. The buttons cover 260 to 400 and
        // 450 to 590, leaving 110 of the card's 700 below the last one.
        var (root, card) = Panel(t, "PausePanel", new Vector2(800, 700), 0);
        var title = Text("Title", card.Transform, "PAUSED", 96, Ink);
        Place(title.LayoutRect, Top, Top, new Vector2(0, 70), new Vector2(700, 120));
        ui.btnPlay = BigButton("BtnPlay", card.Transform, "Continue", Green, new Vector2(560, 140), ShellArt.Play());
        Place(ui.btnPlay.Rect(), Top, Top, new Vector2(0, 260), new Vector2(560, 140));
        ui.btnHome = BigButton("BtnHome", card.Transform, "Home", Blue, new Vector2(560, 140), ShellArt.Home());
        Place(ui.btnHome.Rect(), Top, Top, new Vector2(0, 450), new Vector2(560, 140));
        return root;
    }

    private static CanvasGroup WinPanel(GamePlayUI ui, Transform t)
    {
        // Builds its own backdrop instead of calling Panel, because the rays, stars and title
        // float freely and there is no white card behind them. The group on the root covers the
        // whole panel, so one alpha fades it all.
        var root = UiFactory.Stretched("WinPanel", t);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var back = UiFactory.Stretched("Backdrop", root.Transform).SceneObject.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0);
        root.SceneObject.AddComponent<CompleteScreen>().bgImg = back;

        // At 1500 the rays are wider than the 1080 canvas by 210 on each side, which keeps their
        // ends out of view at the sides. At 18 degrees per second one turn takes 20 seconds.
        var rays = Icon("Rays", root.Transform, ShellArt.Rays(), new Vector2(1500, 1500), new Color(1f, 0.9f, 0.5f, 0.55f));
        Place(rays.LayoutRect, Mid, Mid, new Vector2(0, -260), new Vector2(1500, 1500));
        rays.SceneObject.AddComponent<Spin>().degreesPerSecond = 18;

        var title = Text("Title", root.Transform, "AWESOME!", 140, Gold);
        title.ShadowColor = new Color(0.55f, 0.25f, 0, 0.6f);
        title.ShadowOffset = new Vector2(0, 9);
        Place(title.LayoutRect, Mid, Mid, new Vector2(0, -520), new Vector2(1000, 180));
        title.SceneObject.AddComponent<Pulse>();

        // The three arrays are read by star index and must stay equally long. The middle star is
        // larger and sits 50 higher. Neighbours are 200 apart, and half of 170 plus half of 220 is
        // 195, so the untilted boxes do not overlap.
        float[] xs = [-200, 0, 200];
        float[] ys = [-230, -280, -230];
        float[] sizes = [170, 220, 170];
        for (int i = 0; i < 3; i++)
        {
            var star = Icon("Star" + i, root.Transform, ShellArt.Star(), new Vector2(sizes[i]), Gold);
            Place(star.LayoutRect, Mid, Mid, new Vector2(xs[i], ys[i]), new Vector2(sizes[i]));
            star.ShadowColor = new Color(0.55f, 0.25f, 0, 0.45f);
            star.ShadowOffset = new Vector2(0, 8);
            // Gives tilts of 12, 0 and -12 degrees, so the outer stars lean in opposite directions
            // around an upright one.
            star.Transform.LocalEulerAngles = new Vector3(0, 0, (i - 1) * -12f);
        }

        var frame = UiFactory.Panel("LevelFrame", root.Transform, new Vector2(700, 200), Color.White, 60);
        // The frame covers -80 to 120 around the middle of the screen and the button below covers
        // 255 to 405, so there is room for the frame's shadow.
        Place(frame.LayoutRect, Mid, Mid, new Vector2(0, 20), new Vector2(700, 200));
        frame.ShadowColor = new Color(0, 0, 0, 0.25f);
        frame.ShadowOffset = new Vector2(0, 14);
        var done = Text("Completed", frame.Transform, "COMPLETED", 46, Green);
        Place(done.LayoutRect, Top, Top, new Vector2(0, 22), new Vector2(600, 60));
        var name = Text("WinLevelName", frame.Transform, "Level 1", 92, Ink);
        Place(name.LayoutRect, Top, Top, new Vector2(0, 78), new Vector2(640, 110));
        ui.winLevelName = name;

        ui.winBtnHome = BigButton("WinBtnHome", root.Transform, "Continue", Orange, new Vector2(600, 150), ShellArt.Play(), 62);
        Place(ui.winBtnHome.Rect(), Mid, Mid, new Vector2(0, 330), new Vector2(600, 150));

        root.SceneObject.AddComponent<Confetti>();
        root.SceneObject.SetActive(false);
        return group;
    }

    private static CanvasGroup GameOverPanel(GamePlayUI ui, Transform t)
    {
        // Differs from the other panels in its backdrop: the image sits on the root with a fixed
        // alpha of 0.72 and there is no CompleteScreen. Fading the returned group therefore fades
        // the dark background together with the contents.
        var root = UiFactory.Stretched("GameOverImg", t);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var back = root.SceneObject.AddComponent<Image>();
        back.Color = new Color(0.04f, 0.07f, 0.18f, 0.72f);

        var titleRoot = UiFactory.Element("GameOverTitle", root.Transform, new Vector2(900, 300));
        Place(titleRoot, Mid, Mid, new Vector2(0, -300), new Vector2(900, 300));
        // A separate group lets the title and subtitle fade independently of the two buttons. The
        // root's group still applies on top of it.
        var titleGroup = titleRoot.SceneObject.AddComponent<CanvasGroup>();
        var big = Text("Title", titleRoot.Transform, "TIME'S UP", 130, Color.White);
        Place(big.LayoutRect, Top, Top, new Vector2(0, 20), new Vector2(900, 160));
        var sub = Text("Subtitle", titleRoot.Transform, "So close! Give it another go.", 50, new Color(0.8f, 0.86f, 1f));
        Place(sub.LayoutRect, Top, Top, new Vector2(0, 190), new Vector2(900, 70));
        ui.gameOverTitle = titleGroup;

        ui.btnGameOverRetry = BigButton("BtnGameOverRetry", root.Transform, "Retry", Orange, new Vector2(600, 150), ShellArt.Retry(), 62);
        // Retry covers 45 to 195 below the middle and Home 235 to 385, a gap of 40 that helps keep
        // a press on one from landing on the other.
        Place(ui.btnGameOverRetry.Rect(), Mid, Mid, new Vector2(0, 120), new Vector2(600, 150));
        ui.btnGameOverHome = BigButton("BtnGameOverHome", root.Transform, "Home", Blue, new Vector2(600, 150), ShellArt.Home(), 62);
        Place(ui.btnGameOverHome.Rect(), Mid, Mid, new Vector2(0, 310), new Vector2(600, 150));
        root.SceneObject.SetActive(false);
        return group;
    }
}
