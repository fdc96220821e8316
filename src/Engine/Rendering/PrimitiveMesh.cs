/*
 * Builds basic shapes by filling a fresh MeshBuilder with vertices and triangles and returning its
 * Build result, so calls share no mesh data. Triangles refer to vertices by their position in the
 * builder, so the order of the AddVertex calls and the index arithmetic must change together.
 * Shapes that wrap round repeat their first column at the end, which lets texture u reach 1 there
 * instead of jumping back to 0. Triangles are wound counter-clockwise seen from outside, or from
 * the facing side of flat shapes.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generated meshes centred on the origin: cube, sphere, cylinder, plane, quad and torus.</summary>
public static class PrimitiveMesh
{
    /// <summary>A box of the given size: 24 vertices (4 per face, flat normals), 12 triangles.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2;
        // each face: normal, and two in-plane axes u, v with u x v = normal
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Cube");
    }

    /// <summary>
    /// Adds one box face with its own four vertices, since neighbouring faces need different
    /// normals at a shared corner. The axes n, u and v are unit vectors along the main axes, so
    /// multiplying by the half size h picks out one extent. For size (2, 4, 6) the +X face has c =
    /// (1, 0, 0), du = (0, 0, -3) and dv = (0, 2, 0), and its first corner is (1, -2, 3). If u x v
    /// pointed against n, the quad would face inwards.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
    {
        var c = n * h;
        var du = u * h;
        var dv = v * h;
        int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 1));
        int i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 1));
        int i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 0));
        int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 0));
        b.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>A UV sphere: (rings + 1) × (segments + 1) vertices.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 20)
    {
        // Fewer than 3 segments or 2 rings would enclose no volume, so smaller values are raised.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= segments; i++)
            {
                float theta = 2 * MathF.PI * i / segments;
                var n = new Vector3(s * MathF.Sin(theta), y, s * MathF.Cos(theta));
                b.AddVertex(n * radius, n, new Vector2(i / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                // a is the upper left corner of a grid cell seen from outside and c the one below
                // it; adding 1 moves right.
                int a = r * row + i, c = a + row;
                // In the top row a and a + 1 meet at the pole, so this triangle would have no
                // area; the bottom row drops the other one for the same reason. With the defaults
                // that leaves 32 * (2 * 20 - 2) = 1216 triangles.
                if (r != 0) b.AddTriangle(a, c, a + 1);
                if (r != rings - 1) b.AddTriangle(a + 1, c, c + 1);
            }
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder (axis +Y) with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float hy = height / 2;
        for (int i = 0; i <= segments; i++)
        {
            float t = 2 * MathF.PI * i / segments;
            var n = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            // Bottom and top vertices alternate, so column i has its bottom at index 2i and its
            // top at 2i + 1, which the side quads below rely on.
            b.AddVertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(i / (float)segments, 1));
            b.AddVertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(i / (float)segments, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.AddQuad(a, a + 2, a + 3, a + 1);
        }
        // The caps add their own rim vertices, because the side's normals point outwards rather
        // than along the axis.
        Cap(b, radius, hy, Vector3.UnitY, segments);
        Cap(b, radius, -hy, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 n, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Read after the centre is added, so it is the index of the first rim vertex.
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float t = 2 * MathF.PI * i / segments;
            float x = MathF.Sin(t), z = MathF.Cos(t);
            // Maps the rim to a circle of radius 0.5 around the texture's middle, with +Z at v =
            // 0.
            b.AddVertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x / 2, 0.5f - z / 2));
        }
        for (int i = 0; i < segments; i++)
        {
            // Rising angles turn from +Z towards +X, which is counter-clockwise only from above,
            // so the lower cap swaps two corners to face down.
            if (n.Y > 0) b.AddTriangle(centre, first + i, first + i + 1);
            else b.AddTriangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>A flat grid in the XZ plane facing +Y, <paramref name="size"/> on a side.</summary>
    public static Mesh Plane(float size = 10f, int subdivisions = 10)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        // Vertices per row, one more than cells: 10 subdivisions give 11 * 11 = 121 vertices and
        // 200 triangles.
        int row = subdivisions + 1;
        for (int z = 0; z <= subdivisions; z++)
            for (int x = 0; x <= subdivisions; x++)
            {
                float u = x / (float)subdivisions, v = z / (float)subdivisions;
                b.AddVertex(new Vector3((u - 0.5f) * size, 0, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < subdivisions; z++)
            for (int x = 0; x < subdivisions; x++)
            {
                int a = z * row + x;
                // Goes along +Z before +X, because that order makes the front face +Y.
                b.AddQuad(a, a + row, a + row + 1, a + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A 1 × 1 square in the XY plane facing +Z (towards an unrotated camera in front of it).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        float w = width / 2, h = height / 2;
        int a = b.AddVertex(new Vector3(-w, -h, 0), Vector3.UnitZ, new Vector2(0, 1));
        int c = b.AddVertex(new Vector3(w, -h, 0), Vector3.UnitZ, new Vector2(1, 1));
        int d = b.AddVertex(new Vector3(w, h, 0), Vector3.UnitZ, new Vector2(1, 0));
        int e = b.AddVertex(new Vector3(-w, h, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.AddQuad(a, c, d, e);
        return b.Build("Quad");
    }

    /// <summary>A ring in the XZ plane around +Y (a hoop rim): tube of <paramref name="tubeRadius"/> around a circle of <paramref name="radius"/>.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.05f, int segments = 48, int tubeSegments = 12)
    {
        segments = Math.Max(3, segments);
        tubeSegments = Math.Max(3, tubeSegments);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float t = 2 * MathF.PI * i / segments;
            // Z is negated so that rising angles run counter-clockwise seen from above; without it
            // the quads below would face into the tube.
            var dir = new Vector3(MathF.Cos(t), 0, -MathF.Sin(t));
            for (int j = 0; j <= tubeSegments; j++)
            {
                float p = 2 * MathF.PI * j / tubeSegments;
                // Circles the tube in the plane of dir and +Y, starting at the outer edge. The
                // same unit vector serves as the offset from the tube's centre line and as the
                // normal.
                var n = dir * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p);
                b.AddVertex(dir * radius + n * tubeRadius, n, new Vector2(i / (float)segments, j / (float)tubeSegments));
            }
        }
        int row = tubeSegments + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < tubeSegments; j++)
            {
                int a = i * row + j, c = a + row;
                // c is the same tube position one ring segment further on, since a ring segment's
                // vertices are stored together.
                b.AddQuad(a, c, c + 1, a + 1);
            }
        return b.Build("Torus");
    }
}
