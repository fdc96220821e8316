using System.Numerics;
using Engine.Platform;
using Jitter2.Collision.Shapes;

namespace Engine.Simulation;

/// <summary>
/// A triangle mesh, given as vertices in the object's local space and index triples.
/// Meant for static geometry and kinematic bodies; a dynamic body treats it as having a sphere's inertia.
/// A one-sided mesh meets rays and bodies only from the front of each triangle, the side from which its
/// corners run counter-clockwise; a two-sided mesh (the default) from both sides.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private int _version;
    private bool _twoSided = true;

    /// <summary>Whether triangles collide from both sides. A change takes effect at the next step.</summary>
    public bool TwoSided
    {
        get => _twoSided;
        set { if (_twoSided != value) { _twoSided = value; _version++; } }
    }

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Replaces the mesh. Indices are validated; a bad mesh is refused and the old one kept.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("The triangle list holds index triples.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), i, $"Index {i} lies outside the {vertices.Length} vertices.");
        foreach (var v in vertices) Finite(v, nameof(vertices));
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        _version++;
    }

    internal override void Describe(Vector3 scale, ref ShapeKey key)
    {
        key.A = new Vector4(Center * scale, _version);
        key.B = new Vector4(scale, 0);
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        if (_triangles.Length == 0) return;
        var baked = new Vector3[_vertices.Length];
        for (int i = 0; i < baked.Length; i++)
            baked[i] = position + Vector3.Transform((_vertices[i] + Center) * scale, rotation);
        var indices = _triangles;
        if (_twoSided)
        {
            indices = new int[_triangles.Length * 2];
            _triangles.CopyTo(indices, 0);
            for (int i = 0; i < _triangles.Length; i += 3)
            {
                indices[_triangles.Length + i] = _triangles[i];
                indices[_triangles.Length + i + 1] = _triangles[i + 2];
                indices[_triangles.Length + i + 2] = _triangles[i + 1];
            }
        }
        TriangleMesh mesh;
        try
        {
            mesh = TriangleMesh.Create<Vector3>(baked, indices, true);
        }
        catch (Exception e)
        {
            Debug.LogError($"Mesh collider '{Name}' could not be built: {e.Message}");
            return;
        }
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) shapes.Add(t);
    }
}
