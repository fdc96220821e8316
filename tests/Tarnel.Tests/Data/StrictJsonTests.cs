/*
 * Checks how JsonWriter.IsJsonObject tells a complete JSON object from other text, which decides
 * whether JsonUtil.Serialize nests a string value or quotes it. A table of hand-picked texts fixes
 * the verdict by example and also looks at the serialised output. A second test compares the
 * verdict with System.Text.Json on 200,000 generated texts, using ParsesAsObject as the reference
 * and Show to print a text that disagrees. Both tests rely on Nested to reach the limit of 64
 * levels.
 */
using System.Text;

namespace Tarnel.Tests.Data;

/// <summary>
/// Which texts the writer takes for JSON objects (and nests instead of quoting): strictly valid objects only,
/// as a strict JSON parser with default options sees them.
/// </summary>
public sealed class StrictJsonTests
{
    /// <summary>
    /// The outer object counts as one level, so Nested(3) gives {"a":[[]]}, an object holding two
    /// arrays. A depth of 1 leaves "a" without a value, which is not valid JSON, and a depth of 0
    /// throws because the bracket count is negative.
    /// </summary>
    private static string Nested(int depth) =>
        "{\"a\":" + new string('[', depth - 1) + new string(']', depth - 1) + "}";

    public static TheoryData<string, bool> Cases => new()
    {
        // Accepted
        { "{}", true },
        { " \t\r\n{}\r\n\t ", true },
        { "{\"a\":1}", true },
        { "{ \"a\" : [ 1 , 2 ] , \"b\" : { } }", true },
        { "{\"a\":[0,-0,0.5,-1.5e+10,2E-3,1e5,1E+0,true,false,null,\"s\",[],{}],\"b\":{\"c\":{\"d\":[]}}}", true },
        { "{\"s\":\"\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00e9\\u00C9\\uD83D\\uDE00\"}", true },
        { "{\"s\":\"\\uD800\",\"t\":\"\\uDC00\\u0000\"}", true }, // escapes are checked for form only
        { "{\"é\":\"☃😀\u007f\u0085\u2028\uFEFF\"}", true },
        { "{\"a\":1,\"a\":2}", true },
        { "{\"\":0}", true },
        { "{\"n\":-123456789012345678901234567890.5e-999}", true },
        { Nested(64), true },

        // Not an object
        { "", false },
        { "{", false },
        { "}", false },
        { "[]", false },
        { "[{}]", false },
        { "\"{}\"", false },
        { "null", false },
        { "1", false },
        // Bare names, other keys, single quotes
        { "{a:1}", false },
        { "{1:2}", false },
        { "{null:1}", false },
        { "{'a':1}", false },
        { "{\"a\":'x'}", false },
        // Commas and colons
        { "{\"a\":1,}", false },
        { "{\"a\":[1,]}", false },
        { "{,\"a\":1}", false },
        { "{\"a\":[,1]}", false },
        { "{\"a\":1,,\"b\":2}", false },
        { "{\"a\" 1}", false },
        { "{\"a\":1 \"b\":2}", false },
        { "{\"a\"}", false },
        { "{\"a\"::1}", false },
        // Comments
        { "{/*c*/}", false },
        { "{\"a\":1}//c", false },
        { "{\"a\":1 // c\n}", false },
        { "{# c\n}", false },
        // Numbers
        { "{\"a\":NaN}", false },
        { "{\"a\":Infinity}", false },
        { "{\"a\":-Infinity}", false },
        { "{\"a\":01}", false },
        { "{\"a\":-01}", false },
        { "{\"a\":00}", false },
        { "{\"a\":+1}", false },
        { "{\"a\":.5}", false },
        { "{\"a\":1.}", false },
        { "{\"a\":1.e5}", false },
        { "{\"a\":1e}", false },
        { "{\"a\":1e+}", false },
        { "{\"a\":0x1F}", false },
        { "{\"a\":-}", false },
        { "{\"a\":1_000}", false },
        { "{\"a\":1 2}", false },
        // Literals
        { "{\"a\":True}", false },
        { "{\"a\":nul}", false },
        { "{\"a\":truex}", false },
        { "{\"a\":undefined}", false },
        // Strings
        { "{\"a\":\"x\ny\"}", false },
        { "{\"a\":\"x\ty\"}", false },
        { "{\"a\":\"\0\"}", false },
        { "{\"a\":\"\u001f\"}", false },
        { "{\"a\u0001\":1}", false },
        { "{\"a\":\"\\x41\"}", false },
        { "{\"a\":\"\\'\"}", false },
        { "{\"a\":\"\\u12G4\"}", false },
        { "{\"a\":\"\\u12\"}", false },
        { "{\"a\":\"\\U00e9\"}", false },
        { "{\"a\":\"x}", false },
        { "{\"a\":\"x\\\"}", false },
        // Lone surrogates, even inside strings
        { "{\"a\":\"\uD800\"}", false },
        { "{\"a\":\"\uDC00\"}", false },
        { "{\"a\":\"\uDE00\uD83D\"}", false },
        { "{\"a\":\"x\"}\uD800}", false },
        // Trailing text and unbalanced brackets
        { "{}{}", false },
        { "{} x", false },
        { "{}}", false },
        { "{\"a\":1}]", false },
        { "{\"a\":[}", false },
        { "{\"a\":{}", false },
        { "{\"a\":[1}]}", false },
        // Only space, tab, CR and LF count as whitespace
        { "\u00A0{}", false },
        { "{\u00A0}", false },
        { "{}\u00A0", false },
        { "\uFEFF{}", false },
        { "{\"a\":1\u000B}", false },
        { "{\f}", false },
        { "{\"a\":\u2028 1}", false },
        // Nesting deeper than 64 levels
        { Nested(65), false },
        { Nested(200), false },
    };

    /// <summary>
    /// The rows are read when the test runs, not during discovery, because many hold control
    /// characters or lone surrogates that do not survive being turned into test case names and
    /// data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void Only_strictly_valid_objects_are_json_objects(string text, bool expected)
    {
        Assert.Equal(expected, JsonWriter.IsJsonObject(text));
        // Through the public writer: an object is nested, anything else stays a quoted string.
        var json = JsonUtil.Serialize(new Dictionary<string, string> { ["v"] = text });
        // A nested object makes the output start with {"v":{ and a quoted text makes it start with
        // {"v":" instead, so the character after the colon shows which path was taken.
        Assert.Equal(!expected, json.StartsWith("{\"v\":\"", StringComparison.Ordinal));
    }

    /// <summary>The strict parse the check must agree with: default options, object root.</summary>
    private static bool ParsesAsObject(string s)
    {
        // Trim removes more than JSON whitespace, so U+00A0 before {} gets past this test; the
        // parser below is given the untrimmed text and rejects it. No valid object is lost here,
        // and the length test keeps the two index reads in range.
        var t = s.AsSpan().Trim();
        if (t.Length < 2 || t[0] != '{' || t[^1] != '}') return false;
        try
        {
            // Default options mean no comments, no trailing commas and at most 64 levels. A lone
            // surrogate cannot be encoded as UTF-8 and surfaces as an ArgumentException, not a
            // JsonException, so both count as a rejection.
            using var doc = System.Text.Json.JsonDocument.Parse(s);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException)
        {
            return false;
        }
    }

    private static string Show(string s) =>
        string.Concat(s.Select(c => c is >= ' ' and < '\u007F' ? c.ToString() : $"\\u{(int)c:X4}"));

    [Fact]
    public void Mutated_texts_are_judged_like_a_strict_parser_judges_them()
    {
        // These are valid objects, so a few edits often leave them close to the line between valid
        // and invalid. Nested(63) and Nested(64) sit at the depth limit, where an added pair of
        // brackets can cross it.
        string[] seeds =
        [
            "{}", "{\"a\":1}", " \t\r\n{ \"a\" : [ ] , \"b\" : { } } \n",
            "{\"a\":[1,2.5e-3,-0,true,false,null,\"x\\u00e9\\n\"],\"b\":{\"c\":{}}}",
            "{\"k\":\"😀\",\"n\":-12.34E+5,\"s\":\"\\/\\b\\f\\r\\t\\\"\\\\\"}", Nested(63), Nested(64),
        ];
        // Besides the characters of JSON's syntax, numbers, literals and escapes, this holds ones
        // that are wrong in most places: control characters, other Unicode spaces, a byte order
        // mark and the two halves of a surrogate pair, drawn separately.
        const string alphabet = "{}[]\",:.-+eE0123456789 \t\r\n\\/ubfnrtx'aNIl#*\0\u001f\u007f\u00a0\u2028\ud800\udc00\ufeff";
        // The fixed seed makes a run repeatable, so the case number in a failure leads back to the
        // same text.
        var rng = new Random(20240611);
        var accepted = 0;
        for (var i = 0; i < 200_000; i++)
        {
            // Even cases start from a seed, odd ones from up to 11 random characters between {"
            // and }.
            var sb = new StringBuilder(i % 2 == 0
                ? seeds[rng.Next(seeds.Length)]
                : "{\"" + new string(Enumerable.Range(0, rng.Next(12)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray()) + "}");
            for (var m = rng.Next(6); m > 0; m--)
            {
                // The position may equal the length, which allows an insert at the very end. The
                // other three edits need a character at that position, so there they match no case
                // and the round changes nothing.
                var at = rng.Next(sb.Length + 1);
                var c = alphabet[rng.Next(alphabet.Length)];
                switch (rng.Next(4))
                {
                    case 0: sb.Insert(at, c); break;
                    case 1 when at < sb.Length: sb[at] = c; break;
                    case 2 when at < sb.Length: sb.Remove(at, 1); break;
                    // Copies up to five characters to a random place; with 8 characters and a
                    // position of 6, Math.Min cuts the copy to the last 2.
                    case 3 when at < sb.Length: sb.Insert(rng.Next(sb.Length + 1), sb.ToString(at, Math.Min(5, sb.Length - at))); break;
                }
            }
            var text = sb.ToString();
            var expected = ParsesAsObject(text);
            if (expected) accepted++;
            if (JsonWriter.IsJsonObject(text) != expected)
                Assert.Fail($"case {i}: expected {expected} for {Show(text)}");
        }
        // Agreement would prove little if nearly all texts fell on one side, so valid ones must
        // make up between 5% and 95% of the 200,000.
        Assert.InRange(accepted, 10_000, 190_000); // both sides of the line are exercised
    }
}
