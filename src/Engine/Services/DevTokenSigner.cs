using System.Security.Cryptography;
using System.Text;

namespace Engine.Services;

/// <summary>
/// Signs the stand-ins' identity tokens and store receipts with the stand-ins' own ECDSA P-256 key pair,
/// so the local game server, which holds only the public half, can tell a token they issued from a bare id:
/// payload "." signature, both base64url. The pair is made on first use in the services' data folder,
/// readable by its owner only; no secret ships with the game.
/// </summary>
public sealed class DevTokenSigner
{
    /// <summary>The private key's file in the data folder (PKCS#8 PEM, mode 0600).</summary>
    public const string KeyFileName = "signing-key.pem";

    /// <summary>The public half beside it, as <see cref="PublicKey"/> text, for a separate server's settings.</summary>
    public const string PublicKeyFileName = "signing-key.pub";

    private readonly ECDsa key;
    private readonly bool canSign;

    private DevTokenSigner(ECDsa key, bool canSign)
    {
        this.key = key;
        this.canSign = canSign;
        PublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>The public half as base64 of its SubjectPublicKeyInfo: what a game server is told to trust.</summary>
    public string PublicKey { get; }

    /// <summary>A new key pair that lives in memory only.</summary>
    public static DevTokenSigner Create() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256), true);

    /// <summary>The key pair kept in <paramref name="folder"/>, made there on first use (folder 0700, key 0600).</summary>
    public static DevTokenSigner LoadOrCreate(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var path = Path.Combine(folder, KeyFileName);
        if (!File.Exists(path))
        {
            var made = Create();
            if (made.TrySave(folder))
            {
                return made;
            }
        }

        var loaded = ECDsa.Create();
        loaded.ImportFromPem(File.ReadAllText(path));
        return new DevTokenSigner(loaded, true);
    }

    /// <summary>A verifier of the public half (<see cref="PublicKey"/> text); null for empty or unreadable text.</summary>
    public static DevTokenSigner? FromPublicKey(string? publicKey)
    {
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            return null;
        }

        try
        {
            var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            return new DevTokenSigner(key, false);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Debug.LogWarning($"the stand-ins' public key cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes this pair into <paramref name="folder"/> unless a key is there already (the first writer wins).</summary>
    public bool TrySave(string folder)
    {
        if (!canSign)
        {
            throw new InvalidOperationException("only a key pair with its private half can be saved");
        }

        Directory.CreateDirectory(folder);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(Path.Combine(folder, KeyFileName), options))
            {
                stream.Write(Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem()));
                stream.Flush(true);
            }
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, KeyFileName)))
        {
            return false;
        }

        File.WriteAllText(Path.Combine(folder, PublicKeyFileName), PublicKey + "\n");
        return true;
    }

    /// <summary>A signed token carrying the payload text.</summary>
    public string Sign(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (!canSign)
        {
            throw new InvalidOperationException("a public key only verifies");
        }

        var body = Encoding.UTF8.GetBytes(payload);
        return Base64Url(body) + "." + Base64Url(key.SignData(body, HashAlgorithmName.SHA256));
    }

    /// <summary>The payload of a token whose signature is right, or null.</summary>
    public string? Verify(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }

        var dot = token.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == token.Length - 1)
        {
            return null;
        }

        try
        {
            var body = FromBase64Url(token[..dot]);
            var signature = FromBase64Url(token[(dot + 1)..]);
            return key.VerifyData(body, signature, HashAlgorithmName.SHA256) ? Encoding.UTF8.GetString(body) : null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + ((4 - (s.Length % 4)) % 4), '=');
        return Convert.FromBase64String(s);
    }
}
