/*
 * Builds the two panels in code and registers the build methods under the panels' template names.
 * Both start from Frame, which makes the full-screen root, the card, the title and the close
 * button; each method then adds its view component, wires the fields and returns the root
 * inactive. The licence panel also reads a text file, splits it into headings and paragraphs and
 * measures each one, so that the scrolling column knows the heights.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Shell;
using Tarnel;

namespace Game.Builders;

/// <summary>The templates of the information panel ("PrivacyPanel") and the licence panel ("LicensePanel").</summary>
public static class ShellTemplates
{
    /// <summary>The licence texts shipped with the game, relative to the program's folder.</summary>
    public const string LicenseFile = "Assets/Licenses/LICENSES.txt";

    private static readonly Vector2 Mid = new(0.5f, 0.5f);
    /// <summary>
    /// Used as anchor and pivot at once: y 0 is the top edge, so a position of (0, 50) puts an
    /// element's top 50 units below the card's top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0);

    public static void Register()
    {
        Resources.RegisterTemplate(PrivacyPanel.TemplateName, Privacy);
        Resources.RegisterTemplate(LicensePanel.TemplateName, License);
    }

    /// <summary>
    /// The root comes back active and without a view component. The caller adds the view, connects
    /// the close button and deactivates the root.
    /// </summary>
    private static (SceneObject root, Image card, GUIButton close) Frame(string name, Vector2 size, string title)
    {
        var root = new SceneObject(name);
        LayoutRect.Of(root).SetStretch();
        var back = root.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0);
        root.AddComponent<CompleteScreen>().bgImg = back;
        var card = UiFactory.Panel("Card", root.Transform, size, Color.White, 56);
        card.LayoutRect.Set(Mid, Mid, Mid, Vector2.Zero, size);
        card.ShadowColor = new Color(0, 0, 0, 0.3f);
        card.ShadowOffset = new Vector2(0, 16);
        var t = GameScreenLayout.Text("Title", card.Transform, title, 72, GameScreenLayout.Ink);
        t.LayoutRect.Set(Top, Top, Top, new Vector2(0, 50), new Vector2(size.X - 200, 100));
        var close = GameScreenLayout.BigButton("BtnClose", card.Transform, "", new Color(0.85f, 0.88f, 0.94f), new Vector2(96, 96), CloseMark());
        // Anchor and pivot are the top right corner, so the offset of -30 and 30 moves the button
        // inwards from both edges.
        LayoutRect.Of(close.SceneObject).Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 30), new Vector2(96, 96));
        // The search also returns the button's own background image, so that one is skipped by its
        // owner. First throws if the button has no icon child, which is why a texture must be
        // passed to BigButton above.
        var closeIcon = close.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.SceneObject != close.SceneObject);
        closeIcon.Color = GameScreenLayout.Ink;
        return (root, card, close);
    }

    /// <summary>
    /// Draws a white cross on a transparent ground; being white, it takes on whatever colour the
    /// image is given, here the ink colour set in Frame.
    /// </summary>
    private static Texture2D CloseMark()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "Close" };
        var px = new Color32[n * n];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Pixel centres mapped to the range -1 to 1, so the cross is centred: x = 0 gives
            // about -0.984 and x = 63 gives 0.984.
            float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
            // Distance to the nearer of the two diagonals; the division by the root of 2 makes it
            // perpendicular to the line.
            float d = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) / MathF.Sqrt(2);
            bool inside = MathF.Abs(u) < 0.6f && MathF.Abs(v) < 0.6f;
            // Strokes have a half width of 0.13. Multiplying by n / 2 turns the distance into
            // pixels, which gives an edge one pixel soft: d = 0.13 yields 0.5, and half a pixel
            // further out yields 0.
            float a = inside ? Math.Clamp((0.13f - d) * n / 2 + 0.5f, 0, 1) : 0;
            px[y * n + x] = new Color32(255, 255, 255, (byte)(a * 255));
        }
        t.SetPixels(px);
        return t;
    }

    public static SceneObject Privacy()
    {
        var (root, card, close) = Frame(PrivacyPanel.TemplateName, new Vector2(860, 1080), "Information");
        var view = root.AddComponent<PrivacyPanel>();
        view.renderOrder = 10;
        view.btnClose = close;
        var logo = UiFactory.Panel("Logo", card.Transform, new Vector2(200, 200), Color.White);
        logo.Texture = ShellArt.Logo();
        logo.LayoutRect.Set(Top, Top, Top, new Vector2(0, 170), new Vector2(200, 200));
        logo.RaycastTarget = false;
        var name = GameScreenLayout.Text("Name", card.Transform, Program.Title, 60, GameScreenLayout.Ink);
        name.LayoutRect.Set(Top, Top, Top, new Vector2(0, 380), new Vector2(700, 80));
        var version = GameScreenLayout.Text("LblVersion", card.Transform, "v.0 (0)", 40, new Color(0.45f, 0.49f, 0.6f));
        version.LayoutRect.Set(Top, Top, Top, new Vector2(0, 460), new Vector2(700, 60));
        view.lblVersion = version;
        view.btnPrivacy = Row(card.Transform, "BtnPrivacy", "Privacy policy", GameScreenLayout.Blue, 560);
        view.btnOtherGame = Row(card.Transform, "BtnOtherGame", "About ads", GameScreenLayout.Orange, 700);
        view.btnLicense = Row(card.Transform, "BtnLicense", "Licences", GameScreenLayout.Green, 840);
        var debug = Row(card.Transform, "BtnDebugger", "Ad debugger", new Color(0.45f, 0.5f, 0.62f), 965);
        // Smaller than the other rows so that it fits: 965 + 90 ends at 1055 on a card 1080 high,
        // while the usual 120 would end at 1085.
        LayoutRect.Of(debug.SceneObject).SizeDelta = new Vector2(400, 90);
        view.btnDebugger = debug;
        root.SetActive(false);
        return root;
    }

    private static GUIButton Row(Transform card, string name, string caption, Color color, float y)
    {
        var b = GameScreenLayout.BigButton(name, card, caption, color, new Vector2(600, 120), null, 50);
        LayoutRect.Of(b.SceneObject).Set(Top, Top, Top, new Vector2(0, y), new Vector2(600, 120));
        return b;
    }

    public static SceneObject License()
    {
        var size = new Vector2(940, 1560);
        var (root, card, close) = Frame(LicensePanel.TemplateName, size, "Licences");
        var view = root.AddComponent<LicensePanel>();
        // Higher than the 10 of the information panel, whose Licences button is wired next to it,
        // so the two have distinct orders.
        view.renderOrder = 20;
        view.btnClose = close;
        // Leaves 40 units at each side and at the bottom: 180 + 1340 ends at 1520 of 1560.
        var scroll = UiFactory.ScrollView("Scroll", card.Transform, new Vector2(size.X - 80, size.Y - 220), 8);
        scroll.LayoutRect.Set(Top, Top, Top, new Vector2(0, 180), new Vector2(size.X - 80, size.Y - 220));
        var column = scroll.Content!.SceneObject.GetComponent<VerticalLayout>()!;
        column.Padding = new RectOffset(12, 28, 8, 24);
        // The 80 is the scroll view's side margin and the 40 is the column's padding of 12 + 28,
        // which leaves 820. Change it together with those values.
        float width = size.X - 80 - 40;
        foreach (var (text, heading) in Paragraphs(ReadLicenses()))
        {
            float fontSize = heading ? 44 : 32;
            var l = UiFactory.Label(heading ? "Heading" : "Text", scroll.Content.Transform, text, fontSize, heading ? GameScreenLayout.Ink : new Color(0.35f, 0.39f, 0.5f), new Vector2(width, 10));
            l.FontStyle = heading ? FontStyle.Bold : FontStyle.Normal;
            l.Alignment = TextAnchor.UpperLeft;
            l.Wrap = true;
            // Measured with the label's own text, size, weight, width and font; if one of them
            // differs, the height reserved below no longer matches what is drawn.
            var block = Gui.LayoutText(text, fontSize, heading, width, Color.White, l.Font ?? Label.DefaultFont);
            var e = l.SceneObject.AddComponent<LayoutElement>();
            e.PreferredWidth = width;
            // Rounded up so the last line is not cut, plus space below: a heading 50.2 high
            // reserves 51 + 24 = 75.
            e.PreferredHeight = MathF.Ceiling(block.Height) + (heading ? 24 : 10);
        }
        view._scrollRect = scroll;
        root.SetActive(false);
        return root;
    }

    /// <summary>The shipped licence file, or a line saying it is missing.</summary>
    public static string ReadLicenses()
    {
        var path = Path.Combine(AppContext.BaseDirectory, LicenseFile);
        try { return File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Warning("The licence texts could not be read from '" + path + "': " + e.Message);
            // Written in the same format as the real file, so Paragraphs turns it into one heading
            // and one paragraph and the panel can still be built.
            return "## Licences\n\nThe licence file is missing from this installation.";
        }
    }

    /// <summary>Headings ("## ") and paragraphs with their hard line breaks joined.</summary>
    public static IEnumerable<(string text, bool heading)> Paragraphs(string text)
    {
        // Line ends are unified first, since a blank line is found as two adjacent "\n". A
        // separator line that contains spaces does not split a block.
        foreach (var block in text.Replace("\r\n", "\n").Split("\n\n"))
        {
            var lines = block.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length == 0) continue;
            if (lines[0].StartsWith("## ", StringComparison.Ordinal))
            {
                yield return (lines[0][3..], true);
                // Text directly under a heading becomes its own paragraph: "## A", "b", "c" yields
                // the heading "A" and then "b c".
                lines = lines[1..];
                if (lines.Length == 0) continue;
            }
            yield return (string.Join(' ', lines), false);
        }
    }
}
