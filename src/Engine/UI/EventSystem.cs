using System.Numerics;
using Engine.Hosting;
using Engine.Objects;
using Engine.Platform;
using Engine.PlayerInput;

namespace Engine.UI;

/// <summary>
/// Sends the primary pointer to the UI: every frame it finds the topmost element under the pointer
/// (<see cref="Canvas.Raycast"/>) and tells handler components (<see cref="IPointerDownHandler"/> and the others)
/// on that element or the nearest of its parents that has one: enter and exit on hover changes, down, up, click
/// (down and up on the same handler without a drag), begin drag, drag and end drag past
/// <see cref="DragThreshold"/>, and the wheel. Disabling the component stops all of it (scene transfers do).
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> _systems = new();

    static EventSystem() => EngineRuntime.RegisterReset(static () => _systems.Clear());

    [NonSerialized] private readonly List<SceneObject> _hovered = new();
    [NonSerialized] private readonly List<SceneObject> _chain = new();
    [NonSerialized] private PointerEvent? _press;
    [NonSerialized] private SceneObject? _selected;
    [NonSerialized] private Vector2 _last;

    /// <summary>Canvas units the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The most recently enabled event system, or null.</summary>
    public static EventSystem? Current => _systems.Count > 0 ? _systems[^1] : null;

    /// <summary>The object the last press selected (an input field takes typing while it is selected).</summary>
    public SceneObject? Selected
    {
        get => _selected != null && !_selected._destroyed ? _selected : null;
        set => _selected = value;
    }

    /// <summary>The element under the pointer as of this frame's update, or null.</summary>
    public SceneObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    /// <summary>Whether the pointer is over an element that takes it.</summary>
    public static bool IsPointerOverElement(Vector2 screenPoint) => Canvas.Raycast(screenPoint) != null;

    /// <summary>Finds the event system of the loaded scenes, or makes one on a new object.</summary>
    public static EventSystem Ensure()
    {
        if (Current is { } c) return c;
        var found = FindObjectOfType<EventSystem>(includeInactive: true);
        if (found != null) return found;
        return new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    protected internal override void OnEnable()
    {
        _systems.Remove(this);
        _systems.Add(this);
    }

    protected internal override void OnDisable()
    {
        _systems.Remove(this);
        ReleasePress(Input.MousePosition, deliver: false);
        ExitAll();
    }

    protected internal override void OnDestroy() => _systems.Remove(this);

    protected internal override void Update()
    {
        if (Current != this) return;
        Process(Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.MouseScrollDelta);
    }

    /// <summary>One frame of pointer handling (the update calls it with the frame's input).</summary>
    public void Process(Vector2 pos, bool down, bool held, bool up, float wheel)
    {
        var hit = Canvas.Raycast(pos)?.SceneObject;
        UpdateHover(hit, pos);

        if (down) Press(hit, pos);
        if (_press != null && (held || up)) Move(pos);
        if (up) ReleasePress(pos, deliver: true, hit);
        if (wheel != 0 && hit != null)
        {
            var target = FindHandler<IScrollHandler>(hit);
            if (target != null)
            {
                var e = new PointerEvent { Position = pos, ScrollDelta = wheel, RaycastTarget = hit };
                Execute<IScrollHandler>(target, e, static (h, ev) => h.OnScroll(ev));
            }
        }
        _last = pos;
    }

    private void UpdateHover(SceneObject? hit, Vector2 pos)
    {
        _chain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _chain.Add(t._owner);
        if (Same(_chain, _hovered)) return;
        PointerEvent? e = null;
        for (int i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (_chain.Contains(o) || o._destroyed) continue;
            e ??= new PointerEvent { Position = pos, RaycastTarget = hit };
            Execute<IPointerExitHandler>(o, e, static (h, ev) => h.OnPointerExit(ev));
        }
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var o = _chain[i];
            if (_hovered.Contains(o)) continue;
            e ??= new PointerEvent { Position = pos, RaycastTarget = hit };
            Execute<IPointerEnterHandler>(o, e, static (h, ev) => h.OnPointerEnter(ev));
        }
        _hovered.Clear();
        _hovered.AddRange(_chain);
    }

    private static bool Same(List<SceneObject> a, List<SceneObject> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void ExitAll()
    {
        if (_hovered.Count == 0) return;
        var e = new PointerEvent { Position = Input.MousePosition };
        foreach (var o in _hovered.ToArray())
            if (!o._destroyed) Execute<IPointerExitHandler>(o, e, static (h, ev) => h.OnPointerExit(ev));
        _hovered.Clear();
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        var e = new PointerEvent { Position = pos, PressPosition = pos, RaycastTarget = hit, EligibleForClick = true };
        _press = e;
        _last = pos;
        Selected = hit == null ? null : FindHandler<InputField>(hit);
        if (hit == null) return;
        var downTarget = FindHandler<IPointerDownHandler>(hit);
        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        e.PointerPress = downTarget ?? clickTarget;
        e.PointerDrag = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        if (downTarget != null) Execute<IPointerDownHandler>(downTarget, e, static (h, ev) => h.OnPointerDown(ev));
        if (clickTarget != null && downTarget != clickTarget) e.PointerPress = clickTarget;
    }

    private void Move(Vector2 pos)
    {
        var e = _press!;
        e.Delta = pos - e.Position;
        e.Position = pos;
        if (e.PointerDrag == null || e.PointerDrag._destroyed) return;
        if (!e.Dragging)
        {
            float threshold = DragThreshold * Canvas.ScaleFactor;
            if (Vector2.Distance(pos, e.PressPosition) < threshold) return;
            e.Dragging = true;
            e.EligibleForClick = false;
            Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
        }
        if (e.Delta != Vector2.Zero) Execute<IDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    private void ReleasePress(Vector2 pos, bool deliver, SceneObject? hit = null)
    {
        var e = _press;
        if (e == null) return;
        _press = null;
        e.Position = pos;
        if (!deliver) e.EligibleForClick = false;
        if (e.PointerPress is { _destroyed: false } press)
        {
            Execute<IPointerUpHandler>(press, e, static (h, ev) => h.OnPointerUp(ev));
            var clickNow = hit == null ? null : FindHandler<IPointerClickHandler>(hit);
            if (deliver && e.EligibleForClick && clickNow == press)
                Execute<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClick(ev));
        }
        if (e.Dragging && e.PointerDrag is { _destroyed: false } drag)
        {
            e.Dragging = false;
            Execute<IEndDragHandler>(drag, e, static (h, ev) => h.OnEndDrag(ev));
        }
    }

    /// <summary>The object, from <paramref name="start"/> up through its parents, with an enabled component that is a <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t._owner._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t._owner;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> component of <paramref name="target"/>; one that throws is logged.</summary>
    public static void Execute<T>(SceneObject target, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Debug.LogException(ex, comps[i]); }
        }
    }
}
