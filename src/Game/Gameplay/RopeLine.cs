/*
 * Turns local points into world-space segments: Awake sizes the buffers and fixes the index pairs,
 * then LateUpdate rewrites the world points, so the rope follows its transform after the frame's
 * Update calls have moved it.
 */
using System.Numerics;
using Engine;

namespace Game.Gameplay;

/// <summary>A rope drawn as straight segments between local points of its object.</summary>
public sealed class RopeLine : Component, ILineDrawable, ILineStyle
{
    public Vector3[] Points = [];
    public Color Color = new(0.42f, 0.3f, 0.2f);
    public float Width = 5f;

    [NonSerialized] private Vector3[] _world = [];
    [NonSerialized] private int[] _lines = [];

    public bool LinesVisible => IsActiveAndEnabled && _world.Length > 1;
    public Color LineColor => Color;
    public float LineWidth => Width;
    public ReadOnlySpan<Vector3> LinePoints => _world;
    public ReadOnlySpan<int> LineIndices => _lines;

    protected override void Awake()
    {
        _world = new Vector3[Points.Length];
        // Two indices per segment: 4 points give the pairs 0-1, 1-2 and 2-3. The Max keeps an
        // empty Points from asking for a negative length.
        _lines = new int[Math.Max(0, Points.Length - 1) * 2];
        for (int i = 0; i + 1 < Points.Length; i++)
        {
            _lines[2 * i] = i;
            _lines[2 * i + 1] = i + 1;
        }
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        // The buffers keep their length from Awake; if Points later has another length, the last
        // world points stay.
        if (_world.Length != Points.Length) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < Points.Length; i++) _world[i] = Vector3.Transform(Points[i], m);
    }
}
