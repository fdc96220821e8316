using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tarnel;

/// <summary>
/// The server certificate check. Without a pinned key the platform's standard validation decides; with one, a
/// certificate is accepted exactly when its public key, as upper-case hexadecimal text, equals <see cref="PUB_KEY"/>.
/// </summary>
public sealed class CustomCertificateHandler
{
    public readonly string PUB_KEY;

    public CustomCertificateHandler(string? public_key) => PUB_KEY = public_key ?? "";

    public bool IsPinned => PUB_KEY.Length > 0;

    /// <summary>Checks a DER-encoded certificate; bytes that are no certificate are rejected.</summary>
    public bool ValidateCertificate(byte[] certificateData)
    {
        if (certificateData == null || certificateData.Length == 0) return false;
        X509Certificate2 certificate;
        try { certificate = X509CertificateLoader.LoadCertificate(certificateData); }
        catch (CryptographicException e)
        {
            Log.Warning("[CustomCertificateHandler] Not a certificate: " + e.Message);
            return false;
        }
        using (certificate)
        {
            if (IsPinned) return MatchesPin(certificate);
            using var chain = new X509Chain();
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return chain.Build(certificate);
        }
    }

    /// <summary>The check as the TLS handshake asks it: the platform's verdict unless a key is pinned.</summary>
    internal bool Validate(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (!IsPinned) return errors == SslPolicyErrors.None;
        return certificate != null && MatchesPin(certificate);
    }

    /// <summary>The public key of <paramref name="certificate"/> as the text a pin holds.</summary>
    public static string PublicKeyText(X509Certificate certificate) => Convert.ToHexString(certificate.GetPublicKey());

    private bool MatchesPin(X509Certificate certificate) => string.Equals(PublicKeyText(certificate), PUB_KEY, StringComparison.Ordinal);
}
