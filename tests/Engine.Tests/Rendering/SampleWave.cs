using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Ripples the mesh of its renderer every frame (a moving mesh, as cloth gives the renderer).</summary>
public sealed class SampleWave : Component
{
    [NonSerialized] private Vector3[]? _rest;

    protected override void Update()
    {
        if (GetComponent<MeshRenderer>()?.Mesh is not { } mesh) return;
        _rest ??= (Vector3[])mesh.Vertices.Clone();
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
            v[i] = _rest[i] + new Vector3(0, MathF.Sin(Time.Elapsed * 4 + _rest[i].X * 7) * 0.1f, 0);
        mesh.RecalculateNormals();
        mesh.MarkModified();
    }
}
