namespace Tarnel;

/// <summary>
/// Checks a text against the strict JSON grammar, which the reader of the JSON layer does not enforce: no comments,
/// single quotes, bare names, trailing commas, NaN or infinities, leading zeros, control characters in strings;
/// only space, tab, CR and LF as whitespace, well-formed UTF-16, at most 64 levels of nesting.
/// </summary>
internal sealed class StrictJsonValidator
{
    private const int MaxDepth = 64;
    private readonly string _s;
    private int _i;
    private int _depth;

    private StrictJsonValidator(string s) => _s = s;

    /// <summary>True when the text is one JSON object, with nothing but whitespace around it.</summary>
    public static bool IsObject(string s)
    {
        var v = new StrictJsonValidator(s);
        v.SkipWhitespace();
        if (!v.At('{') || !v.Value()) return false;
        v.SkipWhitespace();
        return v._i == s.Length;
    }

    /// <summary>The character at the position, or NUL past the end (NUL is never valid where this is read).</summary>
    private char Current => _i < _s.Length ? _s[_i] : '\0';

    private bool At(char c) => _i < _s.Length && _s[_i] == c;

    private void SkipWhitespace()
    {
        while (_i < _s.Length && _s[_i] is ' ' or '\t' or '\n' or '\r') _i++;
    }

    private bool Value()
    {
        if (_i >= _s.Length) return false;
        return _s[_i] switch
        {
            '{' => Container('}', members: true),
            '[' => Container(']', members: false),
            '"' => Text(),
            't' => Word("true"),
            'f' => Word("false"),
            'n' => Word("null"),
            _ => Number(),
        };
    }

    private bool Container(char close, bool members)
    {
        if (++_depth > MaxDepth) return false;
        _i++;
        SkipWhitespace();
        if (!At(close))
        {
            while (true)
            {
                if (members)
                {
                    if (!At('"') || !Text()) return false;
                    SkipWhitespace();
                    if (!At(':')) return false;
                    _i++;
                    SkipWhitespace();
                }
                if (!Value()) return false;
                SkipWhitespace();
                if (At(close)) break;
                if (!At(',')) return false;
                _i++;
                SkipWhitespace();
            }
        }
        _i++;
        _depth--;
        return true;
    }

    private bool Text()
    {
        _i++;
        while (_i < _s.Length)
        {
            var c = _s[_i++];
            if (c == '"') return true;
            if (c < ' ' || char.IsLowSurrogate(c)) return false;
            if (char.IsHighSurrogate(c))
            {
                if (!char.IsLowSurrogate(Current)) return false;
                _i++;
            }
            else if (c == '\\')
            {
                var e = Current;
                _i++;
                if (e == 'u')
                {
                    for (var k = 0; k < 4; k++, _i++)
                        if (!char.IsAsciiHexDigit(Current)) return false;
                }
                else if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')) return false;
            }
        }
        return false;
    }

    private bool Word(string word)
    {
        if (string.CompareOrdinal(_s, _i, word, 0, word.Length) != 0) return false;
        _i += word.Length;
        return true;
    }

    private bool Number()
    {
        if (At('-')) _i++;
        if (At('0')) _i++;
        else if (!Digits()) return false;
        if (At('.'))
        {
            _i++;
            if (!Digits()) return false;
        }
        if (At('e') || At('E'))
        {
            _i++;
            if (At('+') || At('-')) _i++;
            if (!Digits()) return false;
        }
        return true;
    }

    private bool Digits()
    {
        var start = _i;
        while (char.IsAsciiDigit(Current)) _i++;
        return _i > start;
    }
}
