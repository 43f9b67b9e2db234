using RwSocket;

namespace GameServer.Storage;

/// <summary>What a live-feature change is decided from: the account, its progress and holdings, its live document and open grants.</summary>
public sealed record LiveSnapshot(long AccountIdx, string Name, PlayerRecord? Player, IReadOnlyList<UserItem> Items, string? Doc, long Points,
    IReadOnlySet<long> OpenGrants, IReadOnlyList<PlatformLink> Links);

/// <summary>The writes a live-feature decision may make besides its own document, inside the same transaction.</summary>
public interface ILiveWrites
{
    /// <summary>Records a reward for one later confirmation to use; gives its id.</summary>
    long AddGrant(ItemActionType action, IReadOnlyList<UserItem> items);

    /// <summary>Credits another account's lending points; false when no such account exists.</summary>
    bool CreditPoints(long accountIdx, long points);

    /// <summary>Stores the account's season score (its best).</summary>
    void SetSeasonScore(uint season, uint group, uint score);
}

/// <summary>One live-feature request as the store sees it: whose, under which idempotency key (or none), and the hash of its body.</summary>
public sealed record LiveRequest(long AccountIdx, byte[] TokenHash, string? Key, byte[] BodyHash);

/// <summary>The decision: the answer's JSON and the new document (null: unchanged).</summary>
public sealed record LiveVerdict(byte[] Answer, string? NewDoc);

/// <summary>The answer to give (null when the key was used before with another body).</summary>
public sealed record LiveOutcome(byte[]? Answer);

/// <summary>A player as the friend lists show it; <see cref="Knight"/> is the first knight held (0: none).</summary>
public sealed record PlayerCard(long AccountIdx, string Name, int Portrait, int Level, int Knight);

/// <summary>A season score with its owner.</summary>
public sealed record SeasonEntry(long AccountIdx, string Name, uint Score);
