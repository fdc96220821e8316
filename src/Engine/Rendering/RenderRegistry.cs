/*
 * Keeps one shared list per kind of drawable object. Components such as Sky and TextMesh add
 * themselves in OnEnable and remove themselves in OnDisable and OnDestroy, and readers go through
 * the public views. SortedCameras fills a list of the caller's, so the enable order kept here
 * stays untouched.
 */
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The enabled cameras, renderers, texts, lights, skies, particle systems and post-processing volumes,
/// in the order they were enabled; what a drawing backend walks each frame.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Camera> _cameras = new();
    private static readonly List<MeshRenderer> _renderers = new();
    private static readonly List<TextMesh> _texts = new();
    private static readonly List<Light> _lights = new();
    private static readonly List<Sky> _skies = new();
    private static readonly List<ParticleSystem> _particles = new();
    private static readonly List<PostProcessVolume> _volumes = new();

    /// <summary>
    /// Runs once, on first use of the class, so Reset is registered a single time.
    /// </summary>
    static RenderRegistry() => EngineRuntime.RegisterReset(Reset);

    /// <summary>
    /// A live view, not a copy: enabling or disabling a camera inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public static IReadOnlyList<Camera> Cameras => _cameras;
    public static IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public static IReadOnlyList<TextMesh> Texts => _texts;
    public static IReadOnlyList<Light> Lights => _lights;
    public static IReadOnlyList<Sky> Skies => _skies;
    public static IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public static IReadOnlyList<PostProcessVolume> Volumes => _volumes;

    /// <summary>
    /// Adding twice leaves one entry, so a single Remove is enough.
    /// </summary>
    internal static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }

    internal static void Add(Camera c) => Add(_cameras, c);
    internal static void Remove(Camera c) => _cameras.Remove(c);
    internal static void Add(MeshRenderer r) => Add(_renderers, r);
    internal static void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal static void Add(TextMesh t) => Add(_texts, t);
    internal static void Remove(TextMesh t) => _texts.Remove(t);
    internal static void Add(Light l) => Add(_lights, l);
    internal static void Remove(Light l) => _lights.Remove(l);
    internal static void Add(Sky s) => Add(_skies, s);
    internal static void Remove(Sky s) => _skies.Remove(s);
    internal static void Add(ParticleSystem p) => Add(_particles, p);
    internal static void Remove(ParticleSystem p) => _particles.Remove(p);
    internal static void Add(PostProcessVolume v) => Add(_volumes, v);
    internal static void Remove(PostProcessVolume v) => _volumes.Remove(v);

    /// <summary>Enabled cameras by ascending depth (ties keep their enable order).</summary>
    public static void SortedCameras(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        // Insertion sort, because List.Sort is not stable. The strict comparison keeps ties in
        // order: depths A=1, B=0, C=1 become B, A, C, as C stops behind A.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// Clears the lists in place, so views handed out earlier stay valid and read empty.
    /// </summary>
    internal static void Reset()
    {
        _cameras.Clear();
        _renderers.Clear();
        _texts.Clear();
        _lights.Clear();
        _skies.Clear();
        _particles.Clear();
        _volumes.Clear();
    }
}
