using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Net;

/// <summary>Certificate pinning on the server's public key: the SHA-256 of its SubjectPublicKeyInfo, as hex.</summary>
public static class PinnedKey
{
    /// <summary>The pin of a certificate's public key (upper-case hex, the same as openssl's SPKI SHA-256).</summary>
    public static string Of(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return Convert.ToHexString(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>True when the certificate's key matches the pin (hex, any case, colons allowed).</summary>
    public static bool Matches(X509Certificate? certificate, string? pin)
    {
        if (certificate is null || string.IsNullOrWhiteSpace(pin))
        {
            return false;
        }

        byte[] expected;
        try
        {
            expected = Convert.FromHexString(pin.Replace(":", "", StringComparison.Ordinal).Trim());
        }
        catch (FormatException)
        {
            return false;
        }

        using var cert = new X509Certificate2(certificate);
        var actual = SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo());
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>
    /// A validation callback that accepts the server only when its key matches the pin. The chain is
    /// not asked to reach a public root: the game server's certificate may be self-signed, and the pin
    /// is the stronger check.
    /// </summary>
    public static RemoteCertificateValidationCallback Validator(string pin) =>
        (_, certificate, _, _) => Matches(certificate, pin);
}
