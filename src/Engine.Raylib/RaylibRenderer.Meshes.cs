/*
 * Draws the registered mesh renderers in two passes. BuildFrustum fills the planes that Visible
 * tests, so it must run before DrawMeshes, which culls, sorts each mesh part into an opaque or
 * transparent list and draws the opaque ones. DrawTransparentMeshes later draws and empties the
 * transparent list, so it depends on a preceding DrawMeshes for the same camera. Both passes go
 * through DrawPart, which loads the material into one shared raylib material and the lit shader.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;

namespace Engine.Raylib;

// Mesh renderers: frustum culling, opaque parts front to back, transparent parts back to front.
internal sealed unsafe partial class RaylibRenderer
{
    private void DrawMeshes(Camera cam)
    {
        _transparent.Clear();
        _opaque.Clear();
        // indexed: enumerating the read-only list would box its enumerator every frame
        var renderers = RenderRegistry.Renderers;
        for (int k = 0; k < renderers.Count; k++)
        {
            var r = renderers[k];
            if (!r.Visible || r.Mesh is not { } mesh || !r.IsActiveAndEnabled || !cam.SeesLayer(r.SceneObject.Layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!Visible(mesh.Bounds, world)) continue;
            var gpu = _gpu.Get(mesh);
            if (gpu == null) continue;
            for (int i = 0; i < gpu.Parts.Length; i++)
            {
                if (gpu.Parts[i].VertexCount == 0) continue;
                // A missing or destroyed material falls back to the shared one, so the part is
                // still drawn.
                var mat = r.MaterialFor(i) ?? _fallback;
                if (!mat.IsAlive) mat = _fallback;
                // Parts of one mesh share the centre of its whole bounds and so get equal
                // distances; the sort sets no order among them. Squared distance orders the same
                // as distance and saves a square root.
                var centre = Vector3.Transform(mesh.Bounds.Center, world);
                (mat.IsTransparent ? _transparent : _opaque).Add((Vector3.DistanceSquared(centre, _camPos), r, i, mat, world));
            }
        }
        // near to far, so hidden surfaces fail the depth test before they are shaded
        _opaque.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        foreach (var (_, r, part, mat, world) in _opaque)
            DrawPart(_gpu.Get(r.Mesh!)!.Parts[part], mat, world);
        _opaque.Clear();
    }

    private void DrawTransparentMeshes()
    {
        if (_transparent.Count == 0) return;
        // Blending needs what lies behind to be drawn already, so the farthest part goes first.
        _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        foreach (var (_, r, part, mat, world) in _transparent)
        {
            // The mesh is looked up again because this pass runs after the list was filled; an
            // entry whose mesh or part is no longer there is skipped.
            var gpu = _gpu.Get(r.Mesh!);
            if (gpu == null || part >= gpu.Parts.Length) continue;
            DrawPart(gpu.Parts[part], mat, world);
        }
        _transparent.Clear();
    }

    /// <summary>
    /// Every value is set again for each part, since the material and shader uniforms are shared
    /// and would otherwise keep those of the previous part. A part without a texture samples plain
    /// white, leaving just the material colour.
    /// </summary>
    private void DrawPart(Raylib_cs.Mesh part, Material mat, Matrix4x4 world)
    {
        var tex = _gpu.Get(mat.MainTexture) ?? _sprites.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.Color);
        RL.SetShaderValue(_lit, _locUnlit, mat.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        RL.SetShaderValue(_lit, _locSmooth, Math.Clamp(mat.Smoothness, 0f, 1f), ShaderUniformDataType.Float);
        var e = mat.Emission;
        SetVec3(_lit, _locEmission, new Vector3(e.R, e.G, e.B));
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        // The engine's matrices use row vectors with the translation in the last row, while raylib
        // expects it in the last column, hence the transpose.
        RL.DrawMesh(part, _material, Matrix4x4.Transpose(world));
        if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void BuildFrustum(Matrix4x4 m)
    {
        // row-vector convention: clip = p * m; planes from the columns
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside the view -w <= x <= w holds, so the left plane is w + x >= 0 and the right one w
        // - x >= 0; y and z follow the same way. Normals point inward, and normalizing makes plane
        // distances comparable with a radius in world units.
        _frustum[0] = Plane.Normalize(new Plane(c4 + c1));
        _frustum[1] = Plane.Normalize(new Plane(c4 - c1));
        _frustum[2] = Plane.Normalize(new Plane(c4 + c2));
        _frustum[3] = Plane.Normalize(new Plane(c4 - c2));
        _frustum[4] = Plane.Normalize(new Plane(c4 + c3));
        _frustum[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    /// <summary>
    /// Tests a bounding sphere, which may keep a mesh slightly outside the view. Extents (1, 2, 2)
    /// have length 3, so a largest axis scale of 2 gives radius 6, and the mesh is dropped once its
    /// centre is more than 6 behind one plane.
    /// </summary>
    private bool Visible(Bounds local, Matrix4x4 world)
    {
        var centre = Vector3.Transform(local.Center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = local.Extents.Length() * scale;
        foreach (var p in _frustum)
            if (Vector3.Dot(p.Normal, centre) + p.D < -radius) return false;
        return true;
    }
}
