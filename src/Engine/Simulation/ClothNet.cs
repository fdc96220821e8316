using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Simulation;

/// <summary>
/// A hanging net: rings of particles forming a tapered tube below the transform. The top ring (the rim) is
/// pinned to the transform; the lower rings hang free under gravity, held by distance constraints in a
/// diamond mesh, integrated with Verlet steps in scaled time once per frame. The net is pushed by the
/// <see cref="SphereColliders"/> it is given (a capsule between two spheres, or one sphere) and is drawn as lines.
/// A net that has come to rest, whose rim has not moved and with no collider within reach, sleeps: it is not
/// stepped and stays exactly where it is until one of those changes.
/// </summary>
public sealed class ClothNet : Component, ILineDrawable
{
    private const float SubstepSeconds = 1f / 120f;
    private const int MaxSubsteps = 8;
    private const float MaxSpeed = 60f;
    /// <summary>Particle speed (per second) below which a frame counts as still.</summary>
    private const float SleepSpeed = 2e-3f;
    /// <summary>Still frames in a row before the net sleeps.</summary>
    private const int SleepFrames = 30;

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
    [NonSerialized] private Link[] _links = [];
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
    [NonSerialized] private bool[] _colliderNear = [];
    [NonSerialized] private Vector3 _boundCenter;
    [NonSerialized] private float _boundRadius;
    [NonSerialized] private Matrix4x4 _lastMatrix;
    [NonSerialized] private Vector3 _lastAccel;
    [NonSerialized] private int _stillFrames;
    [NonSerialized] private bool _asleep;

    /// <summary>One distance constraint: its particles, rest length and the share of the correction each takes.</summary>
    private struct Link
    {
        public int A, B;
        public float Rest, ShareA, ShareB;
    }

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
    public float Damping { get => _damping; set { _damping = Collider.Positive(value, nameof(Damping)); Wake(); } }

    /// <summary>How firmly the links keep their length each iteration, 0..1.</summary>
    public float Stiffness { get => _stiffness; set { _stiffness = Math.Clamp(Collider.Positive(value, nameof(Stiffness)), 0f, 1f); Wake(); } }

    /// <summary>Constraint iterations per substep (1..32).</summary>
    public int Iterations { get => _iterations; set { _iterations = Math.Clamp(value, 1, 32); Wake(); } }

    public bool UseGravity { get => _useGravity; set { _useGravity = value; Wake(); } }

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
            Wake();
        }
    }

    public Color LineColor { get => _lineColor; set => _lineColor = value; }
    public bool LinesVisible { get => _linesVisible && _built && IsActiveAndEnabled; set => _linesVisible = value; }

    /// <summary>World positions of the particles, ring after ring (the rim first).</summary>
    public ReadOnlySpan<Vector3> LinePoints => _pos;

    /// <summary>Pairs of particle indices: the net's diamond strands and its top and bottom rings.</summary>
    public ReadOnlySpan<int> LineIndices => _lines;

    public int ParticleCount => _pos.Length;

    /// <summary>Whether the net is at rest and not being stepped.</summary>
    public bool IsSleeping => _asleep;

    /// <summary>Makes a sleeping net step again from where it is.</summary>
    public void Wake()
    {
        _asleep = false;
        _stillFrames = 0;
    }

    /// <summary>Puts the net back in its rest shape below the transform, at rest.</summary>
    public void ResetPose()
    {
        if (!_built) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _pos.Length; i++)
            _pos[i] = _prev[i] = Vector3.Transform(_local[i], m);
        for (int s = 0; s < _segments; s++) _rimFrom[s] = _pos[s];
        _haveColliderFrom = false;
        _lastMatrix = m;
        Wake();
        UpdateBound();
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
        _lines = lines.ToArray();
        _built = true;
        _dirty = false;
        _builtScale = Transform.LossyScale;
        ResetPose();
        _links = new Link[links.Count / 2];
        for (int k = 0; k < _links.Length; k++)
        {
            int a = links[2 * k], b = links[2 * k + 1];
            float ws = _weight[a] + _weight[b];
            _links[k] = new Link
            {
                A = a,
                B = b,
                Rest = Vector3.Distance(_pos[a], _pos[b]),
                ShareA = ws > 0 ? _weight[a] / ws : 0f,
                ShareB = ws > 0 ? _weight[b] / ws : 0f,
            };
        }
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
        bool rimStill = m == _lastMatrix;
        // how far a particle can get from the bound over this frame: its own motion, the rim's, and slack
        float reach = MaxSpeed * dt + Vector3.Distance(anchor, _lastMatrix.Translation) + span * 0.5f + 0.05f;
        bool touched = PrepareColliders(reach);
        _lastMatrix = m;
        if (_asleep)
        {
            if (rimStill && !touched && accel == _lastAccel)
            {
                FinishColliders();
                return;
            }
            Wake();
        }
        _lastAccel = accel;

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
                if (touched) Collide(f, it == 0 ? _colliderFriction / steps : 0f);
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
        UpdateBound();

        // a frame with the rim still, nothing within reach and every particle all but still counts towards sleep
        float still = SleepSpeed * h;
        bool quiet = rimStill && !touched && dt > 0;
        for (int i = seg; i < n && quiet; i++)
            if (Vector3.DistanceSquared(_pos[i], _prev[i]) > still * still) quiet = false;
        if (!quiet) _stillFrames = 0;
        else if (++_stillFrames >= SleepFrames) _asleep = true;
    }

    /// <summary>A sphere around every particle, for the reach test against the colliders.</summary>
    private void UpdateBound()
    {
        var pos = _pos;
        if (pos.Length == 0) return;
        var c = Vector3.Zero;
        for (int i = 0; i < pos.Length; i++) c += pos[i];
        c /= pos.Length;
        float r2 = 0;
        for (int i = 0; i < pos.Length; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(pos[i], c));
        _boundCenter = c;
        _boundRadius = MathF.Sqrt(r2);
    }

    private void SolveLinks()
    {
        // indices were checked when the links were built from the particle arrays
        ref Vector3 pos = ref MemoryMarshal.GetArrayDataReference(_pos);
        ref Link link = ref MemoryMarshal.GetArrayDataReference(_links);
        float k = _stiffness;
        for (int c = 0; c < _links.Length; c++)
        {
            ref Link l = ref Unsafe.Add(ref link, c);
            ref Vector3 pa = ref Unsafe.Add(ref pos, l.A);
            ref Vector3 pb = ref Unsafe.Add(ref pos, l.B);
            var d = pb - pa;
            float len = d.Length();
            if (len < 1e-9f) continue;
            var corr = d * ((len - l.Rest) / len * k);
            pa += corr * l.ShareA;
            pb -= corr * l.ShareB;
        }
    }

    /// <summary>Collider spheres move from where they were at the last frame (_colliderFrom) to now, substep by substep.
    /// Marks the colliders that come within <paramref name="reach"/> of the net's bound over the frame; returns whether any does.</summary>
    private bool PrepareColliders(float reach)
    {
        int count = _sphereColliders.Length;
        if (_colliderTo.Length != count * 2) { _colliderTo = new Vector4[count * 2]; _colliderFrom = new Vector3[count * 2]; _colliderNear = new bool[count]; _haveColliderFrom = false; }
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
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var ta = _colliderTo[2 * i];
            var tb = _colliderTo[2 * i + 1];
            if (ta.W <= 0 && tb.W <= 0) { _colliderNear[i] = false; continue; }
            if (ta.W <= 0) ta = tb;
            if (tb.W <= 0) tb = ta;
            // a sphere around the capsule's four end points over the frame
            Vector3 a0 = _colliderFrom[2 * i], b0 = _colliderFrom[2 * i + 1];
            Vector3 a1 = new(ta.X, ta.Y, ta.Z), b1 = new(tb.X, tb.Y, tb.Z);
            var c = (a0 + b0 + a1 + b1) * 0.25f;
            float r = MathF.Sqrt(MathF.Max(MathF.Max(Vector3.DistanceSquared(a0, c), Vector3.DistanceSquared(b0, c)),
                MathF.Max(Vector3.DistanceSquared(a1, c), Vector3.DistanceSquared(b1, c)))) + MathF.Max(ta.W, tb.W);
            float limit = r + _boundRadius + reach;
            bool near = !(Vector3.DistanceSquared(c, _boundCenter) > limit * limit); // NaN counts as near
            _colliderNear[i] = near;
            any |= near;
        }
        return any;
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
            if (!_colliderNear[k / 2]) continue;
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
