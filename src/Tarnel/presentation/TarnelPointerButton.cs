/*
 * Turns pointer events into clicks and long presses. Pointer down starts a timer, and up or exit
 * stops it; if it runs out, OnLongPress sets longPressTriggered, which OnPointerClick reads to
 * drop the click of the same press. Other clicks pass the time check, then the enableAction test
 * in OnButtonClick. Clicks and long presses have separate subscriber lists, both run by Notify.
 */
using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// A button that also takes a long press (held <see cref="durationThreshold"/> seconds; the click ending it is then
/// dropped) and drops a click that follows the last accepted one within <see cref="blockTime"/> seconds of real
/// time. Clicks come only through the pointer handlers, so these rules always hold.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class TarnelPointerButton<T> : TarnelComponent, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
    where T : TarnelPointerButton<T>, new()
{
    public const float durationThreshold = 1.0f;
    public const float blockTime = 0.1f;

    public bool isEnable = true;
    public Label? lblCaption;
    [NonSerialized] public Action? onClick;
    [NonSerialized] public Action? onLongPress;
    [NonSerialized] protected List<OnClickDelegate> _onCClick = new();
    [NonSerialized] protected List<OnClickDelegate> _onCLongPress = new();
    [NonSerialized] protected Button? _btn;
    [NonSerialized] public float lastClickTime;
    [NonSerialized] public bool longPressTriggered;
    [NonSerialized] private Routine? _longPress;

    public Button? EngineButton
    {
        get
        {
            if (_btn) return _btn;
            _btn = GetComponent<Button>();
            return _btn;
        }
    }

    public virtual void OnPointerDown(PointerEvent eventData)
    {
        CancelLongPress();
        _longPress = this.ActionWaitTime(durationThreshold, OnLongPress);
        // Cleared on the next press and not on release, because OnPointerClick still has to see it
        // after a long press.
        longPressTriggered = false;
    }

    public virtual void OnPointerUp(PointerEvent eventData) => CancelLongPress();

    /// <summary>
    /// Leaving the button ends the hold: coming back with the pointer still down starts no new
    /// timer.
    /// </summary>
    public virtual void OnPointerExit(PointerEvent eventData) => CancelLongPress();

    public virtual void OnPointerClick(PointerEvent eventData)
    {
        if (longPressTriggered) return;
        float now = Time.RealtimeSinceStartup;
        // After a click accepted at 5.00, one at 5.05 is dropped (5.05 is not above 5.10) and one
        // at 5.15 passes. A dropped click leaves lastClickTime alone, so rapid clicking does not
        // extend the block.
        if (now > lastClickTime + blockTime)
        {
            // Set before the callbacks run, and for a disabled button too, since enableAction is
            // checked later, inside OnButtonClick.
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

    public virtual bool enableAction() => isEnable;

    public virtual void SetEnable(bool bEnable)
    {
        isEnable = bEnable;
        if (EngineButton is { } b) b.Interactable = bEnable;
    }

    public virtual void SetVisible(bool value) => SceneObject.SetActive(value);

    public virtual void SetCaption(string name)
    {
        if (lblCaption) lblCaption!.Text = name;
    }

    public virtual void SetCaption(string? name, FontStyle style)
    {
        if (!lblCaption) return;
        if (name != null) lblCaption!.Text = name;
        lblCaption!.FontStyle = style;
    }

    public virtual void OnButtonClick()
    {
        if (!enableAction()) return;
        Notify(_onCClick);
        onClick?.Invoke();
    }

    public virtual void OnLongPress()
    {
        // The timer has run out, so its handle is dropped and a later CancelLongPress has nothing
        // to stop.
        _longPress = null;
        if (!enableAction()) return;
        // Set even when nobody listens for long presses, so a full hold on an enabled button still
        // swallows its click.
        longPressTriggered = true;
        Notify(_onCLongPress);
        onLongPress?.Invoke();
    }

    private void Notify(List<OnClickDelegate> list)
    {
        var go = SceneObject;
        // The copy lets a subscriber add or remove itself while the list is being run.
        foreach (var d in list.ToArray())
        {
            try { d(go); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void AddClick(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCClick.Add(d);
    public static void RemoveClick(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCClick.Remove(d);
    public static void AddLongPress(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCLongPress.Add(d);
    public static void RemoveLongPress(SceneObject go, OnClickDelegate d) => go.AddOrGetComponent<T>()._onCLongPress.Remove(d);
}
