/*
 * Checks certificate pinning against a local HTTPS server whose certificate is self-signed,
 * through the web facade, the legacy transport and the certificate handler itself. Get sends one
 * request to that server and waits for the result; status 0 with an error text stands for a
 * rejected connection. The pin lives on the shared ModuleHandler.Web, so a test sets it before the
 * request it should affect.
 */
using Engine;

namespace Tarnel.Tests.Network.Http;

/// <summary>Certificate checks against python's HTTPS server with a self-signed certificate made by the test.</summary>
[Collection("Engine")]
public sealed class HttpTlsTests : IDisposable
{
    private readonly HttpTestContext _ctx = new();
    private PythonTlsServer? _tls;

    /// <summary>
    /// Uses the field, not the Tls property, because the property would start a server just to
    /// dispose it.
    /// </summary>
    public void Dispose()
    {
        _tls?.Dispose();
        _ctx.Dispose();
    }

    /// <summary>
    /// Starts the server on first use and then keeps it, so the key read for the pin belongs to the
    /// certificate being served.
    /// </summary>
    private PythonTlsServer Tls => _tls ??= new PythonTlsServer();

    /// <summary>
    /// Without an argument the request goes through the facade and its own transport. A given
    /// transport is called directly, and its response is converted with GetError so both routes
    /// yield the same result type.
    /// </summary>
    private HttpResult Get(IHttp? transport = null)
    {
        HttpResult? result = null;
        var web = ModuleHandler.Web;
        if (transport == null)
        {
            web.SendUrl(Tls.Url, (r, _) => result = r, null);
        }
        else
        {
            transport.Request(new HttpRequest("", null, null) { CustomUrl = Tls.Url, OnResponse = r => result = r.GetError() });
        }
        _ctx.RunUntil(() => result != null);
        return result!;
    }

    [PythonFact]
    public void A_self_signed_certificate_is_rejected_unpinned_accepted_pinned_and_rejected_with_another_pin()
    {
        var unpinned = Get();
        Assert.Equal(0, unpinned.statusCode);
        Assert.False(string.IsNullOrEmpty(unpinned.error));

        // The pin is changed between requests on the same facade, so a new value has to take
        // effect on the next request and not be hidden by an earlier connection.
        ModuleHandler.Web.Certificate_Public_Key = Tls.PublicKey;
        var pinned = Get();
        Assert.Null(pinned.error);
        Assert.Equal(200, pinned.statusCode);
        Assert.Equal("{\"ok\":true}", pinned.origin);

        ModuleHandler.Web.Certificate_Public_Key = PythonTlsServer.OtherPublicKey();
        var otherPin = Get();
        Assert.Equal(0, otherPin.statusCode);
        Assert.False(string.IsNullOrEmpty(otherPin.error));

        // The comparison is case-sensitive: the right key in lower case is rejected like a foreign
        // one.
        ModuleHandler.Web.Certificate_Public_Key = Tls.PublicKey.ToLowerInvariant();
        Assert.Equal(0, Get().statusCode);
    }

    [PythonFact]
    public void The_legacy_transport_keeps_the_platforms_validation_and_says_once_that_the_pin_is_not_applied()
    {
        ModuleHandler.Web.Certificate_Public_Key = Tls.PublicKey;
        // Recording starts before the first request, and both requests share one transport, so a
        // repeated warning would break the Single check.
        var log = new Core.LogRecorder();
        var legacy = new HttpLegacyTransport();

        var first = Get(legacy);
        var second = Get(legacy);

        Assert.Equal(0, first.statusCode);
        Assert.False(string.IsNullOrEmpty(first.error));
        Assert.Equal(0, second.statusCode);
        Assert.Single(log.Of(LogType.Warning), m => m.Contains("pinned certificate key is not applied"));
    }

    /// <summary>
    /// Calls the handler without a connection. Bytes that are no certificate, or no bytes at all,
    /// must return false and not throw.
    /// </summary>
    [PythonFact]
    public void Certificate_bytes_are_checked_against_the_pin_or_else_the_platforms_chain()
    {
        Assert.True(new CustomCertificateHandler(Tls.PublicKey).ValidateCertificate(Tls.CertificateDer));
        Assert.False(new CustomCertificateHandler(PythonTlsServer.OtherPublicKey()).ValidateCertificate(Tls.CertificateDer));
        Assert.False(new CustomCertificateHandler("").ValidateCertificate(Tls.CertificateDer));
        Assert.False(new CustomCertificateHandler(Tls.PublicKey).ValidateCertificate([1, 2, 3]));
        Assert.False(new CustomCertificateHandler(Tls.PublicKey).ValidateCertificate([]));
    }
}
