/*
 * Draws active particle systems as textured quads, one batch per system. DrawParticles picks the
 * texture and blend mode, lets the system evaluate each particle's colour, size and position, then
 * emits either a Billboard facing the camera or a Confetti quad with its own orientation. Both
 * rely on the quad batch being open and on the camera fields being current.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

// Particle systems as billboards or confetti quads.
internal sealed unsafe partial class RaylibRenderer
{
    private void DrawParticles(Camera cam)
    {
        var systems = RenderRegistry.ParticleSystems;
        for (int k = 0; k < systems.Count; k++)
        {
            var ps = systems[k];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || !cam.SeesLayer(ps.SceneObject.Layer)) continue;
            var tex = ps.RenderMode switch
            {
                ParticleRenderMode.Sparkle => _sprites.Glint,
                ParticleRenderMode.Confetti => _sprites.White,
                _ => _sprites.SoftDot,
            };
            // Vertices already waiting are drawn here, before the blend mode changes, so they keep
            // the state they were queued under.
            Rlgl.DrawRenderBatchActive();
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(GlQuads);
            foreach (ref readonly var p in ps.Particles)
            {
                ps.Evaluate(p, out var color, out var size);
                // Particles that are practically transparent or have no size add nothing to the
                // picture, so they cost no vertices.
                if (color.A <= 0.002f || size <= 0) continue;
                var pos = ps.WorldPosition(p);
                if (ps.RenderMode == ParticleRenderMode.Confetti) Confetti(pos, p, size, color);
                else Billboard(pos, size, size, p.Rotation, ToRl(color));
            }
            Rlgl.End();
            // The system's quads must be drawn while its blend mode is still set.
            Rlgl.DrawRenderBatchActive();
            RL.EndBlendMode();
            Rlgl.SetTexture(0);
        }
    }

    private void Confetti(Vector3 pos, in Particle p, float size, EColor color)
    {
        var q = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.Rotation * MathF.PI / 180f);
        // The factors are half sizes, so size 1 gives a piece 1 wide and 0.6 high.
        var ax = Vector3.Transform(Vector3.UnitX, q) * (size * 0.5f);
        var ay = Vector3.Transform(Vector3.UnitY, q) * (size * 0.3f);
        var n = Vector3.Normalize(Vector3.Cross(ax, ay));
        // Brightness runs from 0.55 edge-on to 1 when facing the camera, which makes spinning
        // pieces flicker. The absolute value lights both sides alike.
        float shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(n, Vector3.Normalize(_camPos - pos)));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(ToByte(color.R * shade), ToByte(color.G * shade), ToByte(color.B * shade), ToByte(color.A));
        Vertex(pos - ax - ay, 0, 1);
        Vertex(pos + ax - ay, 1, 1);
        Vertex(pos + ax + ay, 1, 0);
        Vertex(pos - ax + ay, 0, 0);
    }
}
