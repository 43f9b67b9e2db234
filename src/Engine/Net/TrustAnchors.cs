using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Engine.Net;

/// <summary>
/// The platform's standard certificate validation, with extra trust anchors for a server of our own
/// whose certificate is self-signed (the embedded or a configured local development server). The name
/// and the dates are still checked; validation is never switched off.
/// </summary>
public static class TrustAnchors
{
    /// <summary>The setting holding the extra anchor: the certificate's DER as base64 (a public certificate, no key).</summary>
    public const string Setting = "Server:TrustedCertificate";

    /// <summary>The anchors named by the configuration; none when the setting is empty or unreadable.</summary>
    public static IReadOnlyList<X509Certificate2> FromConfiguration()
    {
        var text = AppConfig.Current.GetString(Setting, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        try
        {
            return [X509CertificateLoader.LoadCertificate(Convert.FromBase64String(text.Trim()))];
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            Debug.LogWarning($"{Setting} is not a base64 certificate; only the system's roots are trusted");
            return [];
        }
    }

    /// <summary>Accepts what the system accepts; otherwise, for a name that matches, a chain that ends at one of the anchors.</summary>
    public static RemoteCertificateValidationCallback Validator(IReadOnlyList<X509Certificate2> anchors)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        return (_, certificate, _, errors) =>
        {
            if (errors == SslPolicyErrors.None)
            {
                return true;
            }

            if (anchors.Count == 0 || errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null)
            {
                return false;
            }

            using var presented = new X509Certificate2(certificate);
            using var chain = new X509Chain();
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.AddRange(anchors.ToArray());

            // A self-signed anchor publishes no revocation list.
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            return chain.Build(presented);
        };
    }

    /// <summary>A handler with the standard validation and the anchors, no cookies, redirects as asked.</summary>
    public static SocketsHttpHandler Handler(IReadOnlyList<X509Certificate2> anchors, bool allowRedirects)
    {
        var handler = new SocketsHttpHandler { AllowAutoRedirect = allowRedirects, MaxAutomaticRedirections = 3, UseCookies = false };
        handler.SslOptions.RemoteCertificateValidationCallback = Validator(anchors);
        return handler;
    }
}
