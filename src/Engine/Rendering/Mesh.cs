using System.Numerics;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry: vertex positions, normals, texture coordinates and colours shared by one or
/// more sub-meshes (index lists, one per material). Front faces wind counter-clockwise.
/// After editing arrays in place, call <see cref="MarkModified"/> so the renderer uploads them again.
/// </summary>
public sealed class Mesh : EngineObject, ICloneableAsset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private readonly List<int[]> _subMeshes = [[]];
    private Bounds _bounds;

    public Mesh() { Name = "Mesh"; }

    /// <summary>Raised on every change; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>False: the renderer may keep the uploaded copy only (no effect headless).</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; RecalculateBounds(); Changed(); }
    }

    /// <summary>One normal per vertex, or empty (then <see cref="RecalculateNormals"/> fills them when drawn).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }

    /// <summary>One colour per vertex (multiplied with the material colour), or empty for white.</summary>
    public Color32[] Colors { get => _colors; set { _colors = value ?? []; Changed(); } }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count < value) _subMeshes.Add([]);
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Changed();
        }
    }

    /// <summary>All triangles of every sub-mesh; setting it leaves a single sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0];
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            Validate(value, nameof(value));
            _subMeshes.Clear();
            _subMeshes.Add(value);
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[CheckSub(subMesh)];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        Validate(triangles, nameof(triangles));
        _subMeshes[CheckSub(subMesh)] = triangles;
        Changed();
    }

    public int TriangleCount => _subMeshes.Sum(s => s.Length) / 3;

    public Bounds Bounds => _bounds;

    public void MarkModified()
    {
        RecalculateBounds();
        Changed();
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = new Bounds((min + max) / 2, max - min);
    }

    /// <summary>Smooth normals from the area-weighted normals of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    private void Validate(int[] triangles, string param)
    {
        ArgumentNullException.ThrowIfNull(triangles, param);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list holds a multiple of 3 indices, not {triangles.Length}.", param);
        foreach (var i in triangles)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices of '{Name}'.", param);
    }

    private int CheckSub(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"'{Name}' has {_subMeshes.Count} sub-meshes.");
        return subMesh;
    }

    private void Changed() => Version++;

    public EngineObject CloneAsset()
    {
        var m = new Mesh
        {
            Name = Name,
            IsDynamic = IsDynamic,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _bounds = _bounds,
        };
        m._subMeshes.Clear();
        foreach (var s in _subMeshes) m._subMeshes.Add((int[])s.Clone());
        return m;
    }

    internal override void MarkDestroyed(bool immediate) => _destroyed = true;
}
