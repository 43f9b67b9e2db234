using RwSocket;

namespace GameServer.Storage;

/// <summary>What a confirmation is judged against: the account's progress, holdings, open grants and once-only flags.</summary>
public sealed record AccountState(
    long AccountIdx,
    PlayerRecord? Player,
    IReadOnlyList<UserItem> Items,
    IReadOnlyList<PendingGrant> Grants,
    IReadOnlySet<string> OnceFlags,
    IReadOnlyList<PlatformLink> Links,
    DateTime? LastReportUtc,
    string? LiveDoc = null,
    DateTime? LastWaveUtc = null);

/// <summary>A reward a claim endpoint granted and a confirmation may use once.</summary>
public sealed record PendingGrant(long GrantId, ItemActionType Action, IReadOnlyList<UserItem> Items);

/// <summary>One confirmation as the store sees it: whose, under which key, and the hash of its body.</summary>
/// <param name="Key">The client's idempotency key, or null.</param>
/// <param name="TransactionId">A store purchase's transaction, which identifies the request by itself.</param>
public sealed record ConfirmRequest(long AccountIdx, byte[] TokenHash, string? Key, byte[] BodyHash, string? TransactionId);

/// <summary>The rules' decision: the answer to give and, when accepted, the state to store.</summary>
public sealed record Verdict(UserItemActionResponse Answer, PlayerRecord? NewPlayer = null, IReadOnlyList<UserItem>? NewItems = null,
    long? GrantUsed = null, string? OnceFlag = null, bool StageReport = false, IReadOnlyList<string>? MoreFlags = null, DateTime? WaveClearedUtc = null)
{
    public bool Accepted => Answer.success;
}

/// <summary>How the store settled a confirmation.</summary>
public enum ConfirmKind
{
    /// <summary>Judged now; the answer is new.</summary>
    Judged,

    /// <summary>A repeat of a request already answered: the stored answer again.</summary>
    Replayed,

    /// <summary>A repeat from a later sign-in of the account, which has read the state back.</summary>
    ReplayedToLaterSignIn,

    /// <summary>The key was used before with another body.</summary>
    KeyReused,

    /// <summary>The purchase transaction belongs to another account.</summary>
    TransactionTaken,
}

/// <summary>The outcome: its kind and the answer's JSON (none for <see cref="ConfirmKind.KeyReused"/>).</summary>
public sealed record ConfirmOutcome(ConfirmKind Kind, byte[]? Answer);
