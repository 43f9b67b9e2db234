namespace GameServer.Storage;

/// <summary>One platform identity: the platform as its decimal text and the identity the server keys it by.</summary>
/// <param name="ShownId">What GET /regist/user may show of it: the platform's user id, or "" for a secret (a guest id).</param>
public sealed record LinkKey(string PlatformType, string Identity, string ShownId);

/// <summary>A link as the account's list gives it.</summary>
public sealed record PlatformLink(string PlatformType, string ShownId);

/// <summary>What the login body says about the device and the player; kept with the account.</summary>
public sealed record LoginDetails(string Name, string Country, string Language, string Timezone, string DeviceModel, string DeviceOsVersion);

/// <summary>A stored account.</summary>
public sealed record AccountRecord(long AccountIdx, string AccountId, string Name, string PlatformType, string Country, string Language, string Timezone, string DeviceModel, string DeviceOsVersion, string CreatedAt, string LastLoginAt);

/// <summary>The outcome of a sign-in: the account, and whether it was made by this sign-in.</summary>
public sealed record SignInOutcome(AccountRecord Account, bool Created);

/// <summary>The state of a presented token.</summary>
public enum TokenState
{
    Unknown,
    Current,
    Superseded,
}

/// <summary>Whose token it is (0 when unknown).</summary>
public readonly record struct TokenLookup(TokenState State, long AccountIdx);

/// <summary>A player's progress as stored; <see cref="Wave"/> is the last wave cleared.</summary>
public sealed record PlayerRecord(int Portrait, int Level, long Exp, int Tuts, long Gold, long Gem, long Parts, long Bullet, int Wave, int Level1, int Level2, int Level3, int Level4, int Level5);
