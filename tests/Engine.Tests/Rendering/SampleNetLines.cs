/*
 * Draws a tapering diamond mesh of lines that hangs below its object's position. The index list is
 * built once, because the topology is fixed, while LateUpdate rewrites the same point array in
 * world space each frame. Both share one layout: row r, column i is stored at r * Around + i.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A hanging net drawn as lines under a ring, swaying a little: stands in for a cloth in render scenes.</summary>
public sealed class SampleNetLines : Component, ILineDrawable, ILineStyle
{
    private const int Around = 16, Down = 5;
    private readonly Vector3[] _points = new Vector3[Around * (Down + 1)];
    private readonly int[] _indices = BuildIndices();

    public float Radius { get; set; } = 0.5f;
    public float Depth { get; set; } = 0.8f;

    public bool LinesVisible => true;
    public Color LineColor => Color.White;
    public ReadOnlySpan<Vector3> LinePoints => _points;
    public ReadOnlySpan<int> LineIndices => _indices;
    public float LineWidth => 4f;

    /// <summary>
    /// Joins each point to its two diagonal neighbours in the row below, as index pairs. The modulo
    /// closes the ring: point 0 links to 17 and 31, point 15 to 16 and 30. The last row has no row
    /// below it and adds nothing, so the list holds 5 * 16 * 4 = 320 indices.
    /// </summary>
    private static int[] BuildIndices()
    {
        var list = new List<int>();
        for (int r = 0; r <= Down; r++)
            for (int i = 0; i < Around; i++)
            {
                int a = r * Around + i;
                if (r < Down) { list.Add(a); list.Add((r + 1) * Around + (i + 1) % Around); list.Add(a); list.Add((r + 1) * Around + (i + Around - 1) % Around); }
            }
        return list.ToArray();
    }

    protected override void LateUpdate()
    {
        var centre = Transform.Position;
        float sway = MathF.Sin(Time.Elapsed * 3f) * 0.05f;
        for (int r = 0; r <= Down; r++)
        {
            // Runs from 0 at the top row to 1 at the bottom, so the top stays fixed while the
            // bottom sways fully and narrows to 55% of Radius.
            float t = r / (float)Down;
            float rad = Radius * (1f - 0.45f * t);
            for (int i = 0; i < Around; i++)
            {
                float a = i * MathF.Tau / Around;
                _points[r * Around + i] = centre + new Vector3(MathF.Cos(a) * rad + sway * t, -Depth * t, MathF.Sin(a) * rad);
            }
        }
    }
}
