/*
 * Keeps one live view per requested class and one instance per registered controller class, and
 * hands scene changes to one shared transfer. A view request first searches the view list, then
 * builds or adopts a view, parents it, lists it and places it among its siblings by render order.
 * The view comes back hidden, and the caller has to call Show on it. Hiding runs the other way:
 * BaseView.Hide plays its clip and then calls HideView, which drops the view from the list if it
 * was destroyed.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using MVC;

namespace Tarnel;

/// <summary>
/// The views container under the scene's canvas, the views made through it (each type once, stacked by render
/// order), the controller cache and the scene transfer.
/// </summary>
public sealed class TnSceneManager : Singleton<TnSceneManager>
{
    public SceneObject? _viewContainer;
    [NonSerialized] public Dictionary<Type, IController> cacheController = new();
    [NonSerialized] public List<BaseView> listViewInstance = new();
    [NonSerialized] public SceneTransfer? sceneTransfer;

    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        sceneTransfer = new SceneTransfer();
        InitWindowsContainer();
    }

    /// <summary>Makes the "ViewsContainer" under the first canvas when there is none; logs an error without a canvas.</summary>
    public void InitWindowsContainer()
    {
        // GetInstance comes through here on each call, so a canvas that appears after Init still
        // gets its container on the next view request.
        if (_viewContainer) return;
        var canvas = EngineObject.FindObjectOfType<Canvas>();
        if (canvas == null)
        {
            Log.Error("Please create a Canvas UI.");
            return;
        }
        var obj = new SceneObject("ViewsContainer");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        LayoutRect.Of(obj).SetStretch();
        _viewContainer = obj;
    }

    public static TnSceneManager GetInstance()
    {
        var m = Instance;
        m.InitWindowsContainer();
        return m;
    }

    public Transform? ViewContainer
    {
        get => _viewContainer ? _viewContainer!.Transform : null;
        set => _viewContainer = value ? value!.SceneObject : null;
    }

    public static SceneTransfer Transfer => Instance.sceneTransfer ??= new SceneTransfer();

    /// <summary>
    /// An existing view is returned as it stands, without being moved to the given parent. The
    /// match accepts subclasses of V too.
    /// </summary>
    public static V? GetOrCreateView<V>() where V : BaseView, new() => GetOrCreateView<V>(GetInstance().ViewContainer);

    /// <summary>The existing view of class <typeparamref name="V"/>, or a new hidden one under <paramref name="parent"/>; null when there is no parent.</summary>
    public static V? GetOrCreateView<V>(Transform? parent) where V : BaseView, new()
    {
        var m = GetInstance();
        foreach (var v in m.listViewInstance)
            if (v is V found && found.IsAlive && !found.IsHiding) return found; // a hiding view is never handed out again
        if (!parent)
        {
            Log.Error("[TnSceneManager] No views container: " + typeof(V).Name + " is not created.");
            return null;
        }
        var view = CreateView<V>();
        if (view == null) return null;
        // Undone by BaseView.Show, which sets both flags again. A view adopted from the scene is
        // hidden here as well.
        view.Enabled = false;
        view.SceneObject.SetActive(false);
        var t = view.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
        var rect = LayoutRect.Of(view.SceneObject);
        rect.AnchoredPosition = Vector2.Zero;
        // With equal anchors SizeDelta is the view's own size and is kept. With stretched anchors
        // it is an offset from the parent's size, so zero makes the view fill its anchor area.
        rect.SizeDelta = rect.AnchorMin == rect.AnchorMax ? rect.SizeDelta : Vector2.Zero;
        m.listViewInstance.Add(view);
        m.Sort(view);
        return view;
    }

    /// <summary>One in the loaded scenes, else an instance of its template (<see cref="ResourceAttribute"/>), else a new object.</summary>
    private static V? CreateView<V>() where V : BaseView, new()
    {
        // A view already in the list is not adopted, so while one is playing its hide clip a
        // request goes on to build a second object.
        var existing = EngineObject.FindObjectOfType<V>(includeInactive: true);
        if (existing != null && existing.IsAlive && !Instance.listViewInstance.Contains(existing)) return existing;
        SceneObject? obj = null;
        var attr = typeof(V).GetCustomAttribute<ResourceAttribute>(inherit: false);
        if (attr != null)
        {
            var path = string.IsNullOrEmpty(attr.Name) ? Singleton<TnSceneManager>.PREF_NAME + typeof(V).Name : attr.Name;
            try
            {
                var template = Resources.Load(path) as SceneObject
                    ?? throw new InvalidOperationException($"No template is stored at '{path}'.");
                obj = EngineObject.Instantiate(template);
            }
            catch (Exception e)
            {
                // The failure is only logged; obj stays null and the plain object below takes the
                // template's place.
                Log.Error($"[TnSceneManager] Instantiate template '{path}' of '{typeof(V).Name}' failed: {e.Message}");
            }
        }
        obj ??= new SceneObject(typeof(V).Name);
        return obj.GetComponent<V>() ?? obj.AddComponent<V>();
    }

    /// <summary>Puts <paramref name="window"/> just below the lowest view of the next higher order, or on top when there is none.</summary>
    public void Sort(BaseView window)
    {
        int nearOrder = 0;
        bool any = false;
        foreach (var v in listViewInstance)
        {
            if (v is null || v.renderOrder <= window.renderOrder) continue;
            if (!any || v.renderOrder < nearOrder) { nearOrder = v.renderOrder; any = true; }
        }
        if (nearOrder <= 0)
        {
            window.Transform.SetAsLastSibling();
            return;
        }
        int index = int.MaxValue;
        foreach (var v in listViewInstance)
        {
            if (v is null || v.renderOrder != nearOrder || ReferenceEquals(v, window)) continue;
            int i = v.IsAlive && v.Transform.Parent == window.Transform.Parent ? v.Transform.GetSiblingIndex() : 0;
            index = Math.Min(index, i);
        }
        window.Transform.SetSiblingIndex(index == int.MaxValue ? 0 : index);
    }

    public void HideView(BaseView? view)
    {
        if (view is null) return;
        // Looked up before the view is hidden, because the search accepts only live views and
        // hiding may destroy this one. A view that is merely deactivated stays listed and is
        // handed out again.
        int found = listViewInstance.FindIndex(v => v.IsAlive && v.viewId == view.viewId);
        bool destroyed = view.DoHideAndRemove();
        if (destroyed && found >= 0) listViewInstance.RemoveAt(found);
    }

    public static T GetOrCreateController<T>() where T : BaseController, new()
    {
        var m = Instance;
        if (m.cacheController.TryGetValue(typeof(T), out var c) && c is T cached) return cached;
        // The BaseController constructor registers classes marked with CacheControllerAttribute,
        // so the next call finds them. An unmarked class gets a new instance on each call unless
        // it is registered by hand.
        return new T();
    }

    public bool IsRegistered<T>() => cacheController.ContainsKey(typeof(T));

    /// <summary>
    /// Keyed by the exact runtime class; a later registration of the same class replaces the
    /// earlier one.
    /// </summary>
    public void RegisterController(IController controller) => cacheController[controller.GetType()] = controller;

    public void UnregisterController(IController controller) => cacheController.Remove(controller.GetType());

    /// <summary>
    /// The index counts among the currently loaded scenes, and one out of range throws. The load
    /// runs on as a routine after this returns, so use the callback or OnLoadComplete to learn when
    /// it ends.
    /// </summary>
    public static SceneTransfer LoadScene(int index, LoadSceneMode mode = LoadSceneMode.Single, Action<Scene>? callback = null, bool addHistory = true)
    {
        var t = Transfer;
        t.LoadScene(index, mode, callback, addHistory);
        return t;
    }

    public static SceneTransfer LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single, Action<Scene>? callback = null, bool addHistory = true)
    {
        var t = Transfer;
        t.LoadScene(sceneName, mode, callback, addHistory);
        return t;
    }

    /// <summary>
    /// With history A, B this drops B and loads A in the mode recorded for A, adding no new entry.
    /// </summary>
    public static bool LoadScenePrev(Action<Scene>? callback = null) => Transfer.PrevScene(callback);
}
