/*
 * Turns a value into JSON text by recursive descent into one string buffer. Each call of Write
 * makes its own writer, so the buffer, the depth and the set of open containers belong to a single
 * run. WriteValue settles scalars and engine values first, then brackets every container between
 * Enter and Leave and comes back to itself for the contents. Text goes through WriteText, which
 * either quotes and escapes it or, for values but not for names, embeds a valid JSON object
 * unquoted.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;

namespace Tarnel;

/// <summary>
/// Writes values as JSON text in the conventions the system's stored and sent JSON has always had, which a stock
/// serialiser does not follow: a text holding a strictly valid JSON object is embedded as that object, NaN and
/// infinities are the strings "NaN" and "Infinity", dates are UTC to the second, Guids are the Base64 of their bytes,
/// hashtables are lists of k/v pairs and non-ASCII characters are upper-case \uXXXX escapes.
/// </summary>
internal sealed class JsonWriter
{
    private readonly StringBuilder _sb = new();
    private readonly JsonOption _option;
    /// <summary>
    /// Containers being written at this moment, compared by reference so that two equal but
    /// distinct objects are not taken for a cycle.
    /// </summary>
    private readonly HashSet<object> _path = new(ReferenceEqualityComparer.Instance);
    private int _depth;

    private JsonWriter(JsonOption option) => _option = option;

    public static string Write(object? value, JsonOption option)
    {
        var w = new JsonWriter(option);
        w.WriteValue(value);
        return w._sb.ToString();
    }

    private void WriteValue(object? value)
    {
        // Order matters: string and byte[] are also IEnumerable and would be written as lists if
        // they reached the container switch. These cases return before Enter, so they use up no
        // depth.
        switch (value)
        {
            case null: _sb.Append("null"); return;
            case string s: WriteText(s, nestObjects: true); return;
            case bool b: _sb.Append(b ? "true" : "false"); return;
            case char c: WriteText(c.ToString(), nestObjects: false); return;
            // The text is made from the float itself, because widening comes first otherwise: 0.1f
            // would print as 0.10000000149011612 instead of 0.1.
            case float f: WriteFloat(f, f.ToString(CultureInfo.InvariantCulture)); return;
            case double d: WriteFloat(d, d.ToString(CultureInfo.InvariantCulture)); return;
            case decimal m: _sb.Append(m.ToString(CultureInfo.InvariantCulture)); return;
            case Enum e: WriteText(e.ToString(), nestObjects: false); return;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                _sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture)); return;
            // ToUniversalTime treats a date of unspecified kind as local time, so its written hour
            // depends on the machine's time zone.
            case DateTime dt:
                _sb.Append('"').Append(dt.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('"');
                return;
            case Guid g: _sb.Append('"').Append(Convert.ToBase64String(g.ToByteArray())).Append('"'); return;
            case byte[] bytes: _sb.Append('"').Append(Convert.ToBase64String(bytes)).Append('"'); return;
            case ISafeValue safe: WriteValue(safe.PlainValue); return;
        }
        if (EngineValueWriter.TryGetMembers(value, out var engineMembers))
        {
            WriteMembers(engineMembers);
            return;
        }

        Enter(value);
        try
        {
            // Specific types come before the interfaces they implement: Hashtable is an
            // IDictionary, and enumerating a NameValueCollection yields just its keys. A Hashtable
            // holding a=1 becomes [{"k":"a","v":1}].
            switch (value)
            {
                case Hashtable table:
                    _sb.Append('[');
                    var firstEntry = true;
                    foreach (DictionaryEntry entry in table)
                    {
                        if (!firstEntry) _sb.Append(',');
                        firstEntry = false;
                        WriteMembers([("k", entry.Key), ("v", entry.Value)]);
                    }
                    _sb.Append(']');
                    break;
                case NameValueCollection nvc:
                    _sb.Append('{');
                    for (var i = 0; i < nvc.Count; i++)
                    {
                        if (i > 0) _sb.Append(',');
                        WriteText(nvc.GetKey(i) ?? "", nestObjects: false);
                        _sb.Append(':');
                        // Several values under one key arrive here as one comma-joined string.
                        WriteValue(nvc.Get(i));
                    }
                    _sb.Append('}');
                    break;
                case IDictionary dict:
                    _sb.Append('{');
                    var first = true;
                    foreach (DictionaryEntry entry in dict)
                    {
                        if (!first) _sb.Append(',');
                        first = false;
                        WriteText(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "", nestObjects: false);
                        _sb.Append(':');
                        WriteValue(entry.Value);
                    }
                    _sb.Append('}');
                    break;
                case IEnumerable list:
                    _sb.Append('[');
                    var firstItem = true;
                    foreach (var item in list)
                    {
                        if (!firstItem) _sb.Append(',');
                        firstItem = false;
                        WriteValue(item);
                    }
                    _sb.Append(']');
                    break;
                default:
                    WriteObject(value);
                    break;
            }
        }
        finally
        {
            Leave(value);
        }
    }

    private void Enter(object value)
    {
        // With a limit of 20, twenty nested containers pass and the twenty-first throws, which
        // ends the whole write. This is also what stops a cycle when circular references are
        // inlined.
        if (++_depth > _option.MaxDepth)
            throw new InvalidOperationException($"Serializer encountered maximum depth of {_option.MaxDepth}");
        // A boxed value type is skipped, since each boxing gives a new reference that could not be
        // met again.
        if (!value.GetType().IsValueType) _path.Add(value);
    }

    private void Leave(object value)
    {
        _depth--;
        if (!value.GetType().IsValueType) _path.Remove(value);
    }

    private void WriteObject(object value)
    {
        var members = JsonTypeInfo.Get(value.GetType(), _option);
        _sb.Append('{');
        var first = true;
        foreach (var member in members.Writable)
        {
            object? v;
            try
            {
                // The getter runs before the comma and name are appended, so a member that throws
                // is left out without a trace in the output. Failures while writing the value
                // itself are not caught here.
                v = member.Get(value);
            }
            catch (Exception e)
            {
                Log.Warning("[Json] member '" + member.Name + "' cannot be read: " + e.Message);
                continue;
            }
            // A member pointing back to an open container keeps its name and gets null. The check
            // covers object members, not list items or dictionary values.
            if (v != null && !_option.InlineCircularReferences && !v.GetType().IsValueType && _path.Contains(v)) v = null;
            if (!first) _sb.Append(',');
            first = false;
            WriteText(member.Name, nestObjects: false);
            _sb.Append(':');
            WriteValue(v);
        }
        _sb.Append('}');
    }

    private void WriteMembers(IEnumerable<(string Name, object? Value)> members)
    {
        _sb.Append('{');
        var first = true;
        foreach (var (name, v) in members)
        {
            if (!first) _sb.Append(',');
            first = false;
            WriteText(name, nestObjects: false);
            _sb.Append(':');
            WriteValue(v);
        }
        _sb.Append('}');
    }

    private void WriteFloat(double d, string text)
    {
        // JSON has no literal for these numbers, so they are quoted; negative infinity becomes
        // "-Infinity".
        if (double.IsNaN(d) || double.IsInfinity(d)) _sb.Append('"').Append(text).Append('"');
        else _sb.Append(text);
    }

    /// <summary>A text that holds a JSON object is written as that object; any other text is quoted and escaped.</summary>
    private void WriteText(string s, bool nestObjects)
    {
        if (nestObjects && IsJsonObject(s))
        {
            AppendEscapedRaw(s);
            return;
        }
        _sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': _sb.Append("\\\""); break;
                case '\\': _sb.Append("\\\\"); break;
                case '\r': _sb.Append("\\r"); break;
                case '\n': _sb.Append("\\n"); break;
                case '\t': _sb.Append("\\t"); break;
                default:
                    if (c < ' ' || (c > 0x7F && _option.UseUnicode)) AppendUnicode(c);
                    else _sb.Append(c);
                    break;
            }
        }
        _sb.Append('"');
    }

    private void AppendEscapedRaw(string json)
    {
        foreach (var c in json)
        {
            if (c > 0x7F && _option.UseUnicode) AppendUnicode(c);
            else _sb.Append(c);
        }
    }

    private void AppendUnicode(char c) => _sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));

    internal static bool IsJsonObject(string s)
    {
        var t = s.AsSpan().Trim();
        // A cheap test that spares ordinary text the full validation; the length check also
        // protects the indexing on empty or blank text. A JSON array such as [1] fails here and
        // stays a quoted string.
        if (t.Length < 2 || t[0] != '{' || t[^1] != '}') return false;
        // Strict check: comments, single quotes, bare names, trailing commas or NaN would make the output invalid.
        return StrictJsonValidator.IsObject(s);
    }
}
