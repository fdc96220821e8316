using Engine;
using Engine.UI;
using Tarnel;

namespace Mvc;

/// <summary>
/// Makes views from templates under per-layer roots of the UI. Each view sits in a proxy object
/// ("Proxy:" + template path) that is ordered among its siblings by render order and, when modal, dims what is
/// below. Templates are cached by path; presents of a path whose load is in flight share that load.
/// </summary>
public sealed class CanvasViewFactory : TarnelComponent, IViewFactory, IDisposable
{
    /// <summary>Backdrop colour of modal proxies unless set otherwise: black at half alpha.</summary>
    public static readonly Color DefaultPopupBackgroundColor = new(0, 0, 0, 0.5f);

    [NonSerialized] private Dictionary<string, SceneObject> _viewTemplateCache = new(StringComparer.Ordinal);
    [NonSerialized] private Dictionary<string, Task<SceneObject?>>? _viewTemplateCacheTasks;
    [NonSerialized] private IReadOnlyList<Transform> _viewRoots = Array.Empty<Transform>();
    [NonSerialized] private Func<string, Task<SceneObject?>>? _loadTemplateDelegate;
    private Color _popupBgColor = DefaultPopupBackgroundColor;
    [NonSerialized] private ViewCollection? _views;
    [NonSerialized] private bool _disposed;

    public Color PopupBackgroundColor => _popupBgColor;

    /// <summary>One root per layer.</summary>
    public IReadOnlyList<Transform> ViewRoots => _viewRoots;

    /// <summary>The cached template paths.</summary>
    public IReadOnlyCollection<string> Templates => _viewTemplateCache.Keys;

    /// <summary>The views of the proxies directly under the view roots.</summary>
    public ViewCollection Views => _views ??= new ViewCollection(this);

    public bool IsDisposed => _disposed;

    /// <summary>Loads the template at a path; a null result makes an empty view.</summary>
    public CanvasViewFactory SetLoadTemplateDelegate(Func<string, Task<SceneObject?>>? loadTemplate)
    {
        _loadTemplateDelegate = loadTemplate;
        return this;
    }

    public CanvasViewFactory SetPopupBackgrounColor(Color color)
    {
        _popupBgColor = color;
        return this;
    }

    /// <summary>Replaces the template cache with a copy of <paramref name="templates"/> (null: empty).</summary>
    public CanvasViewFactory SetViewTemplates(IEnumerable<KeyValuePair<string, SceneObject>>? templates)
    {
        _viewTemplateCache = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (templates != null)
            foreach (var (path, template) in templates)
                if (template != null) _viewTemplateCache[path] = template;
        return this;
    }

    /// <summary>One root per layer; null or empty: every canvas below this object, else this object's transform.</summary>
    public CanvasViewFactory SetViewRoots(IReadOnlyList<Transform>? roots)
    {
        if (roots is { Count: > 0 })
        {
            _viewRoots = roots.ToArray();
            return this;
        }
        var canvases = GetComponentsInChildren<Canvas>(includeInactive: true);
        _viewRoots = canvases.Count > 0 ? canvases.Select(static c => c.Transform).ToArray() : new[] { Transform };
        return this;
    }

    /// <summary>
    /// The root of <paramref name="layer"/>. A missing or destroyed one is replaced by the first canvas of the loaded
    /// scenes (or this object's transform); a layer beyond the roots is an out-of-range error.
    /// </summary>
    public Transform GetViewRootLayer(int layer)
    {
        if (_viewRoots.Count > 0 && layer >= 0 && layer < _viewRoots.Count && _viewRoots[layer]) return _viewRoots[layer];
        var canvas = FindObjectOfType<Canvas>();
        var fallback = canvas ? canvas!.Transform : Transform;
        if (_viewRoots.Count > 0)
        {
            if (layer < 0 || layer >= _viewRoots.Count)
                throw new ArgumentOutOfRangeException(nameof(layer), layer, "There is no view root for this layer.");
            var copy = _viewRoots.ToArray();
            copy[layer] = fallback;
            _viewRoots = copy;
        }
        else
        {
            _viewRoots = new[] { fallback };
        }
        if (layer < 0 || layer >= _viewRoots.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "There is no view root for this layer.");
        return _viewRoots[layer];
    }

    public async Task<IView> CreateViewAsync(string templatePath, int layer, int zIndex, int order, PresentOptions options, Transform? parent)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(templatePath);
        if (string.IsNullOrWhiteSpace(templatePath)) throw new ArgumentException("The template path is invalid.", nameof(templatePath));
        bool exclusive = (options & PresentOptions.Exclusive) != 0;
        bool dontDestroy = (options & PresentOptions.DontDestroy) != 0;
        bool singleton = (options & PresentOptions.Singleton) != 0;
        bool modal = (options & PresentOptions.Modal) != 0;
        var viewRoot = singleton && dontDestroy ? null : GetViewRootLayer(layer);
        var proxy = CreateViewProxy(viewRoot, templatePath, zIndex, order, dontDestroy, singleton, exclusive, modal);
        try
        {
            if (_viewTemplateCache.TryGetValue(templatePath, out var cached)) return CreateView(cached, proxy, parent);

            SceneObject? template;
            if (_viewTemplateCacheTasks != null && _viewTemplateCacheTasks.TryGetValue(templatePath, out var pending))
            {
                template = await pending;
            }
            else
            {
                if (_loadTemplateDelegate == null)
                    throw new KeyNotFoundException("No template loader is set, so the template '" + templatePath + "' cannot be loaded.");
                var load = _loadTemplateDelegate(templatePath) ?? Task.FromResult<SceneObject?>(null);
                var tasks = _viewTemplateCacheTasks ??= new Dictionary<string, Task<SceneObject?>>(StringComparer.Ordinal);
                tasks[templatePath] = load;
                try { template = await load; }
                finally
                {
                    if (tasks.TryGetValue(templatePath, out var entry) && ReferenceEquals(entry, load)) tasks.Remove(templatePath);
                }
            }
            if (_disposed) throw new OperationCanceledException("The view factory was disposed while '" + templatePath + "' loaded.");
            if (!proxy) throw new OperationCanceledException("The view proxy of '" + templatePath + "' was destroyed while its template loaded.");
            if (template) _viewTemplateCache.TryAdd(templatePath, template!);
            return CreateView(template, proxy, parent);
        }
        catch
        {
            if (proxy) Destroy(proxy.SceneObject);
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _viewTemplateCache.Clear();
    }

    protected override void OnDestroy() => Dispose();

    private ViewCarrying CreateViewProxy(Transform? viewRoot, string name, int zIndex, int order, bool dontDestroy, bool singleton,
        bool exclusive, bool modal)
    {
        var obj = new SceneObject("Proxy:" + name);
        var proxy = obj.AddComponent<ViewCarrying>();
        if (viewRoot) obj.Transform.SetParent(viewRoot, worldPositionStays: false);
        else if (dontDestroy) DontDestroyOnLoad(obj);
        if (zIndex < 0) obj.Transform.SetAsFirstSibling();
        else if (viewRoot && zIndex < viewRoot!.ChildCount) obj.Transform.SetSiblingIndex(zIndex);
        proxy.Order = order;
        if (viewRoot) SortViewProxy(viewRoot!, proxy);
        if (modal)
        {
            var image = obj.AddComponent<Image>();
            image.Color = _popupBgColor;
            LayoutRect.Of(obj).SetStretch();
            proxy.Image = image;
        }
        else
        {
            LayoutRect.Of(obj).SetStretch();
        }
        proxy.Modal = modal;
        proxy.Exclusive = exclusive;
        proxy.Singleton = singleton;
        return proxy;
    }

    /// <summary>Puts <paramref name="proxy"/> just below the proxies of the next higher order under <paramref name="viewRoot"/>, else on top.</summary>
    private static void SortViewProxy(Transform viewRoot, ViewCarrying proxy)
    {
        var all = viewRoot.SceneObject.GetComponentsInChildren<ViewCarrying>(includeInactive: true);
        int? nearOrder = null;
        foreach (var other in all)
            if (!ReferenceEquals(other, proxy) && other.Order > proxy.Order && (nearOrder == null || other.Order < nearOrder)) nearOrder = other.Order;
        if (nearOrder == null)
        {
            proxy.Transform.SetAsLastSibling();
            return;
        }
        int index = int.MaxValue;
        foreach (var other in all)
        {
            if (ReferenceEquals(other, proxy) || other.Order != nearOrder) continue;
            index = Math.Min(index, other ? other.Transform.GetSiblingIndex() : 0);
        }
        if (proxy.Transform.GetSiblingIndex() < index) index--; // its own place frees up when it moves
        proxy.Transform.SetSiblingIndex(index);
    }

    private static IView CreateView(SceneObject? template, ViewCarrying proxy, Transform? parent)
    {
        var under = parent ? parent! : proxy.Transform;
        IView view;
        if (template)
        {
            var obj = Instantiate(template!, under);
            view = obj.GetComponent<IView>() ?? obj.AddComponent<View>();
        }
        else
        {
            var obj = new SceneObject(proxy.SceneObject.Name);
            obj.Transform.SetParent(under, worldPositionStays: false);
            LayoutRect.Of(obj).SetStretch();
            view = obj.AddComponent<View>();
        }
        view.OnCreatedView();
        proxy.View = view;
        return view;
    }
}
