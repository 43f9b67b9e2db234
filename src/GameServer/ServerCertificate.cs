using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace GameServer;

/// <summary>
/// The server's RSA key and self-signed certificate, made on first run in the data folder and readable
/// by the user only. The client pins the key itself, so no authority signs it.
/// </summary>
public static class ServerCertificate
{
    public const string FileName = "server-certificate.pfx";

    /// <summary>Loads the certificate with its key, making both when the file does not exist yet.</summary>
    public static X509Certificate2 LoadOrCreate(string folder)
    {
        CreatePrivateFolder(folder);
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            OwnerOnly(path);
            return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);
        }

        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(10));
        var bytes = made.Export(X509ContentType.Pkcs12);
        WritePrivate(path, bytes);
        return X509CertificateLoader.LoadPkcs12(bytes, null, X509KeyStorageFlags.Exportable);
    }

    /// <summary>The client's pin: the key's RSAPublicKey DER as upper-case hex (540 characters for 2048 bits).</summary>
    public static string PublicKeyHex(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        using var rsa = certificate.GetRSAPublicKey() ?? throw new InvalidOperationException("the server certificate has no RSA key");
        return Convert.ToHexString(rsa.ExportRSAPublicKey());
    }

    /// <summary>Makes the data folder, open to its owner only (the database sits beside the key), also a folder that was there before.</summary>
    internal static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            Directory.CreateDirectory(folder, owner);
            File.SetUnixFileMode(folder, owner);
        }
    }

    /// <summary>Narrows an existing file to its owner (mode 0600).</summary>
    internal static void OwnerOnly(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>Writes a file that only its owner may read: created with mode 0600, never readable in between.</summary>
    internal static void WritePrivate(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(true);
        }

        File.Move(temp, path, overwrite: true);
    }
}
