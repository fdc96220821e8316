/*
 * Builds the object trees for three dialogs and a loading view, and registers each builder under a
 * template name. The dialogs share one path: Popup makes the backdrop, panel, title and small
 * close button, then the specific builder adds its own texts and large buttons and stores them in
 * the fields of its view component. Loading is built separately, with a spinner texture computed
 * pixel by pixel. Layout offsets are measured from the anchored edge with y growing downward, so
 * items at the bottom use negative values.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Builders;

/// <summary>
/// The templates of the dialog popups ("PopupMessage", "PopupConfirm", "PopupInput") and of the loading view
/// ("Loading"): a darkened backdrop that takes the pointer, a white rounded panel that pops in, bold texts and
/// large rounded buttons.
/// </summary>
public static class PopupTemplates
{
    public static readonly Color Backdrop = new(0.05f, 0.08f, 0.18f, 0.55f);
    public static readonly Color Ink = new(0.2f, 0.23f, 0.34f);
    public static readonly Color Muted = new(0.42f, 0.46f, 0.58f);
    public static readonly Color Yes = new(0.27f, 0.78f, 0.42f);
    public static readonly Color No = new(0.95f, 0.4f, 0.4f);
    public static readonly Color Primary = new(0.22f, 0.56f, 0.98f);

    /// <summary>
    /// Has to run before a template is requested by name. It passes the methods themselves, so
    /// nothing is built here.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate("PopupMessage", Message);
        Resources.RegisterTemplate("PopupConfirm", Confirm);
        Resources.RegisterTemplate("PopupInput", InputPopup);
        Resources.RegisterTemplate("Loading", Loading);
    }

    /// <summary>
    /// The shared parts Popup hands back, so that each dialog can wire them into its own view type.
    /// </summary>
    private sealed record Frame(SceneObject Root, Image Panel, Label Title, GUIButton Close);

    /// <summary>
    /// Only the height varies between dialogs; contents hang from the panel's top and large buttons
    /// from its bottom, so a new height must leave room for both.
    /// </summary>
    private static Frame Popup(string name, float height)
    {
        var root = new SceneObject(name);
        var rect = LayoutRect.Of(root);
        rect.SetStretch();
        root.AddComponent<CanvasGroup>();
        var back = root.AddComponent<Image>();
        back.Color = Backdrop; // takes the pointer: nothing below the popup can be clicked
        var panel = UiFactory.Panel("Panel", root.Transform, new Vector2(880, height), Color.White, 48);
        panel.ShadowColor = new Color(0, 0, 0, 0.25f);
        panel.ShadowOffset = new Vector2(0, 14);
        var title = UiFactory.Label("Title", panel.Transform, "Notice", 58, Ink, new Vector2(700, 90));
        title.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(700, 90));
        var close = UiFactory.Button("Close", panel.Transform, "×", new Vector2(84, 84), new Color(0.9f, 0.92f, 0.96f), 56);
        close.LayoutRect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 28), new Vector2(84, 84));
        var closeImg = close.SceneObject.GetComponent<Image>()!;
        // Half of the 84 side, which turns the square button into a circle.
        closeImg.CornerRadius = 42;
        closeImg.ShadowColor = Color.Clear;
        var closeCaption = close.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        closeCaption.Color = Muted;
        closeCaption.ShadowColor = Color.Clear;
        return new Frame(root, panel, title, AsGuiButton(close));
    }

    /// <summary>
    /// Adds the GUIButton beside the existing Button on the same object and links its caption, the
    /// type the views' button fields take.
    /// </summary>
    private static GUIButton AsGuiButton(Button b)
    {
        var g = b.SceneObject.AddComponent<GUIButton>();
        g.lblCaption = b.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        return g;
    }

    /// <summary>
    /// The bottom edge sits 48 above the panel's bottom, so the button's top is 178 above it. The x
    /// value shifts the button's centre from the panel's middle.
    /// </summary>
    private static GUIButton BigButton(Transform parent, string name, string caption, Color color, float x, float width)
    {
        var b = UiFactory.Button(name, parent, caption, new Vector2(width, 130), color, 48);
        b.LayoutRect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, -48), new Vector2(width, 130));
        return AsGuiButton(b);
    }

    /// <summary>
    /// Starts empty and hangs from the panel's top. Top plus height must stay above the large
    /// buttons: in Message the text ends at 360 and the button starts at 560 - 178 = 382.
    /// </summary>
    private static Label Content(Transform panel, float top, float height)
    {
        var l = UiFactory.Label("Content", panel, "", 44, Muted, new Vector2(760, height));
        l.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(760, height));
        return l;
    }

    public static SceneObject Message()
    {
        var f = Popup("PopupMessage", 560);
        var view = f.Root.AddComponent<PopupMessageView>();
        view.panel = f.Panel.SceneObject;
        view.lblTitle = f.Title;
        view.lblContent = Content(f.Panel.Transform, 160, 200);
        f.Close.SetVisible(false); // the big button closes
        // Here the view's close button is the large one, unlike the other two dialogs, which use
        // the small one from Popup.
        view.btnClose = BigButton(f.Panel.Transform, "BtnClose", "Close", Primary, 0, 420);
        return f.Root;
    }

    public static SceneObject Confirm()
    {
        var f = Popup("PopupConfirm", 600);
        var view = f.Root.AddComponent<PopupConfirmView>();
        view.panel = f.Panel.SceneObject;
        view.lblTitle = f.Title;
        view.lblContent = Content(f.Panel.Transform, 160, 240);
        // Centres at -200 and 200 with width 360 give spans of -380 to -20 and 20 to 380: a gap of
        // 40, inside the panel's half width of 440.
        view.btnNo = BigButton(f.Panel.Transform, "BtnNo", "No", No, -200, 360);
        view.btnYes = BigButton(f.Panel.Transform, "BtnYes", "Yes", Yes, 200, 360);
        view.btnClose = f.Close;
        return f.Root;
    }

    public static SceneObject InputPopup()
    {
        var f = Popup("PopupInput", 640);
        var view = f.Root.AddComponent<PopupInputView>();
        view.panel = f.Panel.SceneObject;
        view.lblTitle = f.Title;
        var label = UiFactory.Label("Label", f.Panel.Transform, "", 40, Muted, new Vector2(760, 70));
        label.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(760, 70));
        view.lblLabel = label;
        var field = UiFactory.InputField("Input", f.Panel.Transform, new Vector2(760, 120), "…");
        // The label above ends at 230, so the field starts 20 below it and ends at 370, clear of
        // the button at 462.
        field.LayoutRect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(760, 120));
        view.lblInput = field;
        view.btnClose = f.Close;
        view.btnConfim = BigButton(f.Panel.Transform, "BtnConfirm", "Done", Primary, 0, 420);
        return f.Root;
    }

    public static SceneObject Loading()
    {
        var root = new SceneObject("Loading");
        LayoutRect.Of(root).SetStretch();
        var block = UiFactory.Stretched("BlockInput", root.Transform);
        var shade = block.SceneObject.AddComponent<Image>();
        shade.Color = new Color(0.05f, 0.08f, 0.18f, 0.5f);
        // The shade starts switched off and is reached through blockInput. Spinner and caption are
        // its siblings, not its children, so they can show without it.
        block.SceneObject.SetActive(false);
        var view = root.AddComponent<LoadingView>();
        view.blockInput = block.SceneObject;
        var texture = SpinnerTexture();
        view.loadingTexture = texture;
        var spinner = UiFactory.Panel("Spinner", root.Transform, new Vector2(120, 120), Color.White);
        spinner.Texture = texture;
        // Lets the pointer pass through the spinner, leaving the shade to take it.
        spinner.RaycastTarget = false;
        view.spinner = spinner;
        var label = UiFactory.Label("Caption", root.Transform, "Loading", 48, Color.White, new Vector2(800, 80));
        label.LayoutRect.AnchoredPosition = new Vector2(0, 130);
        label.ShadowColor = new Color(0, 0, 0, 0.3f);
        view.lblText = label;
        return root;
    }

    /// <summary>A white ring whose opacity grows along three quarters of its turn.</summary>
    public static Texture2D SpinnerTexture()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { Name = "Spinner" };
        var pixels = new Color32[n * n];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Maps pixel centres to -1..1 on both axes, so the ring is centred between the middle
            // pixels.
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Falls from 1 at radius 0.78 to 0 at 0.62 and 0.94. The factor 2.2 below then widens
            // the solid part to roughly 0.69 to 0.87, leaving a soft edge on both sides.
            float ring = Math.Clamp(1 - MathF.Abs(r - 0.78f) / 0.16f, 0, 1);
            ring = MathF.Min(1, ring * 2.2f);
            // Atan2 gives -0.5 to 0.5 of a turn; adding 1 and taking the remainder moves it to
            // 0..1, so a quarter turn backward becomes 0.75.
            float angle = (MathF.Atan2(dy, dx) / (2 * MathF.PI) + 1) % 1;
            // Opacity climbs from 0.15 at angle 0 through 0.575 at 0.375 to nearly 1 just before
            // 0.75, then drops to 0 for the last quarter. That gap makes the turning visible.
            float a = ring * (angle < 0.75f ? 0.15f + 0.85f * angle / 0.75f : 0);
            pixels[y * n + x] = new Color32(255, 255, 255, (byte)(a * 255));
        }
        t.SetPixels(pixels);
        return t;
    }
}
