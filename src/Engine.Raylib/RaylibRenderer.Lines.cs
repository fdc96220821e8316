/*
 * Turns each visible line drawable's index pairs into quads that face the camera. DrawLines
 * gathers the drawables into a reused list, reads each one's data and passes its segments to
 * Segment, which emits four corners through Position inside one open quad batch. Segment reads the
 * camera position, forward direction, projection kind and pixel scale from shared fields, so these
 * must describe the current camera first. Vertex, which also sets a texture coordinate, serves the
 * billboard and confetti quads.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

// Line drawables (nets, ropes) as camera-facing quads.
internal sealed unsafe partial class RaylibRenderer
{
    private void DrawLines(Camera cam)
    {
        var drawables = _lineDrawables;
        drawables.Clear();
        HostPlatform.CollectObjectsOfType(drawables, false);
        if (drawables.Count == 0) return;
        Rlgl.SetTexture(_sprites.White.Id);
        Rlgl.Begin(GlQuads);
        foreach (var d in drawables)
        {
            // A drawable that is not a Component has no enabled state or layer to test, so it goes
            // on to the LinesVisible check.
            if (d is Component c && (!c.IsActiveAndEnabled || !cam.SeesLayer(c.SceneObject.Layer))) continue;
            ReadOnlySpan<Vector3> pts;
            ReadOnlySpan<int> idx;
            RColor col;
            float width;
            // All values are read before a vertex is emitted, so a getter that throws costs only
            // this drawable and leaves no partial quad. The failure is logged the first time and
            // skipped silently after that.
            try
            {
                if (!d.LinesVisible) continue;
                pts = d.LinePoints;
                idx = d.LineIndices;
                col = ToRl(d.LineColor);
                width = d is ILineStyle s ? s.LineWidth : ILineStyle.DefaultWidth;
            }
            catch (Exception e)
            {
                if (_failedDrawables.Add(d)) Debug.LogException(e, d as EngineObject);
                continue;
            }
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            // Indices are taken in pairs: five indices give two segments and the odd last one is
            // ignored.
            for (int i = 0; i + 1 < idx.Length; i += 2)
            {
                int a = idx[i], b = idx[i + 1];
                // The unsigned cast catches negative indices too: -1 becomes 4294967295, which is
                // past any length.
                if ((uint)a >= (uint)pts.Length || (uint)b >= (uint)pts.Length) continue;
                Segment(pts[a], pts[b], width);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Emptying the reused list keeps it from holding on to drawables between calls.
        drawables.Clear();
    }

    private static void Position(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private void Segment(Vector3 a, Vector3 b, float widthPx)
    {
        var mid = (a + b) * 0.5f;
        var along = b - a;
        var toCam = _orthographic ? -_camFwd : _camPos - mid;
        var side = Vector3.Cross(along, toCam);
        float len = side.Length();
        // A zero-length segment, or one pointing straight at the camera, has no sideways
        // direction; dividing by its length would give invalid corners.
        if (len < 1e-9f) return;
        side /= len;
        // In perspective the world width grows with depth so the width on screen stays constant: 2
        // px at a scale of 0.001 and depth 10 gives a half width of 0.01. Each end uses its own
        // depth, clamped to 0.01 so that an end behind the camera keeps a positive width.
        float wa = widthPx * 0.5f * _pixelToWorld * (_orthographic ? 1f : MathF.Max(Vector3.Dot(a - _camPos, _camFwd), 0.01f));
        float wb = widthPx * 0.5f * _pixelToWorld * (_orthographic ? 1f : MathF.Max(Vector3.Dot(b - _camPos, _camFwd), 0.01f));
        // colour and texture coordinate stay as set for the drawable (a white texel)
        Rlgl.CheckRenderBatchLimit(4);
        Position(a - side * wa);
        Position(a + side * wa);
        Position(b + side * wb);
        Position(b - side * wb);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
