/*
 * Turns the frame's keyboard input into edits of one line of text while the scene's event system
 * has this object selected. Focus is not stored here: Update compares it with the previous frame's
 * to notice when an edit ends. Text changes go through the Text setter, which cuts, stores, shows
 * and then announces them; the label and placeholder only mirror the stored string.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.PlayerInput;

namespace Engine.UI;

/// <summary>
/// An editable one-line text: a press selects it (<see cref="EventSystem.Selected"/>), typed characters are
/// appended, Backspace removes the last one, Return ends the edit. The text is shown in <see cref="TextComponent"/>
/// with a blinking caret while focused, and <see cref="Placeholder"/> is shown while the text is empty.
/// </summary>
public sealed class InputField : UiBehaviour, IPointerClickHandler
{
    private string _text = "";
    [NonSerialized] public UiEvent<string> OnValueChanged = new();
    [NonSerialized] public UiEvent<string> OnEndEdit = new();
    [NonSerialized] private bool _wasFocused;

    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }

    /// <summary>Most characters kept; 0: no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            // With a limit of 3, "abcd" is cut to "abc" before the comparison, so typing into a
            // full field raises no event.
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_text == value) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Replaces null with "" and refreshes the labels, but applies no character limit and raises no
    /// event.
    /// </summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    public bool IsFocused => IsActiveAndEnabled && EventSystem.Current?.Selected == SceneObject;

    /// <summary>Takes the keyboard (as a press on it does).</summary>
    public void Focus()
    {
        if (EventSystem.Current is { } es) es.Selected = SceneObject;
    }

    public void OnPointerClick(PointerEvent e) { }

    protected internal override void OnCloned(Component original)
    {
        // Gives the clone its own events, so listeners added to one object are not called for the
        // other.
        OnValueChanged = new UiEvent<string>();
        OnEndEdit = new UiEvent<string>();
    }

    protected internal override void Start() => Show();

    protected internal override void Update()
    {
        bool focused = IsFocused && Interactable && LayoutRect.GroupsInteractable;
        if (focused)
        {
            var typed = Input.InputString;
            if (typed.Length > 0)
            {
                // Edits a local copy, so a frame's typed characters raise OnValueChanged at most
                // once.
                var s = _text;
                foreach (var ch in typed)
                {
                    if (ch == '\b') { if (s.Length > 0) s = s[..^1]; }
                    else if (ch == '\n' || ch == '\r') { }
                    else if (!char.IsControl(ch)) s += ch;
                }
                Text = s;
            }
            // Skipped when the typed characters held '\b', since the loop has already removed a
            // character for it.
            if (Input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b') && _text.Length > 0) Text = _text[..^1];
            if (Input.GetKeyDown(KeyCode.Return))
            {
                EventSystem.Current!.Selected = null;
                // Makes OnEndEdit fire below in this same frame.
                focused = false;
            }
        }
        if (_wasFocused && !focused) OnEndEdit.Invoke(_text);
        _wasFocused = focused;
        if (TextComponent != null)
        {
            // Half a second on, half off: 1.2 s gives 2, even, shown; 1.7 s gives 3, hidden.
            bool blinkOn = focused && ((int)(Time.UnscaledTime * 2) & 1) == 0;
            int caret = blinkOn ? _text.Length : -1;
            if (TextComponent._caret != caret) { TextComponent._caret = caret; Canvas.MarkChanged(); }
        }
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        if (Placeholder != null && Placeholder.SceneObject.ActiveSelf != (_text.Length == 0)) Placeholder.SceneObject.SetActive(_text.Length == 0);
    }
}
