using Engine.Net;
using Engine.Services;
using GameServer.Storage;

namespace GameServer.Accounts;

/// <summary>The outcome of checking a platform credential: the link it proves, or the refusal's message.</summary>
public sealed record CredentialResult(LinkKey? Link, string Message)
{
    public bool Ok => Link is not null;

    public static CredentialResult Refused(string message) => new(null, message);
}

/// <summary>
/// Checks a platform credential by its platform type: a guest GUID, a stand-in token signed with the
/// development key that names its platform, or the test login when it is switched on.
/// </summary>
public sealed class CredentialCheck(DevTokenSigner? signer, bool allowTestLogin)
{
    public const string Facebook = "4";
    public const string Guest = "5";
    public const string Apple = "6";
    public const string PlayGames = "7";
    public const string Test = "99";

    private const int LongestCredential = 4096;

    /// <param name="platformType">The decimal platform type; empty takes the platform the signed token names.</param>
    public CredentialResult Check(string? platformType, string? credential)
    {
        platformType ??= "";
        if (string.IsNullOrEmpty(credential))
        {
            return CredentialResult.Refused("no credential");
        }

        if (credential.Length > LongestCredential)
        {
            return CredentialResult.Refused("credential too long");
        }

        switch (platformType)
        {
            case Guest:
                // The guest id is the account's only secret, so it is kept as a fingerprint and never shown.
                return credential.Length == 36 && Guid.TryParseExact(credential, "D", out var guid)
                    ? new CredentialResult(new LinkKey(Guest, ServerTokens.Fingerprint(Guest, guid.ToString("D")), ""), "")
                    : CredentialResult.Refused("the guest id is not a GUID");
            case Test:
                return allowTestLogin
                    ? new CredentialResult(new LinkKey(Test, ServerTokens.Fingerprint(Test, credential), ""), "")
                    : CredentialResult.Refused("the test login is switched off");
            case Facebook or Apple or PlayGames or "":
                return CheckSigned(platformType, credential);
            default:
                return CredentialResult.Refused($"unknown platform type {Printable(platformType)}");
        }
    }

    private CredentialResult CheckSigned(string platformType, string credential)
    {
        if (signer is null)
        {
            return CredentialResult.Refused("signed sign-ins are not configured on this server");
        }

        if (signer.Verify(credential) is not { } payload || !JsonCodec.TryDeserialize<StandInToken>(payload, out var token) || token is null || string.IsNullOrEmpty(token.sub))
        {
            // A bare Facebook id is refused here: an id is no proof of who sends it.
            return CredentialResult.Refused("the platform token is not valid");
        }

        var named = token.platform switch
        {
            "facebook" => Facebook,
            "apple" => Apple,
            "playgames" => PlayGames,
            _ => null,
        };
        if (named is null || (platformType.Length > 0 && platformType != named))
        {
            return CredentialResult.Refused("the platform token is for another platform");
        }

        return new CredentialResult(new LinkKey(named, token.sub, token.sub), "");
    }

    private static string Printable(string text) => text.Length <= 8 && text.All(char.IsAsciiLetterOrDigit) ? text : "(unreadable)";

    private sealed class StandInToken
    {
        public string platform = "";
        public string sub = "";
    }
}
