/*
 * Pins the JSON layer: the exact text it writes, the trees it parses, the mapping of trees onto
 * typed members, and which bad inputs throw and which are logged and replaced by a default. Tests
 * either compare serialised text with a literal or read a literal into a fixture class such as
 * Holder or SafeHolder and check its members. Logged errors are read back through the context,
 * which is created anew for each test. The order of setup matters, because the JSON injection is
 * registered in the service provider that the context resets.
 */
using System.Numerics;
using Engine;

namespace Tarnel.Tests.Data;

[Collection("Engine")]
public sealed class JsonTests : IDisposable
{
    private readonly DataTestContext _ctx = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the context has already reset the
    /// service provider and this registration stays in place.
    /// </summary>
    public JsonTests() => ServiceProvider.RegisterSingleton<ITarnelJsonInjection>(new EngineJsonInjection());

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Has one member for each kind of value the writer treats differently. The expected text lists
    /// the property Auto first and then the fields in declaration order, so moving a field changes
    /// that literal.
    /// </summary>
    public class Holder
    {
        public string? Text;
        public double Number;
        public float Ratio;
        public DateTime When;
        public byte[]? Bytes;
        public SafeInt Secret;
        public SafeFloat SecretRatio;
        public Vector3 Position;
        [NonSerialized] public int Ignored;
        public int Speed_Player;
        public List<Item>? Items;
        public Item? Child;
        public int Auto { get; set; }
        public const int Constant = 3;
    }

    public class Item
    {
        public int Id;
        public string Name = "";
    }

    [Fact]
    public void Writer_conventions()
    {
        var h = new Holder
        {
            Text = "q\"b\\s\r\n\té☃", Number = double.NaN, Ratio = float.PositiveInfinity,
            When = new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc), Bytes = [1, 2, 3], Secret = new SafeInt(-9),
            SecretRatio = new SafeFloat(0.5f), Position = new Vector3(1, 2.5f, 0), Ignored = 4, Auto = 6,
        };
        // NaN and infinity have no JSON number form and are written as strings, bytes 1, 2, 3
        // become the Base64 text AQID, and characters outside ASCII are escaped. Null members are
        // still written, while the NonSerialized field and the constant are left out.
        var json = JsonUtil.Serialize(h);
        Assert.Equal("{\"Auto\":6,\"Text\":\"q\\\"b\\\\s\\r\\n\\t\\u00E9\\u2603\",\"Number\":\"NaN\",\"Ratio\":\"Infinity\"," +
                     "\"When\":\"2021-03-04T05:06:07Z\",\"Bytes\":\"AQID\",\"Secret\":-9,\"SecretRatio\":0.5," +
                     "\"Position\":{\"x\":1,\"y\":2.5,\"z\":0},\"Speed_Player\":0,\"Items\":null,\"Child\":null}", json);
        Assert.NotNull(JsonObject.Parse(json)); // stays valid JSON
    }

    [Fact]
    public void Text_holding_a_json_object_is_nested_other_texts_stay_strings()
    {
        // A string whose content parses as a JSON object is embedded as that object. Broken JSON
        // and a valid array both stay quoted strings.
        Assert.Equal("{\"Id\":0,\"Name\":{\"a\":[1,\"x\"]}}", JsonUtil.Serialize(new Item { Name = "{\"a\":[1,\"x\"]}" }));
        Assert.Equal("{\"Id\":0,\"Name\":\"{not json}\"}", JsonUtil.Serialize(new Item { Name = "{not json}" }));
        Assert.Equal("{\"Id\":0,\"Name\":\"[1,2]\"}", JsonUtil.Serialize(new Item { Name = "[1,2]" }));
    }

    /// <summary>
    /// Lenient parsers accept many of these forms: bare or single-quoted keys, a trailing comma, a
    /// comment, NaN, a leading zero, a raw line break. Embedding one unquoted would make the whole
    /// output invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("{a:1}")]
    [InlineData("{'a':1}")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{/*c*/}")]
    [InlineData("{\"a\":NaN}")]
    [InlineData("{\"a\":01}")]
    [InlineData("{\"a\":\"x\ny\"}")]
    public void Text_that_is_only_loosely_json_stays_a_string(string text)
    {
        var json = JsonUtil.Serialize(new Item { Name = text });
        Assert.StartsWith("{\"Id\":0,\"Name\":\"", json);
        // System.Text.Json is strict by default, so it checks independently that the output is
        // valid and that the text comes back unchanged.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal(text, doc.RootElement.GetProperty("Name").GetString());
    }

    [Theory]
    [InlineData("\\u00E9", "é")]
    [InlineData("a\\u0022b", "a\\u0022b")] // a quote stays escaped
    [InlineData("\\\\u00E9", "\\\\u00E9")] // an escaped backslash is not an escape
    [InlineData("\\u000A\\n", "\\u000A\\n")]
    [InlineData("\\u12G4", "\\u12G4")]
    [InlineData("\\uD83D\\uDE00", "😀")]
    public void Unicode_escapes_are_undone_where_json_stays_valid(string input, string expected) =>
        Assert.Equal(expected, JsonUtil.JsonUnicodeToUTF8(input));

    [Fact]
    public void Typed_reads_of_tree_nodes()
    {
        var tree = JsonUtil.Deserialize("{\"big\":4294967297,\"f\":2.5,\"s\":\"2021-03-04T05:06:07.123Z\",\"l\":[1,2],\"n\":null,\"e\":\"Friday\"}");
        // 4294967297 is 2^32 + 1, and the int read keeps the low 32 bits, giving 1 without an
        // error.
        Assert.Equal(1, tree["big"]!.TryGetValue<int>());
        Assert.Equal(4294967297L, tree["big"]!.TryGetValue<long>());
        Assert.Equal(2.5, tree["f"]!.TryGetValue<double>());
        Assert.Equal(2.0, tree["big"]!.TryGetValue<double>() - 4294967295.0);
        Assert.Equal(DayOfWeek.Friday, tree["e"]!.TryGetValue<DayOfWeek>());
        // The abstract Enum type has no names to match against, so the read logs an error and
        // returns null; the concrete DayOfWeek above works.
        Assert.Null(tree["e"]!.TryGetValue<Enum>());
        Assert.Contains("Please get concrete enum type, not abstract enum", _ctx.Lines(LogType.Error));
        var when = tree["s"]!.TryGetValue<DateTime>().ToUniversalTime();
        Assert.Equal(new DateTime(2021, 3, 4, 5, 6, 7, 123, DateTimeKind.Utc), when);
        Assert.Equal("2021-03-04T05:06:07.123Z", tree["s"]!.TryGetValue<string>());
        Assert.Equal([1, 2], tree["l"]!.TryGetValue<int[]>()!);
        // A JSON null read as a value type gives that type's default.
        Assert.Equal(0, tree["n"]!.TryGetValue<int>());
        Assert.Equal(JsonElementType.Long, tree["big"]!.ElementType);
        Assert.Equal(2, tree["l"]!.Cast<JsonObject>().Count());
        Assert.Equal("[1,2]", tree["l"]!.ToString());
    }

    [Fact]
    public void Mapping_matches_lower_case_keys_and_builds_members()
    {
        // Keys match members whatever their case, so SPEED_PLAYER fills Speed_Player, but the
        // underscore has to be there: speed-player matches nothing. The missing z stays 0, the
        // NonSerialized member stays 0 although the text sets it, and the unknown key is skipped.
        var json = "{\"SPEED_PLAYER\":7,\"text\":\"t\",\"number\":3,\"secret\":41,\"secretratio\":0.25,\"position\":{\"x\":1,\"y\":2.5}," +
                   "\"items\":[{\"id\":1,\"name\":\"a\"},{\"id\":2}],\"child\":{\"id\":9},\"when\":\"2021-03-04T05:06:07Z\",\"auto\":5," +
                   "\"bytes\":\"AQID\",\"ignored\":3,\"unknown\":1}";
        var h = JsonUtil.Deserialize<Holder>(json)!;
        Assert.Equal(7, h.Speed_Player);
        Assert.Equal("t", h.Text);
        Assert.Equal(3.0, h.Number);
        Assert.Equal(41, h.Secret.GetValue());
        Assert.Equal(0.25f, h.SecretRatio.GetValue());
        Assert.Equal(new Vector3(1, 2.5f, 0), h.Position);
        Assert.Equal([1, 2], h.Items!.Select(i => i.Id));
        Assert.Equal(9, h.Child!.Id);
        Assert.Equal(new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc), h.When.ToUniversalTime());
        Assert.Equal(5, h.Auto);
        Assert.Equal(new byte[] { 1, 2, 3 }, h.Bytes);
        Assert.Equal(0, h.Ignored);
        Assert.Equal(0, JsonUtil.Deserialize<Holder>("{\"speed-player\":7}")!.Speed_Player);
    }

    [Fact]
    public void Round_trip_through_writer_and_mapper()
    {
        var h = new Holder { Text = "é\"", Number = double.NaN, Secret = new SafeInt(int.MinValue), Items = [new Item { Id = 3, Name = "n" }] };
        // NaN leaves as the string "NaN" and must be turned back into a double. int.MinValue tests
        // the edge of the range through SafeInt.
        var back = JsonUtil.Deserialize<Holder>(JsonUtil.Serialize(h))!;
        Assert.Equal("é\"", back.Text);
        Assert.True(double.IsNaN(back.Number));
        Assert.Equal(int.MinValue, back.Secret.GetValue());
        Assert.Equal("n", back.Items![0].Name);
    }

    [Fact]
    public void Engine_values_with_wrong_member_kinds_log_and_fall_back()
    {
        var v = JsonUtil.Deserialize("{\"x\":\"1\",\"y\":2.5}").TryGetValue<Vector3>();
        // x holds a string, which is logged and read as -1, while the absent z gives 0.
        Assert.Equal(new Vector3(-1, 2.5f, 0), v);
        Assert.Contains("not supported this type: String", _ctx.Lines(LogType.Error));
        var c = JsonUtil.Deserialize<Color32>("{\"r\":300,\"g\":1.5,\"b\":2,\"a\":255}");
        // 300 wraps to a byte as 300 - 256 = 44. The fractional 1.5 is not truncated to 1 but
        // gives 0.
        Assert.Equal(new Color32(44, 0, 2, 255), c);
        var box = JsonUtil.Deserialize<Bounds>(JsonUtil.Serialize(new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6))));
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6)), box);
    }

    [Fact]
    public void Unsupported_member_type_logs_and_stores_null()
    {
        var r = JsonUtil.Deserialize<WithDelegate>("{\"callback\":\"x\",\"n\":2}")!;
        // The unsupported member becomes null and mapping carries on, so N after it is still
        // filled.
        Assert.Null(r.Callback);
        Assert.Equal(2, r.N);
        Assert.Contains("Your class is unsupported: Action. Pls register with JsonObject.RegisterCustomType().", _ctx.Lines(LogType.Error));
    }

    public class WithDelegate
    {
        public Action? Callback;
        public int N;
    }

    [Fact]
    public void Depth_and_circular_references()
    {
        var node = new Node();
        // The node refers to itself. By default that ends in an exception; with
        // InlineCircularReferences off, the repeated reference is written as null.
        node.Next = node;
        Assert.Throws<InvalidOperationException>(() => JsonUtil.Serialize(node));
        var option = new JsonOption { InlineCircularReferences = false };
        Assert.Equal("{\"Next\":null}", JsonUtil.Serialize(node, option));
        // The option object itself, not a copy, is kept in a static member after the call.
        Assert.Same(option, JsonObject.LastParam);
    }

    public class Node
    {
        public Node? Next;
    }

    [Fact]
    public void Dates_stay_texts_and_format_reindents()
    {
        var map = (Dictionary<string, object?>)JsonObject.Parse("{\"d\":\"2021-03-04T05:06:07Z\"}")!;
        // Newtonsoft turns date-like strings into DateTime by default; here the text has to stay
        // as it was, and only a typed read converts it.
        Assert.IsType<string>(map["d"]);
        // The comma and brace inside the quoted "x,{" must not cause a line break, and an empty
        // object stays on one line.
        Assert.Equal("{\n  \"a\": [\n    1,\n    \"x,{\"\n  ],\n  \"b\": {}\n}", JsonUtil.SerializeFormat("{\"a\":[1,\"x,{\"],\"b\":{}}"));
        // Text after the root value is a parse error, not ignored.
        Assert.Throws<Newtonsoft.Json.JsonReaderException>(() => JsonUtil.Deserialize("{\"a\":1} x"));
    }

    [Fact]
    public void Record_json_and_reflection_helpers()
    {
        var rec = new Rec { Score = 3 };
        Assert.Equal("{\"Score\":3}", rec.ToJson());
        // SetMemberValue returns the value held before, 3, and the next read shows the new 8.
        Assert.Equal(3, rec.SetMemberValue("Score", 8));
        Assert.Equal(8, rec.GetMemberValue("Score"));
        Assert.Equal("MemberName 'Nope' not found!", Assert.Throws<MissingMemberException>(() => rec.GetMemberValue("Nope")).Message);
        Assert.Equal("abc", " a\tb\nc ".RemoveWhitespace());
        // An already parsed dictionary is accepted as well; the key matches regardless of case and
        // the long 8 is narrowed to the int field.
        Assert.Equal(8, JsonUtil.Deserialize<Rec>(new Dictionary<string, object?> { ["score"] = 8L })!.Score);
    }

    /// <summary>
    /// Target for the Safe wrappers, engine structs and stricter types. Other is a plain int that
    /// shows whether mapping went on past a bad member.
    /// </summary>
    public class SafeHolder
    {
        public SafeString? Name;
        public SafeInt Count;
        public SafeBool On;
        public SafeFloat Ratio;
        public char Letter;
        public Vector3 Where;
        public Bounds Box;
        public System.Collections.Hashtable? Table;
        public DateTime When;
        public int Other;
    }

    [Fact]
    public void Safe_members_read_plain_values_into_new_holders()
    {
        // Name starts out null, so the mapper has to create the SafeString itself. Writing the
        // holder gives the plain values again, not the wrapper's inner fields.
        var h = JsonUtil.Deserialize<SafeHolder>("{\"name\":\"ann\",\"count\":3,\"on\":true,\"ratio\":0.5,\"other\":4}")!;
        Assert.Equal("ann", h.Name!.GetValue());
        Assert.Equal(3, h.Count.GetValue());
        Assert.True(h.On.GetValue());
        Assert.Equal(0.5f, h.Ratio.GetValue());
        Assert.Equal(4, h.Other);
        Assert.StartsWith("{\"Name\":\"ann\",\"Count\":3,", JsonUtil.Serialize(h));
    }

    /// <summary>
    /// The kind of value is accepted but its content is not: a date outside the expected forms, a
    /// table entry that is no object with a non-null "k", an empty text for a char, or a number
    /// beyond the int range. Each one aborts the whole read.
    /// </summary>
    [Theory]
    [InlineData("{\"when\":\"2021-03-04\"}")] // shorter than the full form
    [InlineData("{\"when\":\"2021-03-04T05:06:07.12\"}")] // a fraction without its three digits
    [InlineData("{\"when\":\"2021-13-45T05:06:07Z\"}")]
    [InlineData("{\"table\":[{\"v\":1}]}")] // an entry without "k"
    [InlineData("{\"table\":[{\"k\":null,\"v\":1}]}")]
    [InlineData("{\"table\":[null]}")]
    [InlineData("{\"table\":[3]}")]
    [InlineData("{\"letter\":\"\"}")]
    [InlineData("{\"count\":\"abc\"}")]
    [InlineData("{\"other\":\"abc\"}")]
    [InlineData("{\"other\":1e300}")]
    public void Malformed_members_are_cast_errors(string json) =>
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize<SafeHolder>(json));

    /// <summary>
    /// The second argument is the .NET type name of the parsed node, which the log message ends
    /// with: whole numbers parse as Int64, arrays as List`1 and objects as Dictionary`2.
    /// </summary>
    [Theory]
    [InlineData("{\"where\":5,\"other\":1}", "Int64")]
    [InlineData("{\"where\":\"up\",\"other\":1}", "String")]
    [InlineData("{\"box\":[1,2],\"other\":1}", "List`1")]
    [InlineData("{\"name\":{\"a\":1},\"other\":1}", "Dictionary`2")]
    [InlineData("{\"count\":[1],\"other\":1}", "List`1")]
    public void Engine_and_safe_members_given_another_kind_log_and_keep_their_default(string json, string kind)
    {
        var h = JsonUtil.Deserialize<SafeHolder>(json)!;
        // The key comes after the bad member in the text, so 1 here proves that the read did not
        // stop there.
        Assert.Equal(1, h.Other);
        Assert.Equal(default, h.Where);
        Assert.Equal(default, h.Box);
        Assert.Null(h.Name);
        Assert.Equal(0, h.Count.GetValue());
        Assert.Contains("not supported this type: " + kind, _ctx.Lines(LogType.Error));
    }

    [Fact]
    public void Top_level_reads_give_parse_or_cast_errors_or_a_logged_default()
    {
        // At the top level the engine structs log and return their default, but an object read as
        // SafeString throws, although the same mismatch in a member is only logged.
        Assert.Equal(default, JsonUtil.Deserialize<Vector3>("5"));
        Assert.Equal(default, JsonUtil.Deserialize<Bounds>("[1,2]"));
        Assert.Equal(2, _ctx.Lines(LogType.Error).Count(l => l.StartsWith("not supported this type: ", StringComparison.Ordinal)));
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize<DateTime>("\"2021\""));
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize<SafeString>("{\"a\":1}"));
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize("{\"a\":1}").TryGetValue<SafeString>());
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize("[{\"k\":null}]").TryGetValue<System.Collections.Hashtable>());
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize("\"Nine\"").TryGetValue<DayOfWeek>());
        Assert.Throws<InvalidCastException>(() => JsonUtil.Deserialize("\"not base64!\"").TryGetValue<byte[]>());
        // Text that ends too early fails in the parser, so its own exception type arrives instead
        // of a cast error.
        Assert.Throws<Newtonsoft.Json.JsonReaderException>(() => JsonUtil.Deserialize<SafeHolder>("{\"name\":"));
    }

    /// <summary>
    /// Surplus closers each start a new line and the depth stays at zero, so the next opener
    /// indents by two spaces as usual. Brackets are not matched by kind: in the first case ] closes
    /// the level that { opened.
    /// </summary>
    [Theory]
    [InlineData("}}{\"a\":1]", "\n}\n}{\n  \"a\": 1\n]")]
    [InlineData("]]],[{", "\n]\n]\n],\n[\n  {\n    ")]
    public void Unbalanced_text_is_indented_as_far_as_it_goes(string text, string expected) =>
        Assert.Equal(expected, JsonUtil.SerializeFormat(text));

    [Fact]
    public void Seeded_fuzz_of_the_json_entry_points_finds_nothing()
    {
        // The seed is a constant, and a failure message lists at most the first five findings.
        var fuzz = new Tarnel.Fuzz.JsonFuzzer(20261224);
        fuzz.Run(4000);
        Assert.True(fuzz.Findings.Count == 0, string.Join("\n", fuzz.Findings.Take(5)));
    }

    [Serializable]
    public class Rec : AbstractData
    {
        public int Score;
    }
}
