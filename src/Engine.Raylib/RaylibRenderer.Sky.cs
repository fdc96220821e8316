/*
 * Draws clouds as clusters of soft billboards around the camera. DrawClouds takes a layout of
 * directions and angular sizes from CloudLayout, cached by seed and count, turns it by the sky's
 * rotation and emits each puff through Billboard, which particles use as well. Depth test, depth
 * writes and culling are off meanwhile, so the clouds cover whatever is already drawn and later
 * geometry can cover them.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

// Sky decoration: the turning cloud billboards.
internal sealed unsafe partial class RaylibRenderer
{
    private void DrawClouds(Sky? sky)
    {
        var values = sky ?? _defaultSkyValues;
        if (values.CloudCount <= 0 || values.CloudColor.A <= 0) return;
        var key = (values.Seed, values.CloudCount);
        if (!_cloudLayouts.TryGetValue(key, out var puffs)) _cloudLayouts[key] = puffs = CloudLayout(values.Seed, values.CloudCount);
        var rot = sky != null ? sky.DecorationRotation : Quaternion.Identity;
        // Staying at 80% of the far plane avoids clipping: a far plane of 300 gives 240, one of
        // 1000 gives the cap of 400. Puff sizes are multiplied by this distance, so their apparent
        // size does not change with it.
        float dist = MathF.Min(_cam.FarClipPlane * 0.8f, 400f);
        // Pending vertices are drawn before the depth and culling state changes, and the puffs are
        // drawn below before it is restored; otherwise either would be rendered under the wrong
        // state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_sprites.Puff.Id);
        Rlgl.Begin(GlQuads);
        var c = values.CloudColor;
        foreach (var (dir, size) in puffs)
        {
            var d = Vector3.Transform(dir, rot);
            // The limit lies a little past 90 degrees from the view direction, about 101, because
            // a wide puff can reach into view while its centre is outside.
            if (Vector3.Dot(d, _camFwd) < -0.2f) continue;
            var p = _camPos + d * dist;
            // lower puffs are a touch warmer and fainter so the horizon stays calm
            float fade = Math.Clamp(d.Y * 4f, 0.35f, 1f);
            var col = new RColor(ToByte(c.R), ToByte(c.G), ToByte(c.B * 0.98f), ToByte(c.A * fade));
            Billboard(p, size * dist, size * dist * 0.62f, 0, col);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The same seed and count give the same layout. The random calls share one sequence, so
    /// adding, removing or reordering one changes every puff after it.
    /// </summary>
    private static List<(Vector3 dir, float size)> CloudLayout(int seed, int count)
    {
        var rng = new Random(seed);
        var list = new List<(Vector3, float)>();
        for (int i = 0; i < count; i++)
        {
            // Each cloud gets its own slice of the circle and starts within its first 60%: with
            // four clouds, cloud 1 lies between 90 and 144 degrees. Pitch falls between 6 and 36
            // degrees above the horizon.
            float yaw = (i + (float)rng.NextDouble() * 0.6f) / count * MathF.Tau;
            float pitch = (6f + (float)rng.NextDouble() * 30f) * MathF.PI / 180f;
            int puffs = 4 + rng.Next(4);
            float cloudSize = 0.07f + (float)rng.NextDouble() * 0.06f;
            for (int j = 0; j < puffs; j++)
            {
                float dy = ((float)rng.NextDouble() - 0.5f) * cloudSize * 0.4f;
                float dx = (j - puffs / 2f) * cloudSize * 0.45f + ((float)rng.NextDouble() - 0.5f) * cloudSize * 0.2f;
                // Puffs near the middle are raised to round the cloud's top: of four puffs, j = 2
                // gets the full lift of 0.25 cloud sizes and j = 0 half of it.
                float y = yaw + dx, p = pitch + dy + (1f - MathF.Abs(j - puffs / 2f) / puffs) * cloudSize * 0.25f;
                var dir = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
                list.Add((Vector3.Normalize(dir), cloudSize * (0.7f + (float)rng.NextDouble() * 0.5f)));
            }
        }
        return list;
    }

    /// <summary>
    /// Rotates the camera's right and up axes within the view plane, then spans the quad with them:
    /// at 90 degrees the width runs along camera up. The caller must have begun a quad batch and
    /// set the texture.
    /// </summary>
    private void Billboard(Vector3 p, float width, float height, float degrees, RColor col)
    {
        float rad = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var r = (_camRight * cs + _camUp * sn) * (width * 0.5f);
        var u = (_camUp * cs - _camRight * sn) * (height * 0.5f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(p - r - u, 0, 1);
        Vertex(p + r - u, 1, 1);
        Vertex(p + r + u, 1, 0);
        Vertex(p - r + u, 0, 0);
    }
}
