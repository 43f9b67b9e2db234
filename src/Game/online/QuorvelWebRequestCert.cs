using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine;
using Engine.Net;

namespace Game;

/// <summary>
/// The game server's certificate hook: a certificate is accepted only when its subject public key
/// (for RSA, the DER RSAPublicKey) is byte for byte the pinned key.
/// </summary>
public class QuorvelWebRequestCert : CertificateHandler
{
    /// <summary>Where the pinned key is configured.</summary>
    public const string PinnedKeySetting = "Server:PinnedPublicKey";

    private readonly string pinnedKey;

    public QuorvelWebRequestCert()
        : this(PUB_KEY)
    {
    }

    /// <param name="pinnedKey">The key's bytes as hexadecimal text (540 characters for an RSA 2048 key).</param>
    public QuorvelWebRequestCert(string pinnedKey) => this.pinnedKey = pinnedKey ?? "";

    /// <summary>The pinned key of the configuration, as hexadecimal text; empty when none is set, which refuses every server.</summary>
    public static string PUB_KEY => AppConfig.Current.GetString(PinnedKeySetting, "");

    public override bool ValidateCertificate(byte[] certificateData)
    {
        if (certificateData is null || certificateData.Length == 0 || pinnedKey.Length == 0)
        {
            return false;
        }

        byte[] expected;
        byte[] actual;
        try
        {
            expected = Convert.FromHexString(pinnedKey.Trim());
            using var certificate = X509CertificateLoader.LoadCertificate(certificateData);
            actual = certificate.GetPublicKey();
        }
        catch (FormatException)
        {
            return false;
        }
        catch (CryptographicException)
        {
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
