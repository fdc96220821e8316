/*
 * Breaks styled runs into positioned spans. Layout scans the runs and gathers pieces into a word,
 * which may cross run borders, until a blank, tab, line break or the end makes FlushWord place it.
 * LineBuilder holds the line being filled: X is the pen position, Append collects text at it, and
 * NewLine or Finish turns the line into spans and adds its size to the block. The pending word
 * must be flushed before anything else moves the pen, or text would come out of order.
 */
using System.Text;

namespace Engine.ImmediateGui;

/// <summary>
/// Lays runs out into lines: line feeds break lines, tabs advance to the next stop of four spaces, and with a
/// finite width the text wraps at blanks; a word wider than the line is broken between characters.
/// </summary>
public static class TextLayout
{
    public const int TabSpaces = 4;

    private readonly record struct Piece(int Run, int Start, int Length);

    public static TextBlock Layout(IReadOnlyList<TextRun> runs, float maxWidth, ITextMeasurer measurer)
    {
        var block = new TextBlock();
        if (runs.Count == 0) return block;
        // A width that is zero, negative, NaN or infinite turns wrapping off.
        bool wrap = maxWidth > 0 && !float.IsPositiveInfinity(maxWidth);
        if (!(maxWidth > 0)) maxWidth = float.PositiveInfinity;
        float baseSize = runs.Count > 0 ? runs[0].FontSize : 0;
        var builder = new LineBuilder(block, runs, measurer, baseSize);

        var word = new List<Piece>();
        float wordWidth = 0;

        // Moves the word to a new line if it would cross the edge: at X 70 a word 40 wide does not
        // fit in 100. The 0.01 tolerance absorbs rounding.
        void FlushWord()
        {
            if (word.Count == 0) return;
            if (wrap && builder.X + wordWidth > maxWidth + 0.01f)
            {
                if (builder.X > 0) builder.NewLine(wrapped: true);
                if (wordWidth > maxWidth + 0.01f)
                {
                    foreach (var p in word) builder.AddBroken(p, maxWidth);
                    word.Clear();
                    wordWidth = 0;
                    return;
                }
            }
            foreach (var p in word) builder.Add(p);
            word.Clear();
            wordWidth = 0;
        }

        for (int r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n' || c == '\r')
                {
                    FlushWord();
                    builder.NewLine(wrapped: false);
                    i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                    continue;
                }
                if (c == '\t')
                {
                    FlushWord();
                    builder.Tab(wrap ? maxWidth : float.PositiveInfinity);
                    i++;
                    continue;
                }
                if (c == ' ')
                {
                    FlushWord();
                    int j = i;
                    while (j < text.Length && text[j] == ' ') j++;
                    // Blanks are placed without a width test, so they may pass the edge; if the
                    // line then wraps they are trimmed.
                    builder.AddSpaces(new Piece(r, i, j - i), wrap ? maxWidth : float.PositiveInfinity);
                    i = j;
                    continue;
                }
                int k = i;
                while (k < text.Length && text[k] is not (' ' or '\t' or '\n' or '\r')) k++;
                var p = new Piece(r, i, k - i);
                word.Add(p);
                // The widths add up across runs, so a change of look inside a word gives no place
                // to wrap.
                wordWidth += measurer.MeasureWidth(text.AsSpan(i, k - i), runs[r].FontSize, runs[r].Bold);
                i = k;
            }
        }
        FlushWord();
        builder.Finish();
        return block;
    }

    private sealed class LineBuilder(TextBlock block, IReadOnlyList<TextRun> runs, ITextMeasurer m, float baseSize)
    {
        private readonly List<(float x, int run, StringBuilder text)> _line = new();
        private float _lineTop;
        public float X;
        public bool HasContent;

        private float Measure(int run, ReadOnlySpan<char> s) => m.MeasureWidth(s, runs[run].FontSize, runs[run].Bold);

        private void Append(int run, ReadOnlySpan<char> s, float width)
        {
            if (_line.Count > 0)
            {
                var last = _line[^1];
                var lr = runs[last.run];
                var rr = runs[run];
                if (last.run == run || (lr.Color == rr.Color && lr.FontSize == rr.FontSize && lr.Bold == rr.Bold))
                {
                    float end = last.x + m.MeasureWidth(last.text.ToString(), lr.FontSize, lr.Bold);
                    // Joins only when the pen is still where the last segment ends; after a tab it
                    // is further on, and joining would lose the gap.
                    if (MathF.Abs(end - X) < 0.5f) { last.text.Append(s); X += width; return; }
                }
            }
            _line.Add((X, run, new StringBuilder().Append(s)));
            X += width;
        }

        public void Add(Piece p)
        {
            var s = runs[p.Run].Text.AsSpan(p.Start, p.Length);
            Append(p.Run, s, Measure(p.Run, s));
            HasContent = true;
        }

        /// <summary>
        /// Fits as many characters as it can into each line, but at least one, so it moves on even
        /// when the line is narrower than a character. At 11 per character and a width of 40, seven
        /// characters end up as lines of 3, 3 and 1.
        /// </summary>
        public void AddBroken(Piece p, float maxWidth)
        {
            var s = runs[p.Run].Text.AsSpan(p.Start, p.Length);
            int i = 0;
            while (i < s.Length)
            {
                int n = 1;
                while (i + n < s.Length && X + Measure(p.Run, s.Slice(i, n + 1)) <= maxWidth + 0.01f) n++;
                if (char.IsHighSurrogate(s[i + n - 1]) && i + n < s.Length) n++;
                var piece = s.Slice(i, n);
                float w = Measure(p.Run, piece);
                if (X > 0 && X + w > maxWidth + 0.01f) NewLine(wrapped: true);
                Append(p.Run, piece, w);
                HasContent = true;
                i += n;
            }
        }

        public void AddSpaces(Piece p, float maxWidth)
        {
            if (!HasContent && _wrapped) return; // blanks at a wrap point are dropped
            var s = runs[p.Run].Text.AsSpan(p.Start, p.Length);
            float w = Measure(p.Run, s);
            Append(p.Run, s, w);
        }

        public void Tab(float maxWidth)
        {
            float stop = m.MeasureWidth(" ", baseSize, false) * TabSpaces;
            if (stop <= 0) return;
            // Goes to the next stop beyond X: with stops of 44, both 44 and 50 lead to 88. The
            // 0.001 keeps an X rounded to just under a stop from landing on that same stop.
            float next = (MathF.Floor(X / stop + 0.001f) + 1) * stop;
            X = next;
            HasContent = true;
        }

        /// <summary>
        /// True when the current line began by wrapping, not by a line break; only then are leading
        /// blanks dropped.
        /// </summary>
        private bool _wrapped;

        public void NewLine(bool wrapped)
        {
            EmitLine(trimTrailing: wrapped);
            _wrapped = wrapped;
            X = 0;
            HasContent = false;
        }

        private void EmitLine(bool trimTrailing)
        {
            // Starting from the base size gives an empty line a height too.
            float lh = m.LineHeight(baseSize);
            foreach (var seg in _line) lh = MathF.Max(lh, m.LineHeight(runs[seg.run].FontSize));
            float width = 0;
            for (int i = 0; i < _line.Count; i++)
            {
                var (x, run, sb) = _line[i];
                var text = sb.ToString();
                if (trimTrailing && i == _line.Count - 1) text = text.TrimEnd(' ');
                if (text.Length == 0) continue;
                var rr = runs[run];
                float w = m.MeasureWidth(text, rr.FontSize, rr.Bold);
                // Aligns smaller text to the bottom of the line: heights 25 and 12.5 move it down
                // by 12.5.
                float y = _lineTop + (lh - m.LineHeight(rr.FontSize));
                block.SpanList.Add(new TextSpan(x, y, w, text, rr.Color, rr.FontSize, rr.Bold, block.LineCount));
                width = MathF.Max(width, x + w);
            }
            // Tabs add no segment, so a line of tabs alone takes its width from the pen.
            if (_line.Count == 0) width = X;
            block.LineWidthList.Add(width);
            block.Width = MathF.Max(block.Width, width);
            block.LineCount++;
            _lineTop += lh;
            block.Height = _lineTop;
            _line.Clear();
        }

        /// <summary>
        /// Emits the last line even when it is empty, so text ending in a line feed has one more
        /// line.
        /// </summary>
        public void Finish() => EmitLine(trimTrailing: true);
    }
}
