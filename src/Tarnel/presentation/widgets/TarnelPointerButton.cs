using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// A button that also takes a long press (held <see cref="durationThreshold"/> seconds; the click ending it is then
/// dropped) and drops a click that follows the last accepted one within <see cref="blockTime"/> seconds of real
/// time. Clicks come only through the pointer handlers, so these rules always hold.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class TarnelPointerButton<T> : TarnelButtonBase, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
    where T : TarnelPointerButton<T>, new()
{
    public const float durationThreshold = 1.0f;
    public const float blockTime = 0.1f;

    [NonSerialized] public Action? onLongPress;
    [NonSerialized] protected List<OnClickDelegate> _onCLongPress = new();
    [NonSerialized] public float lastClickTime;
    [NonSerialized] public bool longPressTriggered;
    [NonSerialized] private Routine? _longPress;

    public virtual void OnPointerDown(PointerEvent eventData)
    {
        CancelLongPress();
        _longPress = this.ActionWaitTime(durationThreshold, OnLongPress);
        longPressTriggered = false;
    }

    public virtual void OnPointerUp(PointerEvent eventData) => CancelLongPress();

    public virtual void OnPointerExit(PointerEvent eventData) => CancelLongPress();

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (longPressTriggered) return;
        float now = Time.RealtimeSinceStartup;
        if (now > lastClickTime + blockTime)
        {
            lastClickTime = now;
            OnButtonClick();
        }
    }

    private void CancelLongPress()
    {
        if (_longPress != null) StopRoutine(_longPress);
        _longPress = null;
    }

    protected override void Awake()
    {
        _btn = GetComponent<Button>();
        SetEnable(isEnable);
    }

    public virtual void OnLongPress()
    {
        _longPress = null;
        if (!enableAction()) return;
        longPressTriggered = true;
        Notify(_onCLongPress);
        onLongPress?.Invoke();
    }

    public static void AddClick(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCClick.Add(d);
    public static void RemoveClick(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCClick.Remove(d);
    public static void AddLongPress(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCLongPress.Add(d);
    public static void RemoveLongPress(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCLongPress.Remove(d);
}
