using RwSocket;

namespace GameServer.Storage;

/// <summary>
/// Everything the server keeps. All SQL lives behind this interface: SQLite here, and a database
/// server could stand behind it instead. Each method is one transaction.
/// </summary>
public interface IGameStore : IDisposable
{
    /// <summary>
    /// Signs in through a platform link: finds the account that owns it or makes a new one, marks the
    /// account's previous token superseded and stores the new token's hash.
    /// </summary>
    Task<SignInOutcome> SignInAsync(LinkKey link, LoginDetails details, byte[] tokenHash);

    /// <summary>Whose token this is, and whether it is still the account's current one.</summary>
    Task<TokenLookup> FindTokenAsync(byte[] tokenHash);

    /// <summary>The account that owns a platform link, or null.</summary>
    Task<long?> FindLinkOwnerAsync(LinkKey link);

    /// <summary>The account's links in the order they were made.</summary>
    Task<IReadOnlyList<PlatformLink>> GetLinksAsync(long accountIdx);

    /// <summary>Links a platform identity to the account; false when any account owns it already.</summary>
    Task<bool> AddLinkAsync(long accountIdx, LinkKey link);

    /// <summary>The account's progress, or null while the account has uploaded none.</summary>
    Task<PlayerRecord?> GetPlayerAsync(long accountIdx);

    /// <summary>Stores a new account's first progress; false when the account has progress already.</summary>
    Task<bool> CreatePlayerAsync(long accountIdx, PlayerRecord player);

    /// <summary>Sets the portrait of an account with progress; false when it has none.</summary>
    Task<bool> SetPortraitAsync(long accountIdx, int portrait);

    /// <summary>The account's items in the order they were stored.</summary>
    Task<IReadOnlyList<UserItem>> GetItemsAsync(long accountIdx);

    /// <summary>
    /// Stores the starting items once, after the first progress upload; false (and nothing stored)
    /// when the account has no progress yet or has uploaded its items before.
    /// </summary>
    Task<bool> SetStartingItemsAsync(long accountIdx, IReadOnlyList<UserItem> items);

    /// <summary>
    /// Settles one confirmation in one transaction: a repeat (by key, or by purchase transaction) gets
    /// the stored answer; otherwise <paramref name="judge"/> decides from the account's state, an
    /// accepted verdict is stored, and the answer is kept under the key for its repeats.
    /// </summary>
    Task<ConfirmOutcome> ConfirmAsync(ConfirmRequest request, Func<AccountState, Verdict> judge);

    /// <summary>The account's grants no confirmation has used yet, oldest first.</summary>
    Task<IReadOnlyList<PendingGrant>> GetOpenGrantsAsync(long accountIdx);

    /// <summary>Records a reward a claim endpoint granted, for one later confirmation to use.</summary>
    Task<long> AddGrantAsync(long accountIdx, ItemActionType action, IReadOnlyList<UserItem> items);

    /// <summary>
    /// Settles one live-feature request in one transaction: a repeat of its idempotency key gets the
    /// stored answer; otherwise <paramref name="decide"/> answers from the account's state, may make
    /// grants, credits and scores through the writes it is given, and its new document is stored.
    /// </summary>
    Task<LiveOutcome> ChangeLiveAsync(LiveRequest request, Func<LiveSnapshot, ILiveWrites, LiveVerdict> decide);

    /// <summary>
    /// The players linked with these Facebook identities (each bound as a parameter) that have a hero
    /// or a knight to lend: a borrow of anyone else would fly nothing.
    /// </summary>
    Task<IReadOnlyList<PlayerCard>> FindFacebookPlayersAsync(IReadOnlyList<string> facebookIds);

    /// <summary>Up to <paramref name="count"/> players other than the account with a hero or a knight to lend, picked at random.</summary>
    Task<IReadOnlyList<PlayerCard>> GetOtherPlayersAsync(long accountIdx, int count);

    /// <summary>The best scores of a season's group, highest first.</summary>
    Task<IReadOnlyList<SeasonEntry>> GetSeasonScoresAsync(uint season, uint group, int count);

    /// <summary>Forgets the tokens superseded before the cut-off: past their life, their holders are told only that they are not signed in.</summary>
    Task<int> ForgetSupersededTokensBeforeAsync(DateTime cutoffUtc);

    /// <summary>Forgets stored answers older than the cut-off (purchase transactions are kept for good).</summary>
    Task<int> ForgetAnswersBeforeAsync(DateTime cutoffUtc);
}
