using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;
using EMesh = Engine.Mesh;
using ETexture = Engine.Texture2D;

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
    private int[] _remap = [];
    private int _frame;
    private readonly HashSet<EMesh> _tooLarge = new(ReferenceEqualityComparer.Instance);

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 != 0) return;
        // drop what was destroyed or not drawn for a while
        _evict.Clear();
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
            g = new GpuMesh { Version = mesh.Version - 1 };
            _meshes[mesh] = g;
        }
        g.LastUsed = _frame;
        if (g.Version != mesh.Version)
        {
            Unload(g);
            g.Parts = Upload(mesh);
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
            if (g.Texture.Id != 0) RL.UnloadTexture(g.Texture);
            g.Texture = UploadTexture(tex);
            g.Version = tex.Version;
        }
        return g.Texture;
    }

    private static RTexture UploadTexture(ETexture tex)
    {
        var px = tex.PixelSpan;
        fixed (Color32* p = px)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(img);
            if (tex.Smooth)
            {
                RL.GenTextureMipmaps(ref t);
                RL.SetTextureFilter(t, TextureFilter.Trilinear);
            }
            else RL.SetTextureFilter(t, TextureFilter.Point);
            return t;
        }
    }

    private RMesh[] Upload(EMesh mesh)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        if (normals.Length != verts.Length)
        {
            var copy = (EMesh)mesh.CloneAsset();
            copy.RecalculateNormals();
            normals = copy.Normals;
        }
        var uv = mesh.Uv.Length == verts.Length ? mesh.Uv : null;
        var colors = mesh.Colors.Length == verts.Length ? mesh.Colors : null;
        if (_remap.Length < verts.Length) _remap = new int[verts.Length];
        var parts = new RMesh[mesh.SubMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length == 0) continue;
            Array.Fill(_remap, -1, 0, verts.Length);
            int used = 0;
            foreach (var i in tris) if (_remap[i] < 0) _remap[i] = used++;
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
            if (colors != null) rm.AllocColors();
            rm.AllocIndices();
            var pv = rm.VerticesAs<Vector3>();
            var pn = rm.NormalsAs<Vector3>();
            var pt = rm.TexCoordsAs<Vector2>();
            var pc = colors != null ? rm.ColorsAs<Color32>() : default;
            for (int i = 0; i < verts.Length; i++)
            {
                int j = _remap[i];
                if (j < 0) continue;
                pv[j] = verts[i];
                pn[j] = normals[i];
                pt[j] = uv != null ? uv[i] : Vector2.Zero;
                if (colors != null) pc[j] = colors[i];
            }
            var pi = rm.IndicesAs<ushort>();
            for (int i = 0; i < tris.Length; i++) pi[i] = (ushort)_remap[tris[i]];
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
