using System.Security.Cryptography;
using System.Text;

namespace Engine.Services;

/// <summary>
/// Signs the stand-ins' identity tokens and store receipts with the development key (HMAC-SHA256),
/// so the local game server can tell a token it issued from a bare id: payload "." signature, both base64url.
/// </summary>
public sealed class DevTokenSigner
{
    private readonly byte[] key;

    public DevTokenSigner(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentException("a development signing key must be configured", nameof(key));
        }

        this.key = Encoding.UTF8.GetBytes(key);
    }

    /// <summary>A signed token carrying the payload text.</summary>
    public string Sign(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var body = Encoding.UTF8.GetBytes(payload);
        return Base64Url(body) + "." + Base64Url(HMACSHA256.HashData(key, body));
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
            return CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, body)) ? Encoding.UTF8.GetString(body) : null;
        }
        catch (FormatException)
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
