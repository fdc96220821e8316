/*
 * Pins down the JSON text that SysLogDetail.ToJson produces, including field order, escaping and
 * number format. Two tests compare whole records with literal text; the others cut one value out
 * of the record with Between. The expected value there is either a literal or what a
 * Utf8JsonWriter with the relaxed encoder writes, through FormerText and FormerFloat. The
 * exhaustive character test and the random float test use that writer as their reference, so a
 * change in the record's escaping or number format shows up as a mismatch with it.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarnel.Tests.Diagnostics;

/// <summary>The log record's JSON is what remote sinks parse: its text must not change by a byte.</summary>
public sealed class SysLogDetailTests
{
    /// <summary>
    /// Neither whole-record test sets these fields, which are written between engineVersion and
    /// isDevelopment. The trailing comma lets the next key follow directly, and a new field in this
    /// stretch has to be added here in its place.
    /// </summary>
    private const string EmptyMiddle =
        "\"cloudProjectId\":\"\",\"environment\":\"\",\"tnAPIUrl\":\"\",\"tnSocketUrl\":\"\",\"tnLogUrl\":\"\"," +
        "\"tnPublicKey\":\"\",\"tnCodeVersion\":\"\",\"tnVersion\":\"\",\"appVersion\":\"\",";

    /// <summary>
    /// The same for the fields between targetFrameRate and sinceStart.
    /// </summary>
    private const string EmptyDevice = "\"deviceName\":\"\",\"deviceModel\":\"\",\"deviceOS\":\"\",\"deviceId\":\"\",";

    [Fact]
    public void A_record_of_hostile_texts_is_written_byte_for_byte()
    {
        var record = new SysLogDetail
        {
            runtimeId = "",
            gitBranch = "quote \" backslash \\ slash / \\u00e9 \\n",
            gitCommit = "<script>alert('x&y')</script> a+b=c `tick` %20",
            buildTime = "\0\u0001\b\t\n\u000B\f\r\u001F\u007F\u0080\u0085\u009F",
            appName = "Tarnel Hoops é ü ß ñ ø ©",
            company = "中文 日本語 한국어 Ελληνικά Кириллица עברית العربية",
            identifier = "😀🏀👍🏽 👨\u200D👩\u200D👧 \U0001F9D1",
            ipAddress = "\uD800 x \uDC00 \uDBFF\uDFFF \uDC00\uD800 \uD83D",
            sysLang = "\u00A0\u2007\u202F\u3000 \u2028\u2029",
            internet = "\uFEFF\u200B\u200D\u00AD\u061C\uFFFD\uFFFE\uFFFF\uE000\uF8FF\u0378",
            platform = "{\"a\":[1,\"x\"]}",
            engineVersion = null!,
            message = "line one\r\n\tline two ☃",
            trace = "  at Foo.Bar() in C:\\src\\x.cs:line 12",
            isDevelopment = true,
            screenDpi = 0.1f,
            targetFrameRate = -1,
            sinceStart = 1.17549435E-38f,
        };
        var expected =
            "{\"runtimeId\":\"\"," +
            "\"gitBranch\":\"quote \\\" backslash \\\\ slash / \\\\u00e9 \\\\n\"," +
            "\"gitCommit\":\"<script>alert('x&y')</script> a+b=c `tick` %20\"," +
            "\"buildTime\":\"\\u0000\\u0001\\b\\t\\n\\u000B\\f\\r\\u001F\\u007F\\u0080\\u0085\\u009F\"," +
            "\"appName\":\"Tarnel Hoops é ü ß ñ ø ©\"," +
            "\"company\":\"中文 日本語 한국어 Ελληνικά Кириллица עברית العربية\"," +
            "\"identifier\":\"\\uD83D\\uDE00\\uD83C\\uDFC0\\uD83D\\uDC4D\\uD83C\\uDFFD \\uD83D\\uDC68\u200D\\uD83D\\uDC69\u200D\\uD83D\\uDC67 \\uD83E\\uDDD1\"," +
            "\"ipAddress\":\"\\uFFFD x \\uFFFD \\uDBFF\\uDFFF \\uFFFD\\uFFFD \\uFFFD\"," +
            "\"sysLang\":\"\\u00A0\\u2007\\u202F\\u3000 \\u2028\\u2029\"," +
            "\"internet\":\"\\uFEFF\u200B\u200D\u00AD\u061C\uFFFD\\uFFFE\\uFFFF\\uE000\\uF8FF\\u0378\"," +
            "\"platform\":\"{\\\"a\\\":[1,\\\"x\\\"]}\"," +
            "\"engineVersion\":null," +
            EmptyMiddle +
            "\"isDevelopment\":true,\"screenSize\":\"\",\"screenDpi\":0.1,\"targetFrameRate\":-1," +
            EmptyDevice +
            "\"sinceStart\":1.1754944E-38,\"sceneName\":\"\",\"logType\":\"\"," +
            "\"message\":\"line one\\r\\n\\tline two ☃\"," +
            "\"trace\":\"  at Foo.Bar() in C:\\\\src\\\\x.cs:line 12\"}";
        Assert.Equal(expected, record.ToJson());
    }

    [Fact]
    public void Absent_texts_are_null_and_numbers_that_json_lacks_are_zero()
    {
        // A string left unset is written as "", so null appears only for the three set to null
        // here. NaN and infinity have no JSON form and come out as 0, which keeps the record
        // parseable.
        var record = new SysLogDetail
        {
            gitBranch = null!, message = null!, trace = null!, screenDpi = float.NaN, sinceStart = float.NegativeInfinity,
            targetFrameRate = int.MinValue,
        };
        Assert.Equal(
            "{\"runtimeId\":\"\",\"gitBranch\":null,\"gitCommit\":\"\",\"buildTime\":\"\",\"appName\":\"\",\"company\":\"\"," +
            "\"identifier\":\"\",\"ipAddress\":\"\",\"sysLang\":\"\",\"internet\":\"\",\"platform\":\"\",\"engineVersion\":\"\"," +
            EmptyMiddle +
            "\"isDevelopment\":false,\"screenSize\":\"\",\"screenDpi\":0,\"targetFrameRate\":-2147483648," +
            EmptyDevice +
            "\"sinceStart\":0,\"sceneName\":\"\",\"logType\":\"\",\"message\":null,\"trace\":null}",
            record.ToJson());
    }

    private static string Between(string json, string key, string nextKey)
    {
        // The 3 covers two quotes and a colon: "screenDpi": is 9 + 3 = 12 characters long. The
        // result is the raw value, with the quotes of a text included. nextKey must name the field
        // written directly after key; a quote inside a text is escaped, so its content cannot
        // match the end marker.
        var start = json.IndexOf("\"" + key + "\":", StringComparison.Ordinal) + key.Length + 3;
        return json[start..json.IndexOf(",\"" + nextKey + "\":", start, StringComparison.Ordinal)];
    }

    /// <summary>
    /// The expected texts are the fewest digits that read back as the same float. 123456789f, for
    /// example, is stored as 123456792, and 123456790 is enough to find it again.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(96f, "96")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.MinValue, "-3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(123456789f, "123456790")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "0")]
    [InlineData(float.NegativeInfinity, "0")]
    public void Floats_are_shortest_round_trip_texts_whatever_the_culture(float value, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, so culture-dependent formatting would turn 0.1 into 0,1
            // and break the JSON.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var json = new SysLogDetail { screenDpi = value, sinceStart = value }.ToJson();
            Assert.Equal(expected, Between(json, "screenDpi", "targetFrameRate"));
            Assert.Equal(expected, Between(json, "sinceStart", "sceneName"));
        }
        finally
        {
            // Restored even when an assertion throws, so that German formatting does not leak into
            // later tests on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    private static readonly JsonWriterOptions RelaxedEscaping = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The record's former writer: a UTF-8 JSON writer with the relaxed encoder.</summary>
    private static string FormerText(string s)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output and flushes on disposal, so its using block has to end
        // before the stream is read.
        using (var w = new Utf8JsonWriter(ms, RelaxedEscaping)) w.WriteStringValue(s);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static string FormerFloat(float f)
    {
        using var ms = new MemoryStream();
        // WriteNumberValue throws on NaN and infinity, so they are replaced with 0, the value the
        // record is expected to show.
        using (var w = new Utf8JsonWriter(ms, RelaxedEscaping)) w.WriteNumberValue(float.IsFinite(f) ? f : 0f);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void AssertMessageWrittenAsBefore(string text) =>
        Assert.Equal(FormerText(text), Between(new SysLogDetail { message = text }.ToJson(), "message", "trace"));

    [Fact]
    public void Every_character_is_escaped_as_the_former_writer_escaped_it()
    {
        // Each UTF-16 unit alone (surrogates are lone here), then every supplementary character as its pair.
        var bmp = new StringBuilder();
        for (var c = 0; c <= 0xFFFF; c++)
        {
            bmp.Append((char)c);
            // Blocks of 0x400 units put the high surrogates (D800 to DBFF) in one text and the low
            // ones (DC00 to DFFF) in the next. A block size that let DBFF and DC00 meet would form
            // a valid pair, and those two would no longer be tested alone.
            if (c % 0x400 == 0x3FF)
            {
                AssertMessageWrittenAsBefore(bmp.ToString());
                bmp.Clear();
            }
        }
        // Planes 1 to 16 run from U+10000 to U+10FFFF, the range that needs surrogate pairs.
        for (var plane = 1; plane <= 16; plane++)
        {
            var sb = new StringBuilder();
            for (var cp = plane << 16; cp < (plane + 1) << 16; cp++) sb.Append(char.ConvertFromUtf32(cp));
            AssertMessageWrittenAsBefore(sb.ToString());
        }
        // Surrogates next to each other and to ordinary characters.
        string[] units = ["\uD83D", "\uDE00", "\uDBFF", "\uDC00", "a", "\"", "é", "\u2028"];
        // The 8 units give 512 triples, among them high, high, low, where the first surrogate is
        // lone and the other two form a pair.
        foreach (var a in units)
            foreach (var b in units)
                foreach (var c in units)
                    AssertMessageWrittenAsBefore(a + b + c);
    }

    [Fact]
    public void Random_floats_are_written_as_the_former_writer_wrote_them()
    {
        var rng = new Random(7);
        for (var i = 0; i < 100_000; i++)
        {
            // Next() is never negative, so the sign bit is drawn separately and shifted into bit
            // 31. Working on raw bits also reaches subnormals, NaN and infinities, which drawing
            // numbers from a range would hardly hit.
            var f = BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31));
            Assert.Equal(FormerFloat(f), Between(new SysLogDetail { screenDpi = f }.ToJson(), "screenDpi", "targetFrameRate"));
        }
    }
}
