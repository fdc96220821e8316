using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles (per sub-mesh) and builds a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<List<int>> _subMeshes = [new()];
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    /// <summary>Sub-mesh that <see cref="AddTriangle"/> writes to; grows the sub-mesh list as needed.</summary>
    public int CurrentSubMesh
    {
        get => _current;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count <= value) _subMeshes.Add(new());
            _current = value;
        }
    }
    private int _current;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default, Color32? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        if (color is { } c) _hasColors = true;
        _colors.Add(color ?? new Color32(255, 255, 255, 255));
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle (counter-clockwise seen from its front) to the current sub-mesh.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var list = _subMeshes[_current];
        list.Add(a); list.Add(b); list.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d (counter-clockwise seen from its front) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh { Name = name };
        mesh.Vertices = _positions.ToArray();
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uv.ToArray();
        if (_hasColors) mesh.Colors = _colors.ToArray();
        mesh.SubMeshCount = _subMeshes.Count;
        for (int i = 0; i < _subMeshes.Count; i++) mesh.SetTriangles(_subMeshes[i].ToArray(), i);
        return mesh;
    }
}
