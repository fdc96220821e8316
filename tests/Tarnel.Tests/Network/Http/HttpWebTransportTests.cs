/*
 * Checks the web facade and its default transport end to end: how data and headers are encoded,
 * how answers, errors and progress reach the callbacks, and when a request starts. A test queues
 * requests on ModuleHandler.Web, then runs frames through HttpTestContext until the callbacks have
 * set its local variables. The loopback server's recorded requests show what was sent, and
 * HttpErrors shows what the global error event reported. The facade, settings and client pool are
 * static, so each test gets a new context, and disposing it resets the runtime.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Tarnel.Tests.Network.Http;

[Collection("Engine")]
public sealed class HttpWebTransportTests : IDisposable
{
    private readonly HttpTestContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Decoding target for the typed calls. The test bodies use lower-case names such as "name", so
    /// member matching has to ignore case.
    /// </summary>
    public sealed class Score
    {
        public string? Name;
        public int Value;
    }

    private LoopbackHttpServer Server => _ctx.Server;

    /// <summary>Sends through the facade and runs frames until the text callback came.</summary>
    private (HttpResult Result, string Text) SendText(string url, Dictionary<string, object?>? data = null,
        HttpMethod method = HttpMethod.GET, HttpEncoding encoding = HttpEncoding.Unicode)
    {
        (HttpResult, string)? answer = null;
        // Both callback arguments are stored as one tuple, so a non-null answer means the call has
        // completed, even if the text itself is empty.
        ModuleHandler.Web.SendUrl(url, (r, t) => answer = (r, t), null, data, method, encoding);
        _ctx.RunUntil(() => answer != null);
        return answer!.Value;
    }

    /// <summary>
    /// Expected raw URLs. An empty dictionary adds no "?", a space becomes %20, and "é" becomes its
    /// two UTF-8 bytes, %C3%A9. Reserved characters are escaped in keys as well as values, and 1.5
    /// keeps its dot.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, string> Queries => new()
    {
        { "no data", null, "/q" },
        { "empty data", new Dictionary<string, object?>(), "/q" },
        { "text and number", new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x y" }, "/q?a=1&b=x%20y" },
        { "reserved characters", new Dictionary<string, object?> { ["k&=?"] = "é/+", ["f"] = 1.5 }, "/q?k%26%3D%3F=%C3%A9%2F%2B&f=1.5" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void A_get_sends_its_data_as_a_percent_encoded_query(string _, Dictionary<string, object?>? data, string rawUrl)
    {
        var (result, _) = SendText(Server.Url("q"), data);

        Assert.Null(result.error);
        var received = Assert.Single(Server.Requests);
        Assert.Equal("GET", received.Method);
        // Compares the undecoded URL, because a decoded one would hide a difference in escaping.
        Assert.Equal(rawUrl, received.RawUrl);
        Assert.Empty(received.Body);
    }

    [Fact]
    public void A_post_without_data_sends_one_guid_form_field_and_with_data_its_fields()
    {
        SendText(Server.Url("p"), method: HttpMethod.POST);
        SendText(Server.Url("p"), new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x y" }, HttpMethod.POST);

        // SendText waits for its answer, so the two requests are recorded in the order they were
        // sent and can be told apart by index.
        var requests = Server.Requests;
        Assert.All(requests, r => Assert.Equal("POST", r.Method));
        Assert.All(requests, r => Assert.Equal("/p", r.RawUrl));
        Assert.StartsWith("application/x-www-form-urlencoded", requests[0].Headers["Content-Type"]);
        Assert.Matches(new Regex("^tn_post_id=[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), requests[0].BodyText);
        // Form bodies write a space as "+", unlike the query strings, which use %20.
        Assert.Equal("a=1&b=x+y", requests[1].BodyText);
    }

    [Fact]
    public void A_post_with_bytes_sends_a_multipart_form_with_the_bytes_as_a_file_field()
    {
        // The byte array among the values is what turns the form from URL-encoded into multipart.
        SendText(Server.Url("up"), new Dictionary<string, object?> { ["name"] = "n", ["file"] = new byte[] { 1, 2, 250 } }, HttpMethod.POST);

        var received = Assert.Single(Server.Requests);
        Assert.StartsWith("multipart/form-data", received.Headers["Content-Type"]);
        var body = received.Body;
        Assert.Contains("name=file", received.BodyText);
        // Searches the raw body, because byte 250 is not valid UTF-8 and might not survive
        // conversion to text.
        Assert.True(body.AsSpan().IndexOf(new byte[] { 1, 2, 250 }) >= 0);
    }

    [Theory]
    [InlineData(HttpEncoding.UTF8, HttpMethod.POST_RAW, "POST")]
    [InlineData(HttpEncoding.Unicode, HttpMethod.POST_RAW, "POST")]
    [InlineData(HttpEncoding.UTF8, HttpMethod.PUT, "PUT")]
    public void Raw_posts_and_puts_send_the_data_as_json(HttpEncoding encoding, HttpMethod method, string wireMethod)
    {
        SendText(Server.Url("raw"), new Dictionary<string, object?> { ["name"] = "é" }, method, encoding);

        var received = Assert.Single(Server.Requests);
        Assert.Equal(wireMethod, received.Method);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        var body = received.Body;
        if (encoding == HttpEncoding.UTF8)
        {
            Assert.True(body.AsSpan().IndexOf(new byte[] { 0xC3, 0xA9 }) >= 0, "é as UTF-8 bytes: " + received.BodyText);
            Assert.DoesNotContain("\\u", received.BodyText);
        }
        else
        {
            // Ignores case because the hex digits of a JSON escape may be written either way.
            Assert.Contains("\\u00e9", received.BodyText, StringComparison.OrdinalIgnoreCase);
        }
        // Whichever form was sent, decoding has to give back the same character.
        Assert.Equal("é", JsonUtil.Deserialize(received.BodyText)["name"]!.ToString());
    }

    [Fact]
    public void A_raw_post_without_data_also_carries_the_post_id()
    {
        SendText(Server.Url("raw"), method: HttpMethod.POST_RAW);

        var received = Assert.Single(Server.Requests);
        // With no data the generated id becomes the one member of a JSON object; 36 characters is
        // the length of a GUID with hyphens.
        Assert.Matches("^\\{\"tn_post_id\":\"[0-9a-f-]{36}\"\\}$", received.BodyText);
    }

    [Fact]
    public void Common_headers_are_sent_and_a_callers_content_type_wins()
    {
        ModuleHandler.Web.SetHeader("Content-Type", "application/vnd.tn+json");
        ModuleHandler.Web.SetHeader("X-Game", "hoops");
        // Three sends follow the life of the common headers: both set, one removed, then cleared.
        // After the clear, the default application/json comes back.
        SendText(Server.Url("raw"), new Dictionary<string, object?> { ["a"] = 1 }, HttpMethod.POST_RAW);
        ModuleHandler.Web.RemoveHeader("X-Game");
        // Removing a header that was not set must pass without an exception.
        ModuleHandler.Web.RemoveHeader("missing");
        SendText(Server.Url("raw"), new Dictionary<string, object?> { ["a"] = 1 }, HttpMethod.POST_RAW);
        ModuleHandler.Web.ClearHeader();
        SendText(Server.Url("raw"), new Dictionary<string, object?> { ["a"] = 1 }, HttpMethod.POST_RAW);

        var requests = Server.Requests;
        Assert.Equal("application/vnd.tn+json", requests[0].Headers["Content-Type"]);
        Assert.Equal("hoops", requests[0].Headers["X-Game"]);
        Assert.False(requests[1].Headers.ContainsKey("X-Game"));
        Assert.Equal("application/json", requests[2].Headers["Content-Type"]);
    }

    [Fact]
    public void The_common_headers_are_read_when_the_request_starts()
    {
        var web = ModuleHandler.Web;
        web.SetHeader("X-Round", "1");
        string? text = null;
        web.SendUrl(Server.Url("h"), (_, t) => text = t, null);
        // Overwrites the value while the request is still queued. The next frame starts the
        // request with "2", and the "3" set afterwards comes too late for it.
        web.SetHeader("X-Round", "2");
        _ctx.Host.Frame();
        web.SetHeader("X-Round", "3");
        _ctx.RunUntil(() => text != null);

        Assert.Equal("2", Assert.Single(Server.Requests).Headers["X-Round"]);
    }

    [Fact]
    public void A_delete_with_data_is_a_get_of_the_bare_url()
    {
        // The data is dropped altogether: it appears neither in the body nor as a query.
        SendText(Server.Url("item/7"), new Dictionary<string, object?> { ["a"] = 1 }, HttpMethod.DELETE);

        var received = Assert.Single(Server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/item/7", received.RawUrl);
    }

    [Fact]
    public void An_error_body_with_a_list_gives_each_element_and_a_newline_and_raises_the_http_error()
    {
        Server.Reply("missing", 404, "{\"error\":[\"a\",\"b\"]}");
        (HttpResult Result, Score? Value)? answer = null;
        ModuleHandler.Web.SendUrl<Score>(Server.Url("missing"), (r, v) => answer = (r, v), null);
        _ctx.RunUntil(() => answer != null);

        // A list is joined with a newline after each element, the last one included, while origin
        // keeps the body as received.
        Assert.Equal("a\nb\n", answer!.Value.Result.error);
        Assert.Equal(404, answer.Value.Result.statusCode);
        Assert.Equal("{\"error\":[\"a\",\"b\"]}", answer.Value.Result.origin);
        Assert.Null(answer.Value.Value);
        // The failure reaches both the caller's callback and the global error event, which fires
        // once.
        var reported = Assert.Single(_ctx.HttpErrors);
        Assert.Equal(404, reported.statusCode);
    }

    /// <summary>
    /// A string is used as it is and an object as its compact JSON. If the entry is absent or null,
    /// or the body does not parse, the transport's status line remains as the error.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":\"locked\"}", "locked")]
    [InlineData("{\"error\":{\"code\":3}}", "{\"code\":3}")]
    [InlineData("{\"message\":\"x\"}", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("{\"error\":null}", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("{not json}", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("plain", "HTTP/1.1 500 Internal Server Error")]
    public void The_error_text_comes_from_the_bodys_error_entry_or_stays_the_transports(string body, string error)
    {
        Server.Reply("fail", 500, body);

        var (result, text) = SendText(Server.Url("fail"));

        Assert.Equal(error, result.error);
        Assert.Equal(500, result.statusCode);
        // The text callback receives the body untouched even though the request failed.
        Assert.Equal(body, text);
    }

    [Fact]
    public void A_201_is_decoded_for_the_callback_and_still_reported_as_an_http_error()
    {
        // No error and a status other than 200 are separate matters: the 201 has a null error and
        // a decoded value, yet still appears among the reported errors.
        Server.Reply("made", 201, "{\"name\":\"dunk\",\"value\":3}", headers: new() { ["X-Id"] = "9" });
        Server.Reply("ok", 200, "[{\"name\":\"a\",\"value\":1},{\"name\":\"b\",\"value\":2}]");
        (HttpResult Result, Score? Value, bool OnMain)? made = null;
        (HttpResult Result, List<Score>? Value)? list = null;

        // Notes the thread inside the callback, because checking it after the wait would say
        // nothing about where the callback ran.
        ModuleHandler.Web.SendUrl<Score>(Server.Url("made"), (r, v) => made = (r, v, MainThread.IsMainThread), null);
        // The explicit parameter types select the overload that decodes a list; with untyped
        // parameters the call could not be told from the single-value one.
        ModuleHandler.Web.SendUrl<Score>(Server.Url("ok"), (HttpResult r, List<Score>? v) => list = (r, v), null);
        _ctx.RunUntil(() => made != null && list != null);

        Assert.True(made!.Value.OnMain);
        Assert.Null(made.Value.Result.error);
        Assert.Equal(201, made.Value.Result.statusCode);
        Assert.Equal("9", made.Value.Result.responseHeader["X-Id"]);
        Assert.Equal("dunk", made.Value.Value!.Name);
        Assert.Equal(3, made.Value.Value.Value);
        Assert.Equal(["a", "b"], list!.Value.Value!.Select(s => s.Name));
        Assert.Equal(201, Assert.Single(_ctx.HttpErrors).statusCode);
    }

    [Fact]
    public void A_body_that_is_no_json_decodes_to_none_and_empty_bodies_too()
    {
        Server.Reply("text", 200, "not json", "text/plain");
        Server.Reply("empty", 200, "");
        var values = new List<Score?>();
        ModuleHandler.Web.SendUrl<Score>(Server.Url("text"), (_, v) => values.Add(v), null);
        ModuleHandler.Web.SendUrl<Score>(Server.Url("empty"), (_, v) => values.Add(v), null);
        _ctx.RunUntil(() => values.Count == 2);

        // A body that cannot be decoded gives null and is not a failure: the status is 200, so
        // nothing is reported either. Both values are null, so the order in which the two answers
        // arrive does not matter.
        Assert.All(values, Assert.Null);
        Assert.Empty(_ctx.HttpErrors);
    }

    [Theory]
    [InlineData("closed port")]
    [InlineData("no url")]
    [InlineData("bad scheme")]
    public void A_closed_port_or_a_bad_url_answers_status_0_with_an_error(string kind)
    {
        // The port was free a moment ago, so a connection to it should be refused. The other two
        // URLs cannot be used for an HTTP request at all.
        var url = kind switch
        {
            "closed port" => $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/x",
            "no url" => "not a url",
            _ => "ftp://127.0.0.1/x",
        };
        (HttpResult Result, byte[]? Bytes)? answer = null;
        ModuleHandler.Web.GetByte(url, (r, b) => answer = (r, b), null);
        _ctx.RunUntil(() => answer != null);

        Assert.Equal(0, answer!.Value.Result.statusCode);
        Assert.False(string.IsNullOrEmpty(answer.Value.Result.error));
        // The byte callback gets an empty array on failure, not null.
        Assert.Empty(answer.Value.Bytes!);
        Assert.Equal(0, Assert.Single(_ctx.HttpErrors).statusCode);
    }

    /// <summary>
    /// With limit 0 the 302 is treated as a failure with status 0, and the target is not contacted.
    /// With limit 1 the single hop is allowed and the target's 200 is returned.
    /// </summary>
    [Theory]
    [InlineData(0, 302, 0)]
    [InlineData(1, 200, 1)]
    public void Redirects_are_followed_only_within_the_requests_limit(int limit, int status, int targetHits)
    {
        Server.Reply("from", 302, "", headers: new() { ["Location"] = Server.Url("to") });
        Server.Reply("to", 200, "{\"name\":\"there\"}");
        IHttpResponse? answer = null;
        var request = new HttpRequest("", null, null) { CustomUrl = Server.Url("from"), RedirectLimit = limit, OnResponse = r => answer = r };

        // Request hands back the object it was given, so a caller can keep using that reference.
        Assert.Same(request, ModuleHandler.Web.Request(request));
        _ctx.RunUntil(() => answer != null);

        Assert.Equal(status, answer!.Status);
        Assert.Equal(status != 200, !string.IsNullOrEmpty(answer.Error));
        Assert.Equal(targetHits, Server.Requests.Count(r => r.Path == "/to"));
    }

    [Fact]
    public void Progress_is_reported_in_whole_percentages_from_0_to_100()
    {
        var body = new string('x', 256 * 1024);
        // Sixteen chunks of 16 KiB with 15 ms between them stretch the download over roughly a
        // quarter of a second, so frames can observe values between 0 and 100.
        Server.Reply("big", 200, body, "text/plain", chunks: 16, chunkDelayMs: 15);
        var progress = new List<int>();
        byte[]? bytes = null;
        ModuleHandler.Web.GetByte(Server.Url("big"), (_, b) => bytes = b, p => progress.Add(p));
        _ctx.RunUntil(() => bytes != null);

        Assert.Equal(body.Length, bytes!.Length);
        Assert.Equal(0, progress[0]);
        Assert.Equal(100, progress[^1]);
        Assert.True(progress.Count > 2, "intermediate values: " + string.Join(",", progress));
        // Sorted and free of repeats together mean that the percentages rise strictly.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(progress.Distinct(), progress);
    }

    [Fact]
    public void Send_calls_the_server_modes_url_for_a_relative_path_and_a_http_path_as_it_is()
    {
        var got = new List<BaseEntity?>();
        ModuleHandler.Web.Send<BaseEntity>("api/ping", (_, v) => got.Add(v), null);
        ModuleHandler.Web.Send<BaseEntity>(Server.Url("direct"), (_, v) => got.Add(v), null);
        _ctx.RunUntil(() => got.Count == 2);

        // Both requests are under way together and may arrive in either order, so the paths are
        // sorted before the comparison.
        Assert.Equal(["/api/ping", "/direct"], Server.Requests.Select(r => r.Path).Order());
        Assert.All(got, Assert.NotNull);
    }

    [Fact]
    public void A_request_starts_after_the_end_of_the_frame_and_a_worker_may_start_one()
    {
        // Completes a frame first, so the request is queued between frames.
        _ctx.Host.Frame();
        var web = ModuleHandler.Web;
        string? first = null;
        web.SendUrl(Server.Url("m"), (_, t) => first = t, null);
        // Real time passes without a frame, which shows that the start is tied to the frame and
        // not to a timer.
        Thread.Sleep(100);
        Assert.Empty(Server.Requests);
        _ctx.RunUntil(() => first != null);

        string? text = null;
        // Calls the facade from another thread. The call must return without waiting for a frame,
        // since none runs until after the join.
        var worker = new Thread(() => web.SendUrl(Server.Url("w"), (_, t) => text = t, null));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Thread.Sleep(100);
        // The count is still one, from the first request: the worker's request waits for the next
        // frame like one made on the main thread.
        Assert.Single(Server.Requests);

        _ctx.RunUntil(() => text != null);
        Assert.Equal("{}", text);
    }

    [Fact]
    public void Changing_the_distribution_points_relative_paths_at_the_new_server()
    {
        using var other = new LoopbackHttpServer();
        var second = new Distributor("Production") { urlWeb = "127.0.0.1", portWeb = other.Port };
        AppSetting.Instance.distributors.Add(second);
        // Creates the facade while the old distribution is active, so the test covers an existing
        // facade being redirected and not one built after the change.
        _ = ModuleHandler.Web;

        // Index 1 is the distributor just appended behind the existing one.
        TarnelApplication.ChangeDistribute(1);
        BaseEntity? got = null;
        // A separate flag marks completion, because a null entity would otherwise look like a
        // missing answer.
        bool done = false;
        ModuleHandler.Web.Send<BaseEntity>("api/ping", (_, v) => { got = v; done = true; }, null);
        _ctx.RunUntil(() => done);

        Assert.Empty(Server.Requests);
        Assert.Equal("/api/ping", Assert.Single(other.Requests).Path);
    }

    [Fact]
    public void Clients_are_reused_per_redirect_limit_and_pinned_key()
    {
        int answers = 0;
        // Counts answers of whatever outcome, so the waits below depend on completion and not on
        // success.
        void Send(int limit) => ModuleHandler.Web.Request(new HttpRequest("", null, null)
            { CustomUrl = Server.Url("r"), RedirectLimit = limit, OnResponse = _ => answers++ });

        Send(0);
        Send(0);
        Send(2);
        _ctx.RunUntil(() => answers == 3);
        // Three requests but two distinct limits, 0 and 2, make two clients. The exact number
        // relies on the pool being empty when the test starts.
        Assert.Equal(2, HttpClientPool.Count);

        ModuleHandler.Web.Certificate_Public_Key = "ABCD";
        // The limit is 0 again, but the new key makes a different combination, so a third client
        // is added next to the two existing ones.
        Send(0);
        _ctx.RunUntil(() => answers == 4);
        Assert.Equal(3, HttpClientPool.Count);
    }

    [Fact]
    public void Verbose_logs_mask_secret_headers_and_fields_and_unlogged_requests_write_nothing()
    {
        AppSetting.EnableVerboseLog = true;
        var log = new Core.LogRecorder();
        // The secret values share the word "sekret", so one search over the log covers headers and
        // query fields alike.
        ModuleHandler.Web.SetHeader("Authorization", "Bearer sekret-1");
        ModuleHandler.Web.SetHeader("Cookie", "sid=sekret-2");
        ModuleHandler.Web.SetHeader("X-Game", "hoops");
        SendText(Server.Url("g"), new Dictionary<string, object?> { ["user"] = "bo", ["password"] = "sekret-3", ["api_key"] = "sekret-4" });

        var lines = string.Join("\n", log.Lines.Select(l => l.Message));
        Assert.Contains("HttpRequest", lines);
        Assert.Contains("HttpResponse", lines);
        Assert.Contains("Method: GET", lines);
        Assert.Contains("user=bo", lines);
        Assert.Contains("hoops", lines);
        // The mask has to be present too; otherwise leaving out the secret entries altogether
        // would also pass.
        Assert.Contains("***", lines);
        Assert.DoesNotContain("sekret", lines);
        // The server still got the real values.
        var received = Assert.Single(Server.Requests);
        Assert.Equal("Bearer sekret-1", received.Headers["Authorization"]);
        Assert.Contains("password=sekret-3", received.RawUrl);

        // A second recorder starts empty, so the lines of the logged request above cannot upset
        // the check that these calls write nothing, although verbose logging is still on.
        var quiet = new Core.LogRecorder();
        BaseEntity? token = null;
        bool done = false;
        ModuleHandler.RESTful<SampleAPI>()!.GetToken("bo", "sekret-5", (_, v) => { token = v; done = true; });
        _ctx.RunUntil(() => done);
        // Cleared before the second call, or the wait would end at once on the first call's
        // answer.
        done = false;
        ModuleHandler.RESTful<SampleAPI>()!.Login("sekret-6", (_, _) => done = true);
        _ctx.RunUntil(() => done);

        Assert.DoesNotContain(quiet.Lines, l => l.Message.Contains("Http"));
        // Skips the request from the first half of the test, leaving the token call and then the
        // login.
        var sample = Server.Requests.Skip(1).ToList();
        Assert.Equal(("GET", "/api/user/token?u=bo&p=sekret-5"), (sample[0].Method, sample[0].RawUrl));
        Assert.Equal(("POST", "token=sekret-6"), (sample[1].Method, sample[1].BodyText));
    }

    [Fact]
    public void The_rest_base_maps_each_verb_onto_the_server()
    {
        var api = ModuleHandler.RESTful<Api>()!;
        // The lookup returns the same instance for a type, so state kept in an API object lasts
        // between calls.
        Assert.Same(api, ModuleHandler.RESTful<Api>());
        int answers = 0;
        var data = new Dictionary<string, object?> { ["a"] = 1 };
        // One callback serves the five verbs. Waiting for the count after each call keeps the
        // server's list in call order, which the comparison below depends on.
        DelegateHttpCallback<BaseEntity> count = (_, _) => answers++;
        api.Get("v", data, count);
        _ctx.RunUntil(() => answers == 1);
        api.Post("v", data, count);
        _ctx.RunUntil(() => answers == 2);
        api.Put("v", data, count);
        _ctx.RunUntil(() => answers == 3);
        api.Delete("v", data, count);
        _ctx.RunUntil(() => answers == 4);
        api.PostRaw("v", data, count);
        _ctx.RunUntil(() => answers == 5);

        // GET carries the data as a query, POST as a form, PUT and PostRaw as JSON, and Delete
        // arrives as a GET without the data.
        Assert.Equal(
            ["GET /v?a=1", "POST /v a=1", "PUT /v {\"a\":1}", "GET /v", "POST /v {\"a\":1}"],
            Server.Requests.Select(r => (r.Method + " " + r.RawUrl + " " + r.BodyText).TrimEnd()));
    }

    /// <summary>
    /// Adds nothing of its own: it gives RESTful a concrete type through which the base verbs can
    /// be called.
    /// </summary>
    public sealed class Api : BaseAPI
    {
    }

    [Fact]
    public void The_facade_is_a_hidden_kept_singleton_and_the_hook_reports_only_non_200()
    {
        var web = ModuleHandler.Web;
        Assert.Same(web, ModuleHandler.Web);
        Assert.Equal(HideFlags.HideAndDontSave, web.SceneObject.HideFlags);
        Assert.Equal("DontDestroyOnLoad", web.SceneObject.Scene.Name);
        Assert.IsType<HttpWebTransport>(web.Transport);

        var request = new HttpRequest("", null, null);
        // Hands made-up responses straight to the hook, so its rule is tested without a server:
        // 200 is ignored, and 418 is reported with its error, status and body.
        web.PreProcessHttp(new HttpResponse(request, "", null, null, null) { Status = 200 });
        Assert.Empty(_ctx.HttpErrors);
        web.PreProcessHttp(new HttpResponse(request, "body", "e", null, null) { Status = 418 });
        var error = Assert.Single(_ctx.HttpErrors);
        Assert.Equal(("e", 418, "body"), (error.error, error.statusCode, error.origin));

        int seen = 0;
        // Kept in a variable so that the same delegate is added and later removed. Two requests
        // run, but one is counted, which shows that the removal took effect.
        Action<IHttpResponse> extra = _ => seen++;
        web.preHandleRespone += extra;
        SendText(Server.Url("x"));
        web.preHandleRespone -= extra;
        SendText(Server.Url("x"));
        Assert.Equal(1, seen);
    }
}
