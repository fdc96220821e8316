/*
 * Draws a camera's visible 3D texts as textured glyph quads in world space. RenderCamera calls
 * DrawTexts once per camera, after depth writes are switched off. For each text it fills the
 * shared _textLines, then DrawText reads them once for the optional shadow and once for the text
 * itself. DrawText moves a pen in font pixels, and Local turns each quad corner into a world
 * position.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

// 3D text: glyph quads along the lines that TextMeshLayout measured and placed.
internal sealed unsafe partial class RaylibRenderer
{
    private readonly TextMeshMetric _textMetric = new();
    private readonly List<TextMeshLine> _textLines = new();

    private void DrawTexts(Camera cam)
    {
        var texts = RenderRegistry.Texts;
        for (int k = 0; k < texts.Count; k++)
        {
            var t = texts[k];
            if (t.Text.Length == 0 || !t.IsActiveAndEnabled || !cam.SeesLayer(t.SceneObject.Layer) || t.FontSize <= 0) continue;
            var font = _fonts.Get(t.FontPath);
            _textMetric.Font = font;
            // Laid out at the font's base size, so one layout in font pixels serves both passes;
            // DrawText applies the world size.
            TextMeshLayout.Layout(t.Text, font.BaseSize, t.LineSpacing, t.Anchor, t.Alignment, _textMetric, _textLines);
            var world = t.Transform.LocalToWorldMatrix;
            float lineH = t.LineHeight;
            if (t.Shadow && t.Color.A > 0)
            {
                var shadow = new EColor(0.1f, 0.12f, 0.2f, 0.3f * t.Color.A);
                // Drawn before the text so the text blends over it. The offset is in the text's
                // local space and turns with the object.
                DrawText(font, t.Text, t.LineHeight, world, new Vector3(lineH * 0.035f, -lineH * 0.045f, -lineH * 0.01f), shadow);
            }
            DrawText(font, t.Text, t.LineHeight, world, Vector3.Zero, t.Color);
        }
    }

    /// <summary>Emits the glyphs of the laid-out lines in <see cref="_textLines"/>, one line <paramref name="lineHeight"/> world units high.</summary>
    private void DrawText(Font font, string text, float lineHeight, Matrix4x4 world, Vector3 offset, EColor color)
    {
        // World units per font pixel: a line height of 0.5 with a base size of 32 gives 1/64.
        float scale = lineHeight / font.BaseSize;
        float spacing = TextMeshMetric.Spacing(font);
        var col = ToRl(color);
        var tex = font.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        foreach (var line in _textLines)
        {
            float penX = line.X;
            float penY = line.Y;
            foreach (var rune in text.AsSpan(line.Start, line.Length).EnumerateRunes())
            {
                int gi = RL.GetGlyphIndex(font, rune.Value);
                var rec = font.Recs[gi];
                var glyph = font.Glyphs[gi];
                float pad = font.GlyphPadding;
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    // Quad and texture rectangle grow by the same padding, so the glyph keeps its
                    // size: width 10 with padding 4 gives a quad 18 wide starting 4 further left.
                    float gx = penX + glyph.OffsetX - pad, gy = penY + glyph.OffsetY - pad;
                    float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                    float u0 = (rec.X - pad) / tex.Width, v0 = (rec.Y - pad) / tex.Height;
                    float u1 = (rec.X + rec.Width + pad) / tex.Width, v1 = (rec.Y + rec.Height + pad) / tex.Height;
                    var p00 = Local(gx, gy, scale, offset, world);
                    var p10 = Local(gx + gw, gy, scale, offset, world);
                    var p11 = Local(gx + gw, gy + gh, scale, offset, world);
                    var p01 = Local(gx, gy + gh, scale, offset, world);
                    // May flush a full batch, so it must run before the quad's first vertex, not
                    // between its corners.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Vertex(p01, u0, v1);
                    Vertex(p11, u1, v1);
                    Vertex(p10, u1, v0);
                    Vertex(p00, u0, v0);
                }
                // Blanks advance the pen too. The step must match TextMeshMetric.MeasureWidth, or
                // aligned lines drift from their measured width.
                penX += TextMeshMetric.Advance(font, gi) + spacing;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Layout y grows downwards and local y upwards, hence the minus. The offset is added after
    /// scaling, so it is not in font pixels.
    /// </summary>
    private static Vector3 Local(float x, float y, float scale, Vector3 offset, Matrix4x4 world) =>
        Vector3.Transform(new Vector3(x * scale, -y * scale, 0) + offset, world);
}
