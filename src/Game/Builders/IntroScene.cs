/*
 * Assembles the intro screen: a full-size view with a gradient background, a logo and two lines of
 * text, all handed to an IntroView that runs the show. Build creates each element under the view
 * and stores it in the IntroView's fields, while SkyGradient paints the background texture in
 * code.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.Builders;

/// <summary>The first scene: the game's logo and name fade in over the sky, then the gameplay scene loads.</summary>
public static class IntroScene
{
    public const string Name = "IntroScene";

    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("IntroCanvas");
        var root = canvas.Transform;
        var view = UiFactory.Stretched("IntroView", root);
        // Kept inactive while the parts are added and switched on in the last line, so the
        // IntroView becomes active with its fields already filled.
        view.SceneObject.SetActive(false);
        var intro = view.SceneObject.AddComponent<IntroView>();

        var bg = UiFactory.Stretched("Background", view.Transform).SceneObject.AddComponent<Image>();
        bg.Texture = SkyGradient();
        intro.bgImage = bg;

        var logo = UiFactory.Panel("Logo", view.Transform, new Vector2(460, 460), Color.White);
        logo.Texture = ShellArt.Logo();
        // Positions are offsets from the centre with y growing downward: the logo spans -410 to
        // 50, and the title starts at 80.
        logo.LayoutRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -180), new Vector2(460, 460));
        logo.ShadowColor = Color.Clear;
        intro.logo = logo;

        var title = GameScreenLayout.Text("Title", view.Transform, Program.Title.ToUpperInvariant(), 120, Color.White);
        title.LayoutRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(1040, 160));
        intro.extras.Add(title);
        var sub = GameScreenLayout.Text("Subtitle", view.Transform, "flick · swish · repeat", 48, new Color(1f, 1f, 1f, 0.92f));
        sub.LayoutRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 270), new Vector2(1000, 70));
        intro.extras.Add(sub);
        view.SceneObject.SetActive(true);
    }

    /// <summary>Light blue at the top to warm white at the bottom, like the game's sky.</summary>
    private static Texture2D SkyGradient()
    {
        const int h = 256;
        // One pixel wide is enough, since the colour changes only with height and the image is
        // stretched.
        var t = new Texture2D(1, h) { Name = "IntroSky" };
        var px = new Color32[h];
        var top = new Color(0.36f, 0.64f, 0.97f);
        var bottom = new Color(1f, 0.86f, 0.66f);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly the bottom colour; the float cast
            // avoids integer division, which would give 0 for the rows before it.
            var c = Color.Lerp(top, bottom, y / (float)(h - 1));
            px[y] = new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        }
        t.SetPixels(px);
        return t;
    }
}
