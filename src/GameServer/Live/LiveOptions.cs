namespace GameServer.Live;

/// <summary>The bounds of the live features; the "GameServer:Live" section of the configuration.</summary>
public sealed class LiveOptions
{
    /// <summary>Seconds one ad adds to the buff at most, and the most it can hold.</summary>
    public uint BuffChargeSeconds { get; set; } = 1_800;

    public uint BuffMaxSeconds { get; set; } = 3_600;

    /// <summary>Buff charges an account may make per day.</summary>
    public int BuffChargesPerDay { get; set; } = 12;

    /// <summary>Ad-doubled time box claims an account may make per day.</summary>
    public int TreasureAdClaimsPerDay { get; set; } = 6;

    /// <summary>The time box's stock limit in seconds and its gem limit.</summary>
    public uint TreasureStockSeconds { get; set; } = 28_800;

    public double TreasureGemMax { get; set; } = 8.01;

    /// <summary>The gems of a gem mission (doubled while the gem event runs).</summary>
    public int MissionGems { get; set; } = 10;

    /// <summary>The season that runs now (0: none) and the size of its groups.</summary>
    public uint Season { get; set; } = 1;

    public int SeasonGroupSize { get; set; } = 50;

    /// <summary>Most season score a run may report per wave of the account's progress.</summary>
    public uint SeasonScorePerWave { get; set; } = 10_000;

    /// <summary>Borrows an account may make per day.</summary>
    public int BorrowsPerDay { get; set; } = 3;

    /// <summary>How many players GET /social/random gives, topped up with bots.</summary>
    public int RandomFriends { get; set; } = 10;

    /// <summary>Bot players of the friend lists and rank lists (0: none).</summary>
    public int Bots { get; set; } = 20;
}
