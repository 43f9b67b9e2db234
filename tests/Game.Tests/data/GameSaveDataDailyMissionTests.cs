/*
 * Checks how GameSaveData keeps the daily missions: four progress counts, four complete statuses
 * and four rewarded statuses, moved between the encrypted store and the inventory. Loading depends
 * on the stored day: values from today are read, while another day or none zeroes both store and
 * inventory. Several tests therefore store today's date first, because without it the load would
 * not read the values they prepare.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GameSaveDataDailyMissionTests : IDisposable
{
    /// <summary>
    /// Stored keys end in 1 to 4 while the inventory counts from 0, so the key ending in "2"
    /// belongs to index 1.
    /// </summary>
    private static readonly string[] Prefixes = ["_DAILY_MISSION_PROGRESS_", "_DAILY_MISSION_COMPLETE_STATUS_", "_DAILY_MISSION_REWARDED_STATUS_"];

    private readonly SaveKit kit = new();

    private KvInven Inven => kit.Inven.Inven;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The form in which the day is stored and compared, such as 20200101.
    /// </summary>
    private string Today => kit.Clock.Now.ToString("yyyyMMdd");

    /// <summary>Progress 1 to 4, then complete statuses, then rewarded statuses.</summary>
    private int[] Values() =>
    [
        .. Enumerable.Range(0, 4).Select(Inven.GetDailyMissionProgressCount),
        .. Enumerable.Range(0, 4).Select(Inven.GetDailyMissionCompleteStatus),
        .. Enumerable.Range(0, 4).Select(Inven.GetDailyMissionRewardedStatus),
    ];

    [Fact]
    public void Saved_values_load_back_on_the_same_day_with_the_required_counts()
    {
        for (int i = 0; i < 4; i++)
        {
            // The three groups get different patterns (1 2 3 4, then 0 1 0 1, then 1 0 1 0), so a
            // load that swaps groups or shifts an index shows up.
            Inven.SetDailyMissionProgressCount(i, i + 1);
            Inven.SetDailyMissionCompleteStatus(i, i % 2);
            Inven.SetDailyMissionRewardedStatus(i, 1 - (i % 2));
        }

        kit.Save.SaveDailyMissionStatus();
        for (int i = 0; i < 4; i++)
        {
            // 50 appears nowhere in the saved values, so a value that the load fails to replace is
            // seen.
            Inven.SetDailyMissionProgressCount(i, 50);
            Inven.SetDailyMissionCompleteStatus(i, 50);
            Inven.SetDailyMissionRewardedStatus(i, 50);
        }

        kit.Save.LoadDailyMissionStatus();

        Assert.Equal([1, 2, 3, 4, 0, 1, 0, 1, 1, 0, 1, 0], Values());
        Assert.Equal(Today, Inven.DailyMissionLastRecordedDay);
        // The test sets no required counts itself; they must be in place once the load is done.
        Assert.Equal([2, 3, 4, 5], Enumerable.Range(0, 4).Select(Inven.GetDailyMissionMaxCount));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Another_day_or_no_day_zeroes_the_twelve_values(bool dayStored)
    {
        if (dayStored)
        {
            GameSaveData.SetString("_LAST_DAY_OF_PLAYING", "20200101");
        }

        foreach (var prefix in Prefixes)
        {
            // Puts a 7 in the store under number 3 of each group, and the next step puts a 9 in
            // the inventory at the matching index 2. Zeroing only one of the two places would
            // fail.
            GameSaveData.SetString(prefix + "3", "7");
        }

        Inven.SetDailyMissionProgressCount(2, 9);

        kit.Save.LoadDailyMissionStatus();

        Assert.Equal(new int[12], Values());
        Assert.Equal(Today, Inven.DailyMissionLastRecordedDay);
        // The stored 7 must have become "0" as well, or a second load on the same day would bring
        // it back.
        Assert.All(Prefixes, p => Assert.Equal("0", GameSaveData.GetString(p + "3", "EMPTY")));
    }

    [Fact]
    public void A_value_kept_as_a_plain_preference_moves_into_the_encrypted_store_once()
    {
        GameSaveData.SetString("_LAST_DAY_OF_PLAYING", Today);
        PlayerPrefs.SetString("_DAILY_MISSION_PROGRESS_2", "3");

        kit.Save.LoadDailyMissionStatus();

        Assert.Equal(3, Inven.GetDailyMissionProgressCount(1));
        // The plain entry is removed once its value has moved, so from then on the encrypted store
        // is the only holder.
        Assert.False(PlayerPrefs.HasKey("_DAILY_MISSION_PROGRESS_2"));
        Assert.Equal("3", EncryptedPlayerPrefs.GetString("_DAILY_MISSION_PROGRESS_2_ecoded", ""));

        // A plain value is never a standing fallback: the encrypted one holds.
        PlayerPrefs.SetString("_DAILY_MISSION_PROGRESS_2", "8");
        kit.Save.LoadDailyMissionStatus();
        Assert.Equal(3, Inven.GetDailyMissionProgressCount(1));
    }

    [Fact]
    public void A_value_that_is_not_a_number_reads_as_0_and_the_load_goes_on()
    {
        GameSaveData.SetString("_LAST_DAY_OF_PLAYING", Today);
        GameSaveData.SetString("_DAILY_MISSION_PROGRESS_1", "lots");
        GameSaveData.SetString("_DAILY_MISSION_PROGRESS_2", "6");
        GameSaveData.SetString("_DAILY_MISSION_REWARDED_STATUS_4", "1");
        // Starts at 9 so that the expected 0 proves the unreadable entry was set to 0 and not
        // merely skipped.
        Inven.SetDailyMissionProgressCount(0, 9);

        using var log = new LogCapture();
        kit.Save.LoadDailyMissionStatus();

        // The values 6 and 1 stand under later keys and still arrive, so one unreadable entry does
        // not end the load. The key ending in 4 is read at index 3.
        Assert.Equal((0, 6, 1), (Inven.GetDailyMissionProgressCount(0), Inven.GetDailyMissionProgressCount(1), Inven.GetDailyMissionRewardedStatus(3)));
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("_DAILY_MISSION_PROGRESS_1", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialising_stores_today_and_zeroes_without_touching_the_inventory()
    {
        Inven.SetDailyMissionCompleteStatus(0, 1);
        GameSaveData.SetString("_DAILY_MISSION_COMPLETE_STATUS_1", "1");

        kit.Save.InitializeDailyMissionStatus();

        Assert.Equal(Today, GameSaveData.GetString("_LAST_DAY_OF_PLAYING", "EMPTY"));
        // Three prefixes with the numbers 1 to 4 give the twelve keys. Eleven had no entry before,
        // so they must be created and not just reset.
        Assert.All(Prefixes.SelectMany(p => Enumerable.Range(1, 4).Select(i => p + i)), k => Assert.Equal("0", GameSaveData.GetString(k, "EMPTY")));
        // Only the store is reset: the inventory keeps the 1 set above until a load replaces it.
        Assert.Equal(1, Inven.GetDailyMissionCompleteStatus(0));
    }
}
