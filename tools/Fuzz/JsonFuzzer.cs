/*
 * Feeds generated JSON to the JsonUtil entry points and records each unexpected exception or
 * changed round trip as a finding. Run repeats RunCase, which either sends a valid object through
 * RoundTrip or builds a text, perhaps damages it, and passes it to several entry points through
 * Check. Check decides which exceptions are acceptable, and Walk goes through a parsed tree
 * reading its nodes as various types. The random choices come from one seeded FuzzMutator, so the
 * order of draws is part of what a seed reproduces. Findings and the case count accumulate over
 * repeated calls to Run.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine;
using Newtonsoft.Json;

namespace Tarnel.Fuzz;

/// <summary>
/// Seeded fuzzing of the JSON entry points: random and mutated texts must give a parse error
/// (<see cref="JsonReaderException"/>), a cast error (<see cref="InvalidCastException"/>) or a value; re-indenting
/// and unescaping never fail; a valid object written and read back writes the same text again.
/// Needs the engine JSON injection registered.
/// </summary>
public sealed partial class JsonFuzzer
{
    /// <summary>
    /// Matches a whole "-0" value only, so "-0.5" is left alone. The neighbours are looked at but
    /// not consumed, which lets both values in [-0,-0] match although they share a comma.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"(?<=[:\[,])-0(?=[,\]}])")]
    private static partial System.Text.RegularExpressions.Regex NegativeZero();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly FuzzMutator _m;
    /// <summary>
    /// Names that generated objects use as keys, so that many members reach a real field instead of
    /// being unknown.
    /// </summary>
    private readonly List<string> _keys;
    private readonly List<FuzzFinding> _findings = new();
    public long Cases { get; private set; }

    /// <summary>
    /// Member names for the engine value types, the "k" and "v" of hash table entries, and the
    /// Child fields in lower case.
    /// </summary>
    private static readonly string[] EngineKeys =
        ["x", "y", "z", "w", "r", "g", "b", "a", "width", "height", "xMin", "yMin", "center", "size", "position", "origin", "direction", "k", "v", "id", "name", "numbers"];

    /// <summary>
    /// The name becomes part of the finding's target, and so of its Kind: the same fault reached
    /// through two entries counts as two distinct findings. SafeString also calls GetValue, so that
    /// getting the text out is tested along with the parsing.
    /// </summary>
    private static readonly (string Name, Func<string, object?> Run)[] Typed =
    [
        ("JsonFuzzTarget", s => JsonUtil.Deserialize<JsonFuzzTarget>(s)),
        ("Child", s => JsonUtil.Deserialize<JsonFuzzTarget.Child>(s)),
        ("int", s => JsonUtil.Deserialize<int>(s)),
        ("long", s => JsonUtil.Deserialize<long>(s)),
        ("short", s => JsonUtil.Deserialize<short>(s)),
        ("bool", s => JsonUtil.Deserialize<bool>(s)),
        ("string", s => JsonUtil.Deserialize<string>(s)),
        ("char", s => JsonUtil.Deserialize<char>(s)),
        ("float", s => JsonUtil.Deserialize<float>(s)),
        ("double", s => JsonUtil.Deserialize<double>(s)),
        ("decimal", s => JsonUtil.Deserialize<decimal>(s)),
        ("DateTime", s => JsonUtil.Deserialize<DateTime>(s)),
        ("Guid", s => JsonUtil.Deserialize<Guid>(s)),
        ("Kind", s => JsonUtil.Deserialize<JsonFuzzTarget.Kind>(s)),
        ("byte[]", s => JsonUtil.Deserialize<byte[]>(s)),
        ("int[]", s => JsonUtil.Deserialize<int[]>(s)),
        ("List<int>", s => JsonUtil.Deserialize<List<int>>(s)),
        ("List<Child>", s => JsonUtil.Deserialize<List<JsonFuzzTarget.Child>>(s)),
        ("Dictionary<string,int>", s => JsonUtil.Deserialize<Dictionary<string, int>>(s)),
        ("Hashtable", s => JsonUtil.Deserialize<Hashtable>(s)),
        ("NameValueCollection", s => JsonUtil.Deserialize<NameValueCollection>(s)),
        ("Vector3", s => JsonUtil.Deserialize<Vector3>(s)),
        ("Bounds", s => JsonUtil.Deserialize<Bounds>(s)),
        ("Color32", s => JsonUtil.Deserialize<Color32>(s)),
        ("RectInt", s => JsonUtil.Deserialize<RectInt>(s)),
        ("Ray2D", s => JsonUtil.Deserialize<Ray2D>(s)),
        ("SafeInt", s => JsonUtil.Deserialize<SafeInt>(s)),
        ("SafeString", s => JsonUtil.Deserialize<SafeString>(s)?.GetValue()),
        ("SafeFloat", s => JsonUtil.Deserialize<SafeFloat>(s)),
        ("object", s => JsonUtil.Deserialize<object>(s)),
    ];

    /// <summary>
    /// Reads tried on nodes of an already parsed tree. The node is often of another kind than the
    /// type asked for, which is why Walk accepts cast errors.
    /// </summary>
    private static readonly (string Name, Func<JsonObject, object?> Read)[] NodeReads =
    [
        ("int", n => n.TryGetValue<int>()),
        ("long", n => n.TryGetValue<long>()),
        ("bool", n => n.TryGetValue<bool>()),
        ("string", n => n.TryGetValue<string>()),
        ("DateTime", n => n.TryGetValue<DateTime>()),
        ("Guid", n => n.TryGetValue<Guid>()),
        ("Kind", n => n.TryGetValue<JsonFuzzTarget.Kind>()),
        ("byte[]", n => n.TryGetValue<byte[]>()),
        ("Hashtable", n => n.TryGetValue<Hashtable>()),
        ("int[]", n => n.TryGetValue<int[]>()),
        ("List<object>", n => n.TryGetValue<List<object?>>()),
        ("StringDictionary", n => n.TryGetValue<StringDictionary>()),
        ("Dictionary<string,string>", n => n.TryGetValue<Dictionary<string, string>>()),
        ("Vector3", n => n.TryGetValue<Vector3>()),
        ("Child", n => n.TryGetValue<JsonFuzzTarget.Child>()),
        ("SafeString", n => n.TryGetValue<SafeString>()?.GetValue()),
        ("ToString", n => n.ToString()),
    ];

    public JsonFuzzer(int seed)
    {
        _m = new FuzzMutator(seed);
        _keys = typeof(JsonFuzzTarget).GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.Name)
            .Concat(["Prop"]).Concat(EngineKeys).ToList();
    }

    /// <summary>
    /// Exposes the live list, which grows with further runs.
    /// </summary>
    public IReadOnlyList<FuzzFinding> Findings => _findings;

    /// <summary>Runs <paramref name="count"/> cases, or until <paramref name="until"/> passes.</summary>
    public void Run(long count, TimeSpan? until = null)
    {
        // The clock is checked between cases only, so the last case may run past the limit. A
        // limit of zero or less runs nothing, which Program relies on when its remaining time is
        // used up.
        var sw = Stopwatch.StartNew();
        for (long i = 0; i < count && (until == null || sw.Elapsed < until); i++) RunCase();
    }

    public void RunCase()
    {
        Cases++;
        // About 15% of the cases are round trips. Of the other 85%, 40% are mutated, so roughly
        // 34% of all cases use a damaged text and 51% an intact one.
        if (_m.Chance(15))
        {
            RoundTrip();
            return;
        }
        var text = Text();
        if (_m.Chance(40)) text = _m.Mutate(text);
        // Each text goes to one random typed entry, but to the three untyped calls below every
        // time.
        var entry = Typed[_m.Pick(Typed.Length)];
        Check("Deserialize<" + entry.Name + ">", text, () => entry.Run(text), parseOrCast: true);
        // The outer Check covers parsing and enumeration, while each read inside Walk has its own
        // Check. A failing read is therefore judged by itself and does not stop the rest of the
        // tree from being visited.
        Check("Deserialize", text, () => Walk(JsonUtil.Deserialize(text), text, 0), parseOrCast: true);
        Check("SerializeFormat", text, () => JsonUtil.SerializeFormat(text), parseOrCast: false);
        Check("JsonUnicodeToUTF8", text, () => JsonUtil.JsonUnicodeToUTF8(text), parseOrCast: false);
    }

    /// <summary>
    /// Reads each visited node as one randomly picked type. The result is always null; it exists so
    /// that the call fits the delegate that Check takes.
    /// </summary>
    private object? Walk(JsonObject node, string text, int depth)
    {
        var read = NodeReads[_m.Pick(NodeReads.Length)];
        Check("TryGetValue<" + read.Name + ">", text, () => read.Read(node), parseOrCast: true);
        // The root has depth 0, so nodes down to depth 7 are read but the children of those at
        // depth 7 are not followed. This bounds the recursion on deeply nested input.
        if (depth > 6) return null;
        foreach (var child in node)
        {
            // Enumeration may yield either plain nodes or key and value pairs; both are followed,
            // and anything else is skipped.
            if (child is JsonObject c) Walk(c, text, depth + 1);
            else if (child is KeyValuePair<string, JsonObject> kv) Walk(kv.Value, text, depth + 1);
        }
        return null;
    }

    /// <summary>
    /// Runs one call and discards its value, since only the exception matters here. With
    /// parseOrCast false, parse and cast errors are findings too, because re-indenting and
    /// unescaping must accept every text.
    /// </summary>
    private void Check(string target, string input, Func<object?> run, bool parseOrCast)
    {
        try
        {
            run();
        }
        catch (Exception e) when (parseOrCast && e is JsonReaderException or InvalidCastException)
        {
        }
        catch (Exception e)
        {
            // The layout matters to FuzzFinding.Kind, which takes the exception type from before
            // the first colon and the throwing place from the last line. Differing messages from
            // the same place are thus grouped together.
            _findings.Add(new FuzzFinding(target, Quote(input), e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace?.Split('\n').FirstOrDefault()));
        }
    }

    private static string Quote(string s) => s.Length > 400 ? s[..400] + "..." : s;

    // ---- generated texts ----

    private string Text()
    {
        // Most texts are objects with one to eight members, so that the typed entries have fields
        // to fill; the rest are a single value of any kind. Brackets and commas are balanced here,
        // and broken structure comes from Mutate.
        var sb = new StringBuilder();
        if (_m.Chance(85))
        {
            sb.Append('{');
            var n = 1 + _m.Pick(8);
            for (var i = 0; i < n; i++)
            {
                if (i > 0) sb.Append(',');
                WriteString(sb, Key());
                sb.Append(':');
                WriteValue(sb, 0);
            }
            sb.Append('}');
        }
        else WriteValue(sb, 0);
        return sb.ToString();
    }

    private string Key()
    {
        var k = _m.Pick(_keys);
        // For "Text" the four forms are "TEXT", "text", "T-ext" and "Text". One-letter names have
        // no place for a dash and stay as they are.
        return _m.Pick(4) switch
        {
            0 => k.ToUpperInvariant(),
#pragma warning disable CA1308 // the fuzzer tries keys in both cases on purpose
            1 => k.ToLowerInvariant(),
#pragma warning restore CA1308
            2 => k.Length > 1 ? k[..1] + "-" + k[1..] : k,
            _ => k,
        };
    }

    /// <summary>
    /// Written without quotes. Several pairs straddle a type's limit, such as 255 and 256 for byte
    /// or 2147483647 and 2147483648 for int, and 1e400 is beyond double.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "1", "-1", "7", "255", "256", "-129", "65536", "2147483647", "2147483648", "-2147483649", "4294967297",
        "9223372036854775807", "-9223372036854775808", "18446744073709551615", "99999999999999999999999", "1.5", "-0.0",
        "2.5e3", "1e308", "1e400", "-1e400", "1e-320", "3.5e38", "0.1", "NaN", "Infinity", "-Infinity",
    ];

    private static readonly string[] Texts =
    [
        "", "a", "ab", "x", "One", "Two", "Three", "1", "-5", "12", "1.5", "abc", "true", "null", "NaN",
        "2021-03-04T05:06:07Z", "2021-03-04T05:06:07.123Z", "2021-03-04", "2021", "0000-00-00T00:00:00Z",
        "9999-12-31T23:59:59Z", "2021-13-45T99:99:99Z", "-021-03-04T05:06:07Z", "abcd-ef-ghTij:kl:mnZ",
        "AAECAwQFBgcICQoLDA0ODw==", "AQID", "not base64!", "00112233-4455-6677-8899-aabbccddeeff", "{}", "[]",
        "\\u00e9", "\u00e9\u00e8", "\ud83d\ude00", "\ud83d", "line\nbreak", "q\"uote", "back\\slash", "{\"a\":1}",
    ];

    private void WriteValue(StringBuilder sb, int depth)
    {
        // Beyond depth 4 only the scalar kinds 0 to 4 can be drawn, which ends the recursion.
        // Above that, numbers and arrays have two chances in eight and the other kinds one.
        var kind = depth > 4 ? _m.Pick(5) : _m.Pick(8);
        switch (kind)
        {
            case 0:
            case 1:
                sb.Append(_m.Pick(Numbers));
                break;
            case 2:
                var t = _m.Pick(Texts);
                // Keeps a strictly shorter start of the text, possibly none of it: "2021-03-04"
                // may become "2021-0". This yields dates and base64 that stop midway.
                if (t.Length > 2 && _m.Chance(30)) t = t[.._m.Pick(t.Length)];
                WriteString(sb, t);
                break;
            case 3:
                sb.Append(_m.Chance(50) ? "true" : "false");
                break;
            case 4:
                sb.Append("null");
                break;
            case 5:
            case 6:
                sb.Append('[');
                var n = _m.Pick(5);
                for (var i = 0; i < n; i++)
                {
                    if (i > 0) sb.Append(',');
                    // Gives arrays elements shaped like hash table entries, which purely random
                    // objects would seldom match.
                    if (_m.Chance(30)) WriteEntry(sb, depth + 1);
                    else WriteValue(sb, depth + 1);
                }
                sb.Append(']');
                break;
            default:
                sb.Append('{');
                var m = _m.Pick(5);
                for (var i = 0; i < m; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteString(sb, Key());
                    sb.Append(':');
                    WriteValue(sb, depth + 1);
                }
                sb.Append('}');
                break;
        }
    }

    /// <summary>A hash table entry, sometimes without its key or value, or with null ones.</summary>
    private void WriteEntry(StringBuilder sb, int depth)
    {
        sb.Append('{');
        // Tracks whether the key was written, so that an entry with only a value gets no leading
        // comma. Both parts are missing in about 4% of entries, giving {}.
        var first = true;
        if (_m.Chance(80))
        {
            sb.Append("\"k\":");
            WriteValue(sb, depth + 1);
            first = false;
        }
        if (_m.Chance(80))
        {
            if (!first) sb.Append(',');
            sb.Append("\"v\":");
            WriteValue(sb, depth + 1);
        }
        sb.Append('}');
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        // Escapes just the characters that would end or break the string; others, including a lone
        // surrogate, go out raw so that the reader meets them unescaped.
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                default: sb.Append(c); break;
            }
        }
        sb.Append('"');
    }

    // ---- round trip of valid objects ----

    private void RoundTrip()
    {
        var obj = ValidTarget();
        // Declared outside the try so that a failure while reading back can still report the text.
        // It stays empty when the first writing fails.
        string first = "";
        try
        {
            first = JsonUtil.Serialize(obj);
            var back = JsonUtil.Deserialize<JsonFuzzTarget>(first);
            // Comparing the two texts covers every written member without needing an equality for
            // each type.
            var second = JsonUtil.Serialize(back);
            // A negative zero is written "-0", which reads as the integer 0: the same number.
            if (NegativeZero().Replace(second, "0") != NegativeZero().Replace(first, "0"))
            {
                var at = 0;
                while (at < first.Length && at < second.Length && first[at] == second[at]) at++;
                // Shows up to 80 characters starting 40 before the first difference: a difference
                // at 100 shows 60 to 139. The start never exceeds either length, so both Substring
                // calls stay in range. FuzzFinding.Kind shortens the message to "written again",
                // so the position does not split the group.
                var from = Math.Max(0, at - 40);
                _findings.Add(new FuzzFinding("RoundTrip", Quote(first),
                    "written again differs at " + at + ": '" + first.Substring(from, Math.Min(80, first.Length - from)) + "' became '" + second.Substring(from, Math.Min(80, second.Length - from)) + "'"));
            }
        }
        catch (Exception e)
        {
            _findings.Add(new FuzzFinding("RoundTrip", Quote(first), e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace?.Split('\n').FirstOrDefault()));
        }
    }

    private string Word()
    {
        // Gives 0 to 11 characters, none of which needs escaping in JSON, along with two outside
        // ASCII.
        const string chars = "abcdefghijklmnopqrstuvwxyz ABC_-0123456789\u00e9\u4e2d";
        var n = _m.Pick(12);
        var sb = new StringBuilder(n);
        for (var i = 0; i < n; i++) sb.Append(chars[_m.Pick(chars.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Mixes ordinary fractions and whole numbers from -1000 to 999 with NaN and the extremes of
    /// the type.
    /// </summary>
    private float Float() => _m.Pick(6) switch
    {
        0 => 0f,
        1 => float.NaN,
        2 => (float)(_m.Random.NextDouble() * 1000 - 500),
        3 => _m.Pick(2000) - 1000,
        4 => float.MaxValue,
        _ => float.Epsilon,
    };

    private double Double() => _m.Pick(5) switch
    {
        0 => 0,
        1 => double.MaxValue,
        2 => _m.Random.NextDouble() * 1e6 - 5e5,
        3 => double.NaN,
        _ => _m.Pick(2000) - 1000,
    };

    /// <summary>Engine value members read numbers only (a NaN is written as a text), so they get finite values.</summary>
    private float Finite()
    {
        // Only NaN is replaced; the largest and the smallest positive float still pass through.
        var f = Float();
        return float.IsNaN(f) ? 0.5f : f;
    }

    private Vector3 V3() => new(Finite(), Finite(), Finite());

    private JsonFuzzTarget ValidTarget()
    {
        // The same generator as the mutator's, so the seed fixes the object too. Initialisers run
        // in written order, and moving one changes the objects a seed gives.
        var r = _m.Random;
        // The draws keep the object valid: days stop at 28 so that each month accepts them, and
        // dictionary keys carry their index so that they cannot collide. Many of the nullable
        // members are null in 20 or 30% of objects, which tests absent values as well.
        var t = new JsonFuzzTarget
        {
            I = r.Next(int.MinValue, int.MaxValue), L = r.NextInt64(long.MinValue, long.MaxValue), S = (short)r.Next(short.MinValue, short.MaxValue),
            B = (byte)r.Next(256), Flag = _m.Chance(50), Text = _m.Chance(20) ? null : Word(), C = "abcXYZ09\u00e9"[_m.Pick(9)],
            F = Float(), D = Double(), M = new decimal(r.NextDouble() * 1e6), E = (JsonFuzzTarget.Kind)_m.Pick(3),
            When = new DateTime(2000 + _m.Pick(50), 1 + _m.Pick(12), 1 + _m.Pick(28), _m.Pick(24), _m.Pick(60), _m.Pick(60), DateTimeKind.Utc),
            G = new Guid(Enumerable.Range(0, 16).Select(_ => (byte)r.Next(256)).ToArray()),
            Ints = _m.Chance(20) ? null : Enumerable.Range(0, _m.Pick(5)).Select(_ => r.Next()).ToArray(),
            Texts = _m.Chance(20) ? null : Enumerable.Range(0, _m.Pick(4)).Select(_ => Word()).ToArray(),
            Bytes = _m.Chance(20) ? null : Enumerable.Range(0, _m.Pick(20)).Select(_ => (byte)r.Next(256)).ToArray(),
            Children = _m.Chance(30) ? null : Enumerable.Range(0, _m.Pick(3)).Select(_ => new JsonFuzzTarget.Child { Id = r.Next(), Name = Word(), Numbers = [r.Next(), -1] }).ToList(),
            Names = _m.Chance(30) ? null : Enumerable.Range(0, _m.Pick(3)).Select(_ => Word()).ToList(),
            Counts = _m.Chance(30) ? null : Enumerable.Range(0, _m.Pick(3)).ToDictionary(i => "k" + i, _ => r.Next()),
            Labels = _m.Chance(30) ? null : Enumerable.Range(0, _m.Pick(3)).ToDictionary(i => "l" + i, _ => Word()),
            Nested = _m.Chance(30) ? null : new JsonFuzzTarget.Child { Id = r.Next(), Name = Word() },
            V2 = new Vector2(Finite(), Finite()), V3 = V3(), V4 = new Vector4(Finite(), Finite(), Finite(), Finite()),
            V2i = new Vector2Int(r.Next(), r.Next()), V3i = new Vector3Int(r.Next(), r.Next(), r.Next()),
            Q = new Quaternion(Finite(), Finite(), Finite(), Finite()), Col = new Color(Finite(), Finite(), Finite(), Finite()),
            Col32 = new Color32((byte)r.Next(256), (byte)r.Next(256), (byte)r.Next(256), (byte)r.Next(256)),
            R = new Rect(Finite(), Finite(), Finite(), Finite()), Ri = new RectInt(r.Next(-99, 99), r.Next(-99, 99), r.Next(99), r.Next(99)),
            Box = new Bounds(V3(), V3()), BoxInt = new BoundsInt(new Vector3Int(r.Next(), 1, 2), new Vector3Int(3, r.Next(), 4)),
            // Rays normalise their direction when built: axis directions stay exact.
            Ray = new Ray(V3(), _m.Pick([Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ])),
            Ray2 = new Ray2D(new Vector2(Finite(), Finite()), _m.Pick([Vector2.UnitX, -Vector2.UnitY])),
            SBool = new SafeBool(_m.Chance(50)), SByte = new SafeByte((byte)r.Next(256)), SDecimal = new SafeDecimal(r.Next()),
            SDouble = new SafeDouble(Double()), SFloat = new SafeFloat(Float()), SInt = new SafeInt(r.Next(int.MinValue, int.MaxValue)),
            SLong = new SafeLong(r.NextInt64()), SSByte = new SafeSByte((sbyte)r.Next(-128, 128)), SShort = new SafeShort((short)r.Next(-999, 999)),
            SString = _m.Chance(20) ? null : new SafeString(Word()), SUInt = new SafeUInt((uint)r.Next()), SULong = new SafeULong((ulong)r.NextInt64()),
            SUShort = new SafeUShort((ushort)r.Next(65536)), Prop = r.Next(),
        };
        return t;
    }
}
