using System.Security.Cryptography;
using System.Text;

namespace GameServer.Accounts;

/// <summary>Server tokens: 32 random bytes as base64url for the client; only their SHA-256 is stored.</summary>
public static class ServerTokens
{
    /// <summary>A fresh token and the hash the store keeps of it.</summary>
    public static (string Token, byte[] Hash) Issue()
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        return (token, Hash(token));
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The secret-free key of a secret credential (a guest id, a test id): its SHA-256 in hex.</summary>
    public static string Fingerprint(string kind, string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + secret)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
