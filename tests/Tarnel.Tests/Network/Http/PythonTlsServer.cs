/*
 * Runs a real HTTPS endpoint in a python3 child process for tests of certificate handling. The
 * constructor makes a key and a self-signed certificate, writes them with the script to a
 * temporary folder, starts python3 and blocks until the script prints its port. Once it returns,
 * the port is listening and the public key text is ready for comparison. Dispose ends the process
 * before it deletes the folder, since the child runs from files in there.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tarnel.Tests.Network.Http;

/// <summary>
/// Python's http.server behind ssl on 127.0.0.1 with a self-signed certificate made here. Every GET answers
/// 200 with {"ok":true}. The certificate's public key text is what a pin holds.
/// </summary>
internal sealed class PythonTlsServer : IDisposable
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the Python text starts
    /// at column zero as Python requires. The script binds port 0 and prints the port it got,
    /// flushed because output to a pipe would otherwise sit in a buffer while the constructor
    /// waits. The socket already listens by then, so an early connection queues until serve_forever
    /// runs.
    /// </summary>
    private const string Script = """
        import http.server, ssl, sys
        class Handler(http.server.BaseHTTPRequestHandler):
            def do_GET(self):
                body = b'{"ok":true}'
                self.send_response(200)
                self.send_header('Content-Type', 'application/json')
                self.send_header('Content-Length', str(len(body)))
                self.end_headers()
                self.wfile.write(body)
            def log_message(self, *args):
                pass
        server = http.server.ThreadingHTTPServer(('127.0.0.1', 0), Handler)
        context = ssl.SSLContext(ssl.PROTOCOL_TLS_SERVER)
        context.load_cert_chain(sys.argv[1], sys.argv[2])
        server.socket = context.wrap_socket(server.socket, server_side=True)
        print(server.server_address[1], flush=True)
        server.serve_forever()
        """;

    private readonly Process _process;
    private readonly string _folder;

    public PythonTlsServer()
    {
        _folder = Directory.CreateTempSubdirectory("tn-tls-").FullName;
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // Clients check the host in the URL against these names; Url uses the IP address, so the
        // address entry is the one that matches it.
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        // Starting a day in the past keeps the certificate valid when clocks differ slightly.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Text and raw bytes are taken now because the certificate is disposed when the
        // constructor ends.
        PublicKey = CustomCertificateHandler.PublicKeyText(certificate);
        CertificateDer = certificate.RawData;

        var certPath = Path.Combine(_folder, "cert.pem");
        var keyPath = Path.Combine(_folder, "key.pem");
        var scriptPath = Path.Combine(_folder, "server.py");
        File.WriteAllText(certPath, certificate.ExportCertificatePem());
        File.WriteAllText(keyPath, rsa.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(scriptPath, Script);

        var psi = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(scriptPath);
        psi.ArgumentList.Add(certPath);
        psi.ArgumentList.Add(keyPath);
        _process = Process.Start(psi)!;
        // Reading asynchronously allows a time limit. If python3 exits without printing, the line
        // is null, parsing fails and the error branch runs.
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var port))
        {
            // Standard error is read only after the process has exited, because ReadToEnd on a
            // live process would block until it ends.
            var error = _process.HasExited ? _process.StandardError.ReadToEnd() : "no port printed";
            // A throwing constructor gives the caller no instance to dispose, so the process and
            // folder are cleaned up here.
            Dispose();
            throw new InvalidOperationException("The python TLS server did not start: " + error);
        }
        Port = port;
    }

    public int Port { get; }

    /// <summary>The certificate's public key as upper-case hexadecimal text.</summary>
    public string PublicKey { get; }

    public byte[] CertificateDer { get; }

    public string Url => $"https://127.0.0.1:{Port}/";

    /// <summary>The public key text of a freshly made key that no server uses.</summary>
    public static string OtherPublicKey()
    {
        // Goes through the same PublicKeyText helper as the server's key, so the two texts differ
        // in the key and not in format.
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=other", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var other = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return CustomCertificateHandler.PublicKeyText(other);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Waits for the killed process to be gone, so that it no longer holds files in the
                // folder deleted below.
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
