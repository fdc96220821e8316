using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;
using EMesh = Engine.Rendering.Mesh;
using ETexture = Engine.Rendering.Texture2D;

namespace Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, uploaded once and again when their version moves.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    internal sealed class GpuMesh
    {
        public int Version;
        public int LastUsed;
        /// <summary>One uploaded mesh per sub-mesh; VertexCount 0 for an empty sub-mesh.</summary>
        public RMesh[] Parts = [];
    }

    private sealed class GpuTexture
    {
        public int Version;
        public int LastUsed;
        public RTexture Texture;
    }

    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    /// <summary>
    /// Scratch table from engine vertex index to sub-mesh vertex index, -1 where unused. It holds
    /// only the numbering of the latest Remap call.
    /// </summary>
    private int[] _remap = [];
    private int _frame;
    /// <summary>
    /// Remembers meshes already warned about, so a mesh that fails again on later calls logs one
    /// message.
    /// </summary>
    private readonly HashSet<EMesh> _tooLarge = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EMesh> _badIndices = new(ReferenceEqualityComparer.Instance);

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        // drop what was destroyed or not drawn for a while
        _evict.Clear();
        // The sweep runs every 600 frames, so an idle entry can outlive the limit. One last used
        // at frame 500 is 100 frames old at frame 600 and stays; at frame 1200 it is 700 old and
        // goes. Victims are collected first and removed in a second loop.
        foreach (var (m, g) in _meshes) if (!m.IsAlive || _frame - g.LastUsed > 600) _evict.Add(m);
        foreach (var o in _evict) { var m = (EMesh)o; Unload(_meshes[m]); _meshes.Remove(m); }
        _evict.Clear();
        foreach (var (t, g) in _textures) if (!t.IsAlive || _frame - g.LastUsed > 600) _evict.Add(t);
        foreach (var o in _evict) { var t = (ETexture)o; RL.UnloadTexture(_textures[t].Texture); _textures.Remove(t); }
    }

    public GpuMesh? Get(EMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            if (mesh.VertexCount == 0) return null;
            // Starting one version behind forces the mismatch below, so a new entry takes the same
            // upload path as a changed one.
            g = new GpuMesh { Version = mesh.Version - 1 };
            _meshes[mesh] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != mesh.Version)
        {
            if (!IndicesFit(mesh))
            {
                if (_badIndices.Add(mesh))
                    Debug.LogWarning($"Mesh '{mesh.Name}' has triangles naming vertices beyond its {mesh.VertexCount}; it is not drawn until they fit.");
                // The stored version is left behind, so the next call checks the indices again and
                // drawing resumes once they fit.
                return null;
            }
            if (!UpdateInPlace(mesh, g))
            {
                Unload(g);
                g.Parts = Upload(mesh);
            }
            g.Version = mesh.Version;
        }
        return g;
    }

    public RTexture? Get(ETexture? tex)
    {
        if (tex is null || !tex.IsAlive) return null;
        if (!_textures.TryGetValue(tex, out var g))
        {
            g = new GpuTexture { Version = tex.Version - 1 };
            _textures[tex] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != tex.Version)
        {
            // Id 0 means the entry has no texture yet, as on its first pass through here.
            if (g.Texture.Id != 0) RL.UnloadTexture(g.Texture);
            g.Texture = UploadTexture(tex);
            g.Version = tex.Version;
        }
        return g.Texture;
    }

    private static RTexture UploadTexture(ETexture tex)
    {
        var px = HostPlatform.PixelsOf(tex);
        fixed (Color32* p = px)
        {
            // The pixels are pinned only inside this block, so the upload has to finish before it
            // ends.
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (tex.Smooth) return MipChain.Upload(img);
            var t = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(t, TextureFilter.Point);
            return t;
        }
    }

    private readonly record struct Source(Vector3[] Verts, Vector3[] Normals, Vector2[]? Uv, Color32[]? Colors);

    private static Source SourceOf(EMesh mesh)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        if (normals.Length != verts.Length)
        {
            // Normals are recalculated on a clone, so the mesh passed in is not the one being
            // changed.
            var copy = (EMesh)mesh.CloneAsset();
            copy.RecalculateNormals();
            normals = copy.Normals;
        }
        // UVs and colours count only with one entry per vertex; otherwise null, which later gives
        // zero UVs and no colour buffer.
        return new Source(verts, normals, mesh.Uv.Length == verts.Length ? mesh.Uv : null,
            mesh.Colors.Length == verts.Length ? mesh.Colors : null);
    }

    /// <summary>False when a triangle names a vertex the mesh no longer has (vertices replaced by fewer).</summary>
    private static bool IndicesFit(EMesh mesh)
    {
        // The unsigned comparison catches negative indices in the same test: -1 becomes
        // 4294967295, which is beyond any vertex count.
        uint n = (uint)mesh.VertexCount;
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (var i in mesh.GetTriangles(s))
                if ((uint)i >= n) return false;
        return true;
    }

    /// <summary>Numbers the vertices a triangle list uses (into <see cref="_remap"/>); returns how many.</summary>
    private int Remap(int[] tris, int vertexCount)
    {
        // Numbers go out in order of first use: triangles 5 2 7, 7 2 9 give 5→0, 2→1, 7→2, 9→3 and
        // return 4. The table only grows, so just the first vertexCount entries are reset.
        if (_remap.Length < vertexCount) _remap = new int[vertexCount];
        Array.Fill(_remap, -1, 0, vertexCount);
        int used = 0;
        foreach (var i in tris) if (_remap[i] < 0) _remap[i] = used++;
        return used;
    }

    private void FillVertices(ref RMesh rm, in Source src)
    {
        var pv = rm.VerticesAs<Vector3>();
        var pn = rm.NormalsAs<Vector3>();
        var pt = rm.TexCoordsAs<Vector2>();
        bool colors = src.Colors != null && rm.Colors != null;
        var pc = colors ? rm.ColorsAs<Color32>() : default;
        for (int i = 0; i < src.Verts.Length; i++)
        {
            // Vertices this sub-mesh does not use have no slot in its buffers.
            int j = _remap[i];
            if (j < 0) continue;
            pv[j] = src.Verts[i];
            pn[j] = src.Normals[i];
            pt[j] = src.Uv != null ? src.Uv[i] : Vector2.Zero;
            if (colors) pc[j] = src.Colors![i];
        }
    }

    /// <summary>Rewrites the vertex buffers of an uploaded mesh whose topology stayed the same (moving cloth).</summary>
    private bool UpdateInPlace(EMesh mesh, GpuMesh g)
    {
        // Every sub-mesh is checked before any buffer is written, so returning false leaves the
        // uploaded mesh untouched for the caller to replace.
        if (g.Parts.Length != mesh.SubMeshCount || g.Parts.Length == 0) return false;
        var src = SourceOf(mesh);
        for (int s = 0; s < g.Parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            ref var rm = ref g.Parts[s];
            if (tris.Length == 0 ? rm.VertexCount != 0 : rm.VertexCount == 0) return false;
            if (tris.Length == 0) continue;
            // A colour buffer exists only if colours were present at upload, so gaining or losing
            // them needs a rebuild.
            if (rm.TriangleCount * 3 != tris.Length || (src.Colors != null) != (rm.Colors != null)) return false;
            if (Remap(tris, src.Verts.Length) != rm.VertexCount) return false;
            var pi = rm.IndicesAs<ushort>();
            // Equal counts are not enough: the index buffer is not rewritten here, so each
            // renumbered index must match the one uploaded.
            for (int i = 0; i < tris.Length; i++)
                if (pi[i] != _remap[tris[i]]) return false;
        }
        for (int s = 0; s < g.Parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            ref var rm = ref g.Parts[s];
            // Repeated because the checking loop left _remap holding the last non-empty sub-mesh's
            // numbering.
            Remap(tris, src.Verts.Length);
            FillVertices(ref rm, src);
            int n = rm.VertexCount;
            // Sizes are in bytes: 12 for three floats, 8 for two, 4 for a colour's four bytes.
            RL.UpdateMeshBuffer(rm, 0, rm.Vertices, n * 12, 0);
            RL.UpdateMeshBuffer(rm, 1, rm.TexCoords, n * 8, 0);
            RL.UpdateMeshBuffer(rm, 2, rm.Normals, n * 12, 0);
            if (rm.Colors != null) RL.UpdateMeshBuffer(rm, 3, rm.Colors, n * 4, 0);
        }
        return true;
    }

    private RMesh[] Upload(EMesh mesh)
    {
        var src = SourceOf(mesh);
        var parts = new RMesh[mesh.SubMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            int used = Remap(tris, src.Verts.Length);
            // Indices are ushort, so 65536 vertices, numbered 0 to 65535, still fit. A skipped
            // part keeps VertexCount 0, which the drawing and unloading side treats as empty.
            if (used > ushort.MaxValue + 1)
            {
                if (_tooLarge.Add(mesh))
                    Debug.LogWarning($"Mesh '{mesh.Name}' sub-mesh {s} uses {used} vertices; at most 65536 are drawn per sub-mesh. It is skipped.");
                continue;
            }
            var rm = new RMesh(used, tris.Length / 3);
            rm.AllocVertices();
            rm.AllocNormals();
            rm.AllocTexCoords();
            if (src.Colors != null) rm.AllocColors();
            rm.AllocIndices();
            FillVertices(ref rm, src);
            var pi = rm.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++) pi[i] = (ushort)_remap[tris[i]];
            // Passed by ref because raylib writes the buffer ids into the struct; it is stored in
            // parts only afterwards. The CPU arrays stay with it, and UpdateInPlace compares and
            // refills them.
            RL.UploadMesh(ref rm, mesh.IsDynamic);
            parts[s] = rm;
        }
        return parts;
    }

    private static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts)
            if (p.VertexCount > 0) RL.UnloadMesh(p);
        g.Parts = [];
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Unload(g);
        _meshes.Clear();
        foreach (var t in _textures.Values) if (t.Texture.Id != 0) RL.UnloadTexture(t.Texture);
        _textures.Clear();
    }
}
