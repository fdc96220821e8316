using System.Numerics;

namespace Engine;

/// <summary>
/// A hanging net: rings of particles forming a tapered tube below the transform. The top ring (the rim) is
/// pinned to the transform; the lower rings hang free under gravity, held by distance constraints in a
/// diamond mesh, integrated with Verlet steps in scaled time once per frame. The net is pushed by the
/// <see cref="SphereColliders"/> it is given (a capsule between two spheres, or one sphere) and is drawn as lines.
/// </summary>
public sealed class ClothNet : Component, ILineDrawable
{
    private const float SubstepSeconds = 1f / 120f;
    private const int MaxSubsteps = 8;
    private const float MaxSpeed = 60f;

    private int _rings = 6;
    private int _segments = 12;
    private float _topRadius = 0.5f;
    private float _bottomRadius = 0.3f;
    private float _length = 0.8f;
    private float _damping = 1.5f;
    private float _stiffness = 1f;
    private int _iterations = 6;
    private float _colliderFriction = 0.3f;
    private bool _useGravity = true;
    private Vector3 _externalAcceleration;
    private Color _lineColor = Color.White;
    private bool _linesVisible = true;
    private ClothSphereColliderPair[] _sphereColliders = [];

    [NonSerialized] private Vector3[] _local = [];
    [NonSerialized] private Vector3[] _pos = [];
    [NonSerialized] private Vector3[] _prev = [];
    [NonSerialized] private int[] _links = [];
    [NonSerialized] private float[] _rest = [];
    [NonSerialized] private float[] _weight = [];
    [NonSerialized] private int[] _lines = [];
    [NonSerialized] private Vector3[] _rimFrom = [];
    [NonSerialized] private Vector3[] _colliderFrom = [];
    [NonSerialized] private Vector4[] _colliderTo = [];
    [NonSerialized] private Vector3 _builtScale;
    [NonSerialized] private bool _haveColliderFrom;
    [NonSerialized] private bool _built;
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private PhysicsSystem? _system;
    [NonSerialized] private int _resets;

    // ---- settings ----

    /// <summary>Number of particle rings, the pinned rim included (2 or more).</summary>
    public int Rings { get => _rings; set { if (value < 2) throw new ArgumentOutOfRangeException(nameof(Rings), value, "A net has at least 2 rings."); _rings = value; _dirty = true; } }

    /// <summary>Particles per ring (3 or more).</summary>
    public int Segments { get => _segments; set { if (value < 3) throw new ArgumentOutOfRangeException(nameof(Segments), value, "A ring has at least 3 particles."); _segments = value; _dirty = true; } }

    public float TopRadius { get => _topRadius; set { _topRadius = Collider.Positive(value, nameof(TopRadius)); _dirty = true; } }
    public float BottomRadius { get => _bottomRadius; set { _bottomRadius = Collider.Positive(value, nameof(BottomRadius)); _dirty = true; } }

    /// <summary>Depth of the net below the rim, in the transform's units.</summary>
    public float Length { get => _length; set { _length = Collider.Positive(value, nameof(Length)); _dirty = true; } }

    /// <summary>Share of velocity lost per second.</summary>
    public float Damping { get => _damping; set => _damping = Collider.Positive(value, nameof(Damping)); }

    /// <summary>How firmly the links keep their length each iteration, 0..1.</summary>
    public float Stiffness { get => _stiffness; set => _stiffness = Math.Clamp(Collider.Positive(value, nameof(Stiffness)), 0f, 1f); }

    /// <summary>Constraint iterations per substep (1..32).</summary>
    public int Iterations { get => _iterations; set => _iterations = Math.Clamp(value, 1, 32); }

    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>Share of a collider's motion that a touched particle is dragged along with, 0..1.</summary>
    public float ColliderFriction { get => _colliderFriction; set => _colliderFriction = Math.Clamp(Collider.Positive(value, nameof(ColliderFriction)), 0f, 1f); }

    /// <summary>An extra acceleration on every free particle (wind).</summary>
    public Vector3 ExternalAcceleration { get => _externalAcceleration; set => _externalAcceleration = Collider.Finite(value, nameof(ExternalAcceleration)); }

    /// <summary>The spheres and sphere pairs that push the net. Null means none.</summary>
    public ClothSphereColliderPair[] SphereColliders
    {
        get => (ClothSphereColliderPair[])_sphereColliders.Clone();
        set
        {
            _sphereColliders = value == null ? [] : (ClothSphereColliderPair[])value.Clone();
            _haveColliderFrom = false;
        }
    }

    public Color LineColor { get => _lineColor; set => _lineColor = value; }
    public bool LinesVisible { get => _linesVisible && _built && IsActiveAndEnabled; set => _linesVisible = value; }

    /// <summary>World positions of the particles, ring after ring (the rim first).</summary>
    public ReadOnlySpan<Vector3> LinePoints => _pos;

    /// <summary>Pairs of particle indices: the net's diamond strands and its top and bottom rings.</summary>
    public ReadOnlySpan<int> LineIndices => _lines;

    public int ParticleCount => _pos.Length;

    /// <summary>Puts the net back in its rest shape below the transform, at rest.</summary>
    public void ResetPose()
    {
        if (!_built) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _pos.Length; i++)
            _pos[i] = _prev[i] = Vector3.Transform(_local[i], m);
        for (int s = 0; s < _segments; s++) _rimFrom[s] = _pos[s];
        _haveColliderFrom = false;
    }

    // ---- life cycle ----

    protected internal override void OnEnable()
    {
        _system = EngineLoop.GetSystem<PhysicsSystem>();
        _system.AddCloth(this);
        Build();
    }

    protected internal override void OnDisable() => _system?.RemoveCloth(this);

    private void Build()
    {
        int rings = _rings, seg = _segments, n = rings * seg;
        _local = new Vector3[n];
        for (int r = 0; r < rings; r++)
        {
            float f = r / (float)(rings - 1);
            float radius = _topRadius + (_bottomRadius - _topRadius) * f;
            float y = -_length * f;
            for (int s = 0; s < seg; s++)
            {
                float a = MathF.Tau * (s + 0.5f * (r & 1)) / seg;
                _local[r * seg + s] = new Vector3(radius * MathF.Cos(a), y, radius * MathF.Sin(a));
            }
        }
        _pos = new Vector3[n];
        _prev = new Vector3[n];
        _rimFrom = new Vector3[seg];
        _weight = new float[n];
        for (int i = seg; i < n; i++) _weight[i] = 1f;

        var links = new List<int>();
        var lines = new List<int>();
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < seg; s++)
            {
                int i = r * seg + s;
                int next = r * seg + (s + 1) % seg;
                if (r > 0) { links.Add(i); links.Add(next); }
                if (r == 0 || r == rings - 1) { lines.Add(i); lines.Add(next); }
                if (r + 1 < rings)
                {
                    // the ring below is turned half a segment: its neighbours are s and s-1 (even ring) or s and s+1 (odd ring)
                    int b0 = (r + 1) * seg + s;
                    int b1 = (r + 1) * seg + ((r & 1) == 0 ? (s - 1 + seg) % seg : (s + 1) % seg);
                    links.Add(i); links.Add(b0);
                    links.Add(i); links.Add(b1);
                    lines.Add(i); lines.Add(b0);
                    lines.Add(i); lines.Add(b1);
                }
                if (r + 2 < rings) { links.Add(i); links.Add((r + 2) * seg + s); }
            }
        }
        _links = links.ToArray();
        _lines = lines.ToArray();
        _built = true;
        _dirty = false;
        _builtScale = Transform.LossyScale;
        ResetPose();
        _rest = new float[_links.Length / 2];
        for (int k = 0; k < _rest.Length; k++)
            _rest[k] = Vector3.Distance(_pos[_links[2 * k]], _pos[_links[2 * k + 1]]);
    }

    // ---- simulation ----

    internal void Simulate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        if (_dirty || !_built || Transform.LossyScale != _builtScale) Build();
        var m = Transform.LocalToWorldMatrix;
        int seg = _segments, n = _pos.Length;
        var anchor = m.Translation;
        float span = MathF.Max(_length, MathF.Max(_topRadius, _bottomRadius)) * MaxAxis(Transform.LossyScale);
        if (!IsFinite(anchor)) return;
        if (Vector3.Distance(_rimFrom[0], Vector3.Transform(_local[0], m)) > span * 4 + 1f) ResetPose();

        int steps = Math.Clamp((int)MathF.Ceiling(dt / SubstepSeconds), 1, MaxSubsteps);
        float h = dt / steps;
        Vector3 accel = _externalAcceleration + (_useGravity ? Physics.Gravity : Vector3.Zero);
        float keep = MathF.Max(0f, 1f - _damping * h);
        float maxMove = MaxSpeed * h;
        PrepareColliders();

        for (int step = 1; step <= steps; step++)
        {
            float f = step / (float)steps;
            for (int s = 0; s < seg; s++)
            {
                var to = Vector3.Transform(_local[s], m);
                _pos[s] = _prev[s] = Vector3.Lerp(_rimFrom[s], to, f);
            }
            for (int i = seg; i < n; i++)
            {
                var x = _pos[i];
                var v = (x - _prev[i]) * keep;
                float l2 = v.LengthSquared();
                if (l2 > maxMove * maxMove) v *= maxMove / MathF.Sqrt(l2);
                _prev[i] = x;
                _pos[i] = x + v + accel * (h * h);
            }
            for (int it = 0; it < _iterations; it++)
            {
                SolveLinks();
                Collide(f, it == 0 ? _colliderFriction / steps : 0f);
            }
        }
        for (int s = 0; s < seg; s++) _rimFrom[s] = _pos[s];
        FinishColliders();

        for (int i = seg; i < n; i++)
        {
            var p = _pos[i];
            if (!IsFinite(p) || Vector3.DistanceSquared(p, anchor) > (span * 6 + 1f) * (span * 6 + 1f))
            {
                if (_resets++ == 0) Debug.LogWarning($"Cloth '{Name}' went out of shape and was put back at rest.");
                ResetPose();
                return;
            }
        }
    }

    private void SolveLinks()
    {
        var pos = _pos;
        var w = _weight;
        var links = _links;
        float k = _stiffness;
        for (int c = 0; c < _rest.Length; c++)
        {
            int a = links[2 * c], b = links[2 * c + 1];
            float wa = w[a], wb = w[b], ws = wa + wb;
            if (ws <= 0) continue;
            var d = pos[b] - pos[a];
            float len = d.Length();
            if (len < 1e-9f) continue;
            var corr = d * ((len - _rest[c]) / (len * ws) * k);
            pos[a] += corr * wa;
            pos[b] -= corr * wb;
        }
    }

    /// <summary>Collider spheres move from where they were at the last frame (_colliderFrom) to now, substep by substep.</summary>
    private void PrepareColliders()
    {
        int count = _sphereColliders.Length;
        if (_colliderTo.Length != count * 2) { _colliderTo = new Vector4[count * 2]; _colliderFrom = new Vector3[count * 2]; _haveColliderFrom = false; }
        for (int i = 0; i < count; i++)
        {
            var pair = _sphereColliders[i];
            _colliderTo[2 * i] = Sphere(pair.First);
            _colliderTo[2 * i + 1] = pair.Second is null || ReferenceEquals(pair.Second, pair.First) ? _colliderTo[2 * i] : Sphere(pair.Second);
        }
        if (!_haveColliderFrom)
        {
            for (int i = 0; i < _colliderTo.Length; i++) _colliderFrom[i] = new Vector3(_colliderTo[i].X, _colliderTo[i].Y, _colliderTo[i].Z);
            _haveColliderFrom = true;
        }
    }

    private void FinishColliders()
    {
        for (int i = 0; i < _colliderTo.Length; i++) _colliderFrom[i] = new Vector3(_colliderTo[i].X, _colliderTo[i].Y, _colliderTo[i].Z);
    }

    /// <summary>Centre and radius of a usable sphere; radius 0 means none.</summary>
    private static Vector4 Sphere(SphereCollider? s)
    {
        if (s is null || !s.IsActiveAndEnabled) return default;
        var c = s.WorldCenter;
        float r = s.WorldRadius;
        if (!IsFinite(c) || !(r > 0) || !float.IsFinite(r)) return default;
        return new Vector4(c, r);
    }

    /// <summary>Pushes particles out of the collider capsules at substep fraction <paramref name="f"/>;
    /// touched particles also follow <paramref name="drag"/> of the colliders' motion over the frame.</summary>
    private void Collide(float f, float drag)
    {
        int seg = _segments, n = _pos.Length;
        for (int k = 0; k + 1 < _colliderTo.Length; k += 2)
        {
            var ta = _colliderTo[k];
            var tb = _colliderTo[k + 1];
            if (ta.W <= 0 && tb.W <= 0) continue;
            if (ta.W <= 0) ta = tb;
            if (tb.W <= 0) tb = ta;
            var ca = Vector3.Lerp(_colliderFrom[k], new Vector3(ta.X, ta.Y, ta.Z), f);
            var cb = Vector3.Lerp(_colliderFrom[k + 1], new Vector3(tb.X, tb.Y, tb.Z), f);
            float ra = ta.W, rb = tb.W;
            var moveA = (new Vector3(ta.X, ta.Y, ta.Z) - _colliderFrom[k]) * drag;
            var moveB = (new Vector3(tb.X, tb.Y, tb.Z) - _colliderFrom[k + 1]) * drag;
            var ab = cb - ca;
            float ab2 = ab.LengthSquared();
            for (int i = seg; i < n; i++)
            {
                var p = _pos[i];
                float t = ab2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - ca, ab) / ab2, 0f, 1f) : 0f;
                var c = ca + ab * t;
                float r = ra + (rb - ra) * t;
                var d = p - c;
                float l2 = d.LengthSquared();
                if (l2 >= r * r) continue;
                float l = MathF.Sqrt(l2);
                Vector3 dir;
                if (l > 1e-6f) dir = d / l;
                else
                {
                    var out2 = p - _pos[i % seg];
                    dir = out2.LengthSquared() > 1e-12f ? Vector3.Normalize(out2) : Vector3.UnitY;
                }
                _pos[i] = c + dir * r + moveA + (moveB - moveA) * t;
            }
        }
    }

    private static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
