/*
 * Checks what HttpLegacyTransport puts on the wire and how it turns the outcome into a status and
 * an error. HttpTestContext supplies the headless host and a loopback server that records
 * requests, and the settings point relative paths at that server. Send issues one request and runs
 * frames until its callback fires, after which a test compares the recorded request or the
 * response.
 */
namespace Tarnel.Tests.Network.Http;

[Collection("Engine")]
public sealed class HttpLegacyTransportTests : IDisposable
{
    private readonly HttpTestContext _ctx = new();
    private readonly HttpLegacyTransport _legacy = new();

    /// <summary>
    /// Field initializers run first, so the context has already reset the runtime and put the
    /// loopback port into the settings when they are read here.
    /// </summary>
    public HttpLegacyTransportTests() => _legacy.Init(TarnelApplication.Setting.ServerModeHttp);

    public void Dispose() => _ctx.Dispose();

    private LoopbackHttpServer Server => _ctx.Server;

    /// <summary>
    /// The answer arrives through a callback that needs frames to run, so this pumps the host until
    /// it is set and fails if it does not come in time.
    /// </summary>
    private IHttpResponse Send(string path, HttpMethod method, Dictionary<string, object?>? data = null)
    {
        IHttpResponse? answer = null;
        _legacy.Request(new HttpRequest(path, data, null, null, method, HttpEncoding.Unicode) { OnResponse = r => answer = r });
        _ctx.RunUntil(() => answer != null);
        return answer!;
    }

    /// <summary>
    /// PUT, POST_RAW and DELETE lose their own verb here: with data they go out as form posts,
    /// without it as GET. POST without data differs and has its own test.
    /// </summary>
    [Theory]
    [InlineData(HttpMethod.GET, true, "GET /v?a=1")]
    [InlineData(HttpMethod.GET, false, "GET /v")]
    [InlineData(HttpMethod.POST, true, "POST /v a=1")]
    [InlineData(HttpMethod.PUT, true, "POST /v a=1")]
    [InlineData(HttpMethod.POST_RAW, true, "POST /v a=1")]
    [InlineData(HttpMethod.DELETE, true, "POST /v a=1")]
    [InlineData(HttpMethod.PUT, false, "GET /v")]
    [InlineData(HttpMethod.POST_RAW, false, "GET /v")]
    [InlineData(HttpMethod.DELETE, false, "GET /v")]
    public void Every_method_but_get_is_a_form_post_with_data_and_a_bare_get_without(HttpMethod method, bool withData, string wire)
    {
        Send("v", method, withData ? new Dictionary<string, object?> { ["a"] = 1 } : null);

        var r = Assert.Single(Server.Requests);
        // TrimEnd drops the space left behind when the body is empty, so bodiless rows read "GET
        // /v".
        Assert.Equal(wire, (r.Method + " " + r.RawUrl + " " + r.BodyText).TrimEnd());
    }

    [Fact]
    public void A_post_without_data_gets_the_post_id_field()
    {
        Send("v", HttpMethod.POST);

        Assert.Matches("^tn_post_id=[0-9a-f-]{36}$", Assert.Single(Server.Requests).BodyText);
    }

    /// <summary>
    /// A 201 has no error and so reports 200. The 500 row keeps its number although the reported
    /// error is the body's "down", which contains none.
    /// </summary>
    [Theory]
    [InlineData(200, "{}", 200, null)]
    [InlineData(201, "{}", 200, null)]
    [InlineData(404, "nope", 404, "404 Not Found")]
    [InlineData(500, "{\"error\":\"down\"}", 500, "down")]
    public void The_status_is_200_without_an_error_else_read_from_the_error_text(int served, string body, int status, string? error)
    {
        Server.Reply("s", served, body);

        var response = Send("s", HttpMethod.GET);

        Assert.Equal(status, response.Status);
        Assert.Equal(error, response.Error);
    }

    [Fact]
    public void The_request_starts_at_once_and_redirects_follow_the_platform()
    {
        Server.Reply("from", 302, "", headers: new() { ["Location"] = Server.Url("to") });
        IHttpResponse? answer = null;
        _legacy.Request(new HttpRequest("from", null, null) { OnResponse = r => answer = r });
        // Polls in real time without running a frame, which proves that the transfer starts inside
        // Request. The callback has not come yet because it waits for a frame.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Server.Requests.Count == 0 && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.NotEmpty(Server.Requests);
        Assert.Null(answer);

        _ctx.RunUntil(() => answer != null);
        Assert.Equal(200, answer!.Status);
        Assert.Contains(Server.Requests, r => r.Path == "/to");
    }

    /// <summary>
    /// The leading number is the status, no error text means 200, and text without a leading number
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 200)]
    [InlineData("", 200)]
    [InlineData("404", 404)]
    [InlineData("50", 50)]
    [InlineData("503 Service Unavailable", 503)]
    [InlineData("Connection refused", 0)]
    public void Status_from_error_text(string? error, int status) => Assert.Equal(status, HttpLegacyTransport.StatusOf(error));
}
