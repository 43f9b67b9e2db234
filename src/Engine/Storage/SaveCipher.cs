/*
 * Turns a block of bytes into a password-protected one and back for SaveFile. Encrypt and Decrypt
 * both take their key from KeyFor, which shares derived keys through the Keys table. Decrypt hands
 * back the salt it found, and the caller passes it to the next Encrypt, so a later write reuses
 * the cached key; a first write starts from NewSalt. LooksEncrypted needs no password, which lets
 * a caller without one recognise an encrypted file.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// AES-GCM under a key derived from a password (PBKDF2-SHA256). Layout: magic, salt, key check,
/// nonce, tag, cipher text. The key check tells a wrong password from a damaged file.
/// </summary>
internal static class SaveCipher
{
    private const int SaltSize = 16;
    private const int CheckSize = 8;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    /// <summary>
    /// Not recorded in the file: another count derives other keys, so existing files would fail the
    /// key check and read as WrongPassword.
    /// </summary>
    private const int Iterations = 100_000;
    /// <summary>
    /// 56 bytes: magic at 0, salt at 4, key check at 20, nonce at 28, tag at 40, cipher text from
    /// 56.
    /// </summary>
    private const int HeaderSize = 4 + SaltSize + CheckSize + NonceSize + TagSize;

    // Deriving the key is deliberately slow; one derivation per password and salt is enough.
    private static readonly ConcurrentDictionary<(string Password, string Salt), (byte[] Key, byte[] Check)> Keys = new();

    private static ReadOnlySpan<byte> Magic => "RKS1"u8;

    public static bool LooksEncrypted(ReadOnlySpan<byte> data) => data.Length >= Magic.Length && data[..Magic.Length].SequenceEqual(Magic);

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltSize);

    /// <summary>
    /// The salt must be SaltSize bytes long, because Decrypt reads back exactly that many to derive
    /// the same key.
    /// </summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password, byte[] salt)
    {
        var (key, check) = KeyFor(password, salt);
        var output = new byte[HeaderSize + plain.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        salt.CopyTo(span.Slice(4, SaltSize));
        check.CopyTo(span.Slice(4 + SaltSize, CheckSize));
        var nonce = span.Slice(4 + SaltSize + CheckSize, NonceSize);
        // Drawn anew for each call because the key stays the same between writes, and GCM loses
        // its protection when a key and nonce pair repeats.
        RandomNumberGenerator.Fill(nonce);
        var tag = span.Slice(4 + SaltSize + CheckSize + NonceSize, TagSize);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, span[HeaderSize..], tag);
        return output;
    }

    /// <summary>The plain bytes; throws <see cref="SaveDataException"/> for a wrong password or a damaged file.</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> data, string password, out byte[] salt)
    {
        if (!LooksEncrypted(data))
        {
            throw new SaveDataException(SaveStatus.Damaged, "the file is not an encrypted save file");
        }

        if (data.Length < HeaderSize)
        {
            throw new SaveDataException(SaveStatus.Damaged, "the encrypted save file is truncated");
        }

        salt = data.Slice(4, SaltSize).ToArray();
        var (key, check) = KeyFor(password, salt);
        // Comes before decryption: a wrong key would also fail the tag test below and be reported
        // as damage.
        if (!CryptographicOperations.FixedTimeEquals(check, data.Slice(4 + SaltSize, CheckSize)))
        {
            throw new SaveDataException(SaveStatus.WrongPassword, "the save file was encrypted under another password");
        }

        var plain = new byte[data.Length - HeaderSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(
                data.Slice(4 + SaltSize + CheckSize, NonceSize),
                data[HeaderSize..],
                data.Slice(4 + SaltSize + CheckSize + NonceSize, TagSize),
                plain);
        }
        catch (AuthenticationTagMismatchException e)
        {
            throw new SaveDataException(SaveStatus.Damaged, "the encrypted save file was altered or truncated", e);
        }

        return plain;
    }

    private static (byte[] Key, byte[] Check) KeyFor(string password, byte[] salt)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        // The salt is keyed as Base64 text since byte arrays compare by reference. The cached
        // arrays are shared between calls, so callers must only read them.
        return Keys.GetOrAdd((password, Convert.ToBase64String(salt)), static k =>
        {
            var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(k.Password), Convert.FromBase64String(k.Salt), Iterations, HashAlgorithmName.SHA256, KeySize);
            var check = HMACSHA256.HashData(key, "save key check"u8)[..CheckSize];
            return (key, check);
        });
    }
}
