/*
 * Checks mesh geometry: the built-in primitives, meshes assembled with MeshBuilder, and the rules
 * for editing. The primitive theory takes expected counts from a table, gets each mesh through
 * Make, then walks its triangles three indices at a time. The remaining tests cover bounds,
 * sub-meshes, refused index lists and the version number that tells of a change.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MeshTests : EngineTestBase
{

    /// <summary>
    /// Vertex and triangle counts by name. The sphere fits 20 stacks by 32 segments with a doubled
    /// seam column: 21 * 33 vertices, and 18 full stacks of 64 triangles plus two pole stacks of
    /// 32, which is 2 * 32 * 19. The plane's 10 × 10 cells give 200 triangles.
    /// </summary>
    public static TheoryData<string, int, int> Primitives => new()
    {
        { "cube", 24, 12 },
        { "sphere", 21 * 33, 2 * 32 * 19 },
        { "cylinder", 2 * 33 + 2 * 34, 2 * 32 + 2 * 32 },
        { "plane", 11 * 11, 200 },
        { "quad", 4, 2 },
        { "torus", 49 * 13, 2 * 48 * 12 },
    };

    /// <summary>
    /// Any name without its own arm yields the torus, so a new row in the table needs an arm here
    /// or it is checked against the wrong mesh.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => PrimitiveMesh.Cube(),
        "sphere" => PrimitiveMesh.Sphere(),
        "cylinder" => PrimitiveMesh.Cylinder(),
        "plane" => PrimitiveMesh.Plane(),
        "quad" => PrimitiveMesh.Quad(),
        _ => PrimitiveMesh.Torus(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_counts_unit_normals_and_outward_front_faces(string name, int vertices, int triangles)
    {
        var mesh = Make(name);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(vertices, mesh.Normals.Length);
        Assert.Equal(vertices, mesh.Uv.Length);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 4);

        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the area, so zero means a degenerate triangle.
            var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            Assert.True(face.LengthSquared() > 0, $"{name}: degenerate triangle {i / 3}");
            var avg = mesh.Normals[tris[i]] + mesh.Normals[tris[i + 1]] + mesh.Normals[tris[i + 2]];
            // Only the sign matters, so the three normals are summed without normalising.
            Assert.True(Vector3.Dot(face, avg) > 0, $"{name}: triangle {i / 3} winds against its normals");
        }
    }

    [Fact]
    public void Closed_primitives_point_their_normals_away_from_the_centre()
    {
        // The torus is left out because normals on the inside of its ring point towards the
        // centre, which would make the product negative.
        foreach (var mesh in new[] { PrimitiveMesh.Cube(), PrimitiveMesh.Sphere(), PrimitiveMesh.Cylinder() })
            for (int i = 0; i < mesh.VertexCount; i++)
                Assert.True(Vector3.Dot(mesh.Vertices[i], mesh.Normals[i]) > 0, $"{mesh.Name} vertex {i}");
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        // Ring radius 1 plus tube radius 0.1 gives a width of 2 * 1.1 = 2.2 and a height of 0.2.
        var torus = PrimitiveMesh.Torus(1f, 0.1f);
        Assert.Equal(new Vector3(2.2f, 0.2f, 2.2f).X, torus.Bounds.Size.X, 3);
        Assert.Equal(0.2f, torus.Bounds.Size.Y, 3);
        Assert.True(torus.Bounds.Center.Length() < 1e-4f);
    }

    [Fact]
    public void Custom_meshes_with_sub_meshes_and_recalculated_normals()
    {
        var b = new MeshBuilder();
        // The zero normals are placeholders, so the +Z normals checked at the end can come only
        // from RecalculateNormals.
        int a = b.AddVertex(new Vector3(0, 0, 0), Vector3.Zero);
        int c = b.AddVertex(new Vector3(1, 0, 0), Vector3.Zero);
        int d = b.AddVertex(new Vector3(1, 1, 0), Vector3.Zero);
        int e = b.AddVertex(new Vector3(0, 1, 0), Vector3.Zero, color: new Color32(255, 0, 0, 255));
        b.AddTriangle(a, c, d);
        // Skipping index 1 leaves an empty sub-mesh there, so the mesh counts three, not two.
        b.CurrentSubMesh = 2;
        b.AddTriangle(a, d, e);
        var mesh = b.Build("Custom");
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal([a, d, e], mesh.GetTriangles(2));
        // Only one vertex was given a colour, yet the array must have an entry for all four to
        // stay parallel to the vertices.
        Assert.Equal(4, mesh.Colors.Length);
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitZ) < 1e-5f));
    }

    [Fact]
    public void Bad_triangles_are_refused_and_keep_the_mesh()
    {
        var mesh = PrimitiveMesh.Quad();
        var before = mesh.Triangles;
        int version = mesh.Version;
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        // A quad has vertices 0 to 3, so index 9 is out of range; the list above fails because two
        // indices do not make a triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1, 9], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetTriangles(3));
        Assert.Equal(before, mesh.Triangles);
        // An unchanged version shows that a refused edit does not count as a change.
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Edits_move_the_version_and_clones_are_independent()
    {
        var mesh = PrimitiveMesh.Cube();
        var copy = (Mesh)mesh.CloneAsset();
        int v = mesh.Version;
        mesh.Vertices[0] = new Vector3(9, 9, 9);
        // Writing an array element passes through no property setter, so the mesh has to be told.
        // The version and the bounds checked below must then reflect the edit.
        mesh.MarkModified();
        Assert.True(mesh.Version > v);
        Assert.NotEqual(mesh.Vertices[0], copy.Vertices[0]);
        Assert.Equal(9f, mesh.Bounds.Max.X, 4);
    }
}
