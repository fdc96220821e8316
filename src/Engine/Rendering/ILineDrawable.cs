using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A component drawn as world-space line segments (cloth nets, ropes, debug shapes).</summary>
public interface ILineDrawable
{
    bool LinesVisible { get; }
    Color LineColor { get; }
    /// <summary>World-space points.</summary>
    ReadOnlySpan<Vector3> LinePoints { get; }
    /// <summary>Pairs of indices into <see cref="LinePoints"/>.</summary>
    ReadOnlySpan<int> LineIndices { get; }
}
