using Engine.Loop;
using Engine.Mathematics;
using Engine.PlayerInput;

namespace Engine.ImmediateGui;

// The text field: typed text, caret, deletion and the field's own scroll.
internal sealed partial class GuiState
{
    public string TextField(Rect r, string? text, int maxLength, GuiStyle? style)
    {
        RequirePass();
        text ??= "";
        if (IsLayout) return text;
        var st = style ?? Skin.TextField;
        long id = NextId();
        var s = ToScreen(r);
        bool hover = Hover(s);
        Hit(s);
        if (Down && hover && Active == 0)
        {
            Active = id;
            if (Focus != id) Cursor = text.Length;
            Focus = id;
            _focusClaimed = true;
        }
        if (Active == id)
        {
            _activeSeen = true;
            if (Up) Active = 0;
        }
        bool focused = Focus == id && Enabled;
        if (focused)
        {
            _focusSeen = true;
            text = Edit(text, maxLength);
        }
        var state = Pick(st, hover, false, focused: focused);
        DrawBackground(s, st, state);
        var inner = st.Padding.Remove(s);
        var m = Gui.TextMeasurer;
        float caret = m.MeasureWidth(text.AsSpan(0, Math.Clamp(Cursor, 0, text.Length)), st.FontSize, st.Bold);
        float scroll = focused ? MathF.Max(0, caret - inner.Width + 3) : 0;
        var clip = Intersect(new Rect(inner.X - 2, s.Y, inner.Width + 4, s.Height), _ctx.Clip);
        DrawText(s, text, st, state.TextColor, clip, scroll);
        if (focused && ((int)(Time.UnscaledTime * 2) & 1) == 0)
        {
            float lh = m.LineHeight(st.FontSize);
            int v = (int)st.Alignment / 3;
            float y = v switch { 0 => inner.Y, 1 => inner.Y + (inner.Height - lh) / 2, _ => inner.YMax - lh };
            _ctx.Draw.FillRect(new Rect(MathF.Round(inner.X + caret - scroll), MathF.Round(y), 3, lh), Tint(state.TextColor), clip);
        }
        return text;
    }

    private string Edit(string text, int maxLength)
    {
        Cursor = Math.Clamp(Cursor, 0, text.Length);
        foreach (char c in Input.InputString)
        {
            if (c == '\b') text = Backspace(text);
            else if (c == '\u007f') text = DeleteForward(text);
            else if (char.IsControl(c)) continue;
            else if (maxLength <= 0 || text.Length < maxLength)
            {
                text = text.Insert(Cursor, c.ToString());
                Cursor++;
            }
        }
        if (Input.GetKeyDown(KeyCode.Backspace)) text = Backspace(text);
        if (Input.GetKeyDown(KeyCode.Delete)) text = DeleteForward(text);
        if (Input.GetKeyDown(KeyCode.LeftArrow) && Cursor > 0) Cursor -= Cursor > 1 && char.IsLowSurrogate(text[Cursor - 1]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.RightArrow) && Cursor < text.Length) Cursor += Cursor + 1 < text.Length && char.IsHighSurrogate(text[Cursor]) ? 2 : 1;
        if (Input.GetKeyDown(KeyCode.Home)) Cursor = 0;
        if (Input.GetKeyDown(KeyCode.End)) Cursor = text.Length;
        return text;
    }

    private string Backspace(string text)
    {
        if (Cursor <= 0) return text;
        int n = Cursor > 1 && char.IsLowSurrogate(text[Cursor - 1]) ? 2 : 1;
        Cursor -= n;
        return text.Remove(Cursor, n);
    }

    private string DeleteForward(string text)
    {
        if (Cursor >= text.Length) return text;
        int n = Cursor + 1 < text.Length && char.IsHighSurrogate(text[Cursor]) ? 2 : 1;
        return text.Remove(Cursor, n);
    }
}
