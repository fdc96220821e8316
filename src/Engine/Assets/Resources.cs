using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Assets;

/// <summary>
/// Stored resources by path: object templates built by registered builders (built once, then
/// kept inert outside every scene), other assets from factories, and files below <see cref="RootDirectory"/>.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<SceneObject>> _templateBuilders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> _assetFactories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Func<string, object?>> _fileLoaders = new();

    /// <summary>Folder searched for resource files; defaults to Assets/Resources beside the program.</summary>
    public static string RootDirectory { get; set; } = DefaultRoot;

    private static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    internal static void Reset()
    {
        _templateBuilders.Clear();
        _assetFactories.Clear();
        _cache.Clear();
        _fileLoaders.Clear();
        RootDirectory = DefaultRoot;
    }

    /// <summary>Registers a template builder; it runs once, on first load, with new objects kept out of every scene.</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _templateBuilders[Normalize(path)] = builder;
        _cache.Remove(Normalize(path));
    }

    /// <summary>Registers a factory for a non-object asset (text, material, clip, ...).</summary>
    public static void RegisterAsset(string path, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _assetFactories[Normalize(path)] = factory;
        _cache.Remove(Normalize(path));
    }

    /// <summary>Teaches <see cref="Load{T}"/> to read files of an asset type (textures, audio clips).</summary>
    public static void RegisterFileLoader<T>(Func<string, T?> loader) where T : class =>
        _fileLoaders[typeof(T)] = loader;

    public static bool Exists(string path) => Load(path) != null;

    /// <summary>The resource at <paramref name="path"/>, or null when nothing is stored there.</summary>
    public static object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = Normalize(path);
        if (_cache.TryGetValue(path, out var cached))
        {
            if (cached is EngineObject eo && !eo.IsAlive) _cache.Remove(path);
            else return cached;
        }
        object? result = null;
        try
        {
            if (_templateBuilders.TryGetValue(path, out var tb))
            {
                var template = SceneManager.BuildInTemplateStore(tb);
                if (template.Transform._parent is null && template._scene != SceneManager.TemplateStore)
                    throw new InvalidOperationException($"Template '{path}' builder returned an object from outside the template store.");
                result = template;
            }
            else if (_assetFactories.TryGetValue(path, out var af)) result = af();
            else result = LoadTextFile(path);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        if (result != null) _cache[path] = result;
        return result;
    }

    /// <summary>The resource at <paramref name="path"/> as <typeparamref name="T"/> (a template's component for component types).</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!_templateBuilders.ContainsKey(Normalize(path)) && !_assetFactories.ContainsKey(Normalize(path))
            && _fileLoaders.TryGetValue(typeof(T), out var loader))
        {
            var key = Normalize(path) + "|" + typeof(T).Name;
            if (_cache.TryGetValue(key, out var c)) return c as T;
            try
            {
                var r = loader(path) as T;
                if (r != null) _cache[key] = r;
                return r;
            }
            catch (Exception e) { Debug.LogException(e); return null; }
        }
        var obj = Load(path);
        return obj switch
        {
            T t => t,
            SceneObject so when typeof(Component).IsAssignableFrom(typeof(T)) => so.GetComponent<T>(),
            _ => null,
        };
    }

    /// <summary>Full path of a file below <see cref="RootDirectory"/> for the resource path and one of the extensions, or null.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        var basePath = Path.GetFullPath(Path.Combine(RootDirectory, path));
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(RootDirectory)) + Path.DirectorySeparatorChar;
        if (!basePath.StartsWith(root, StringComparison.Ordinal)) return null; // no escaping the resource folder
        if (File.Exists(basePath)) return basePath;
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    private static TextAsset? LoadTextFile(string path)
    {
        var file = FindFile(path, ".json", ".txt", ".bytes", ".xml", ".csv");
        return file == null ? null : new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
