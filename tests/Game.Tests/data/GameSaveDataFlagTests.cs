/*
 * Checks how GameSaveData keeps its flag record in a local file, where each entry is named by
 * account number and flag, as in "5012.playTime". A save writes only flags that changed, plus the
 * save time, and a load leaves alone the values the file lacks. The tests set flags on the record,
 * save or load through the kit's signed-in account, and look at the file directly through
 * FlagFile. The advert cool-down and the backup copy of the record are covered too.
 */
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GameSaveDataFlagTests : IDisposable
{
    private readonly SaveKit kit = new();

    private GameSaveData Save => kit.Save;

    public void Dispose() => kit.Dispose();

    [Fact]
    public void Storage_of_the_kit_is_the_current_one() => Assert.Equal(Path.GetFullPath(kit.Folder), LocalStorage.Current.Folder);

    [Fact]
    public void First_save_writes_the_changed_flags_and_a_second_one_only_the_save_time()
    {
        Save.origin.playTime = 3;
        Save.origin.doneReview = 1;
        Save.SaveToPlayerPrefs();

        var store = kit.FlagFile.ReadAll();
        // Flags still at their starting value are not written, so the file has just the two
        // changed ones and the save time.
        Assert.Equal(["5012.doneReview", "5012.playTime", "5012.saveTime"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(kit.Clock.Now, store.Get("5012.saveTime", default(DateTime)));

        // An entry changed behind the save object's back shows whether the next save writes it again.
        kit.FlagFile.Write("5012.playTime", 99);
        // Moves the clock so that a newly written save time differs from the first one.
        kit.Clock.Advance(TimeSpan.FromMinutes(1));
        Save.SaveToPlayerPrefs();

        store = kit.FlagFile.ReadAll();
        // The 99 survives because playTime has not changed since the last save, so the save object
        // did not write its own 3 over it.
        Assert.Equal(99, store.Get("5012.playTime", 0));
        Assert.Equal(kit.Clock.Now, store.Get("5012.saveTime", default(DateTime)));
        Assert.Equal(3, store.Count);
    }

    [Fact]
    public void Accounts_keep_their_own_flags_and_nothing_leaks_to_the_next_account()
    {
        kit.SignedIn = 7;
        Save.LoadFromPlayerPrefs();
        Save.origin.doneReview = 1;
        Save.origin.playTime = 5;
        Save.origin.lastAdDisplay = kit.Clock.Now;
        Save.SaveToPlayerPrefs();

        // Log out, sign in as 8: a save before the load must not copy 7's flags under 8.
        kit.SignedIn = 8;
        Save.SaveToPlayerPrefs();
        // The save under the new account number has cleared the record, so 7's values are gone
        // from memory before 8 loads anything.
        Assert.Equal((0, 0, 0L), (Save.origin.doneReview, Save.origin.playTime, Save.origin.lastAdDisplay.Ticks));
        // The same value that 7 last saved. It must still be written under 8, so what counts as
        // unchanged may not carry over from the previous account.
        Save.origin.playTime = 5;
        Save.SaveToPlayerPrefs();
        Save.LoadFromPlayerPrefs();
        Assert.Equal((0, 5, 0L), (Save.origin.doneReview, Save.origin.playTime, Save.origin.lastAdDisplay.Ticks));

        var store = kit.FlagFile.ReadAll();
        Assert.Equal(1, store.Get("7.doneReview", 0));
        Assert.False(store.HasKey("8.doneReview"));
        Assert.Equal(5, store.Get("8.playTime", 0));

        kit.SignedIn = 7;
        Save.LoadFromPlayerPrefs();
        Assert.Equal((1, 5, kit.Clock.Now), (Save.origin.doneReview, Save.origin.playTime, Save.origin.lastAdDisplay));
    }

    [Fact]
    public void Without_a_sign_in_nothing_is_saved_or_loaded()
    {
        // With no account there is no key to save under, so no file appears. The load does nothing
        // either: dataInited stays false and the 4 stays in memory.
        kit.SignedIn = null;
        Save.origin.playTime = 4;
        Save.SaveToPlayerPrefs();
        Save.SaveADDisplayTime();
        Save.LoadFromPlayerPrefs();

        Assert.False(kit.FlagFile.Exists);
        Assert.False(Save.dataInited);
        Assert.Equal(4, Save.origin.playTime);
    }

    [Fact]
    public void Load_reads_every_flag_and_keeps_values_the_file_lacks()
    {
        var saved = kit.Clock.Now;
        // A second object writes the file with just two flags changed, so playTime has no entry
        // there and the 9 in memory must outlive the load.
        var other = new GameSaveData();
        other.origin.guideCannonUpgrade = 2;
        other.origin.tipSkillDisplay3 = 6;
        other.SaveLocalInfo(SaveKit.Account);

        Save.origin.playTime = 9;
        Save.LoadLocalInfo(SaveKit.Account);

        Assert.True(Save.dataInited);
        Assert.Equal((2, 6, 9, saved), (Save.origin.guideCannonUpgrade, Save.origin.tipSkillDisplay3, Save.origin.playTime, Save.origin.saveTime));
    }

    [Fact]
    public void A_mistyped_flag_is_logged_and_the_others_still_load()
    {
        kit.FlagFile.Update(store =>
        {
            // Text where a number belongs: this flag keeps its 0 and the error names the full key,
            // while the other flag still gets its 4.
            store.Set("5012.doneTip", "three");
            store.Set("5012.guideRegister", 4);
        });

        using var log = new LogCapture();
        Save.LoadLocalInfo(SaveKit.Account);

        Assert.Equal((0, 4), (Save.origin.doneTip, Save.origin.guideRegister));
        Assert.Contains(log.Of(LogLevel.Error), l => l.Contains("5012.doneTip", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_flag_file_that_cannot_be_read_leaves_the_values_and_the_save_object_usable(string file)
    {
        if (file == "damaged")
        {
            Directory.CreateDirectory(kit.Folder);
            File.WriteAllText(Path.Combine(kit.Folder, GameSaveData.LOCAL_INFO), "{ not a store");
        }

        using var log = new LogCapture();
        Save.origin.guideTutorial = 2;
        Save.LoadLocalInfo(SaveKit.Account);

        Assert.True(Save.dataInited);
        Assert.Equal(2, Save.origin.guideTutorial);
        // A missing file is a normal first start and logs no error; only the damaged one does.
        Assert.Equal(file == "damaged", log.Of(LogLevel.Error).Any());

        // The failed load must not block later saves: the 2 set in memory is written, and the file
        // can be read again even where it was damaged.
        Save.SaveLocalInfo(SaveKit.Account);
        Assert.Equal(2, kit.FlagFile.Load("5012.guideTutorial", 0));
    }

    /// <summary>
    /// The text is the interval less the time passed, with part seconds dropped: 600 - 30.5 = 569.5
    /// seconds gives "9:29". At exactly zero or below the result is null, meaning that an advert
    /// may be shown.
    /// </summary>
    [Theory]
    [InlineData(600, 30.5, "9:29")]
    [InlineData(600, 0.5, "9:59")]
    [InlineData(120, 0, "2:00")]
    [InlineData(600, 540, "1:00")]
    [InlineData(600, 600, null)]
    [InlineData(600, 601, null)]
    public void Advert_cool_down_text(int interval, double secondsAgo, string? expected)
    {
        new GameObject("config").AddComponent<KvConfig>().adDisplayInterval = interval;
        Save.origin.lastAdDisplay = kit.Clock.Now - TimeSpan.FromSeconds(secondsAgo);

        Assert.Equal(expected, Save.GetRemainAdDisplayTime());
    }

    [Fact]
    public void A_never_shown_advert_is_available_and_a_shown_one_is_saved()
    {
        new GameObject("config").AddComponent<KvConfig>().adDisplayInterval = 600;
        // Nothing has been shown, so the last display time is still at its zero value and the
        // interval is long over.
        Assert.Null(Save.GetRemainAdDisplayTime());

        // Stamps the present time and writes it to the file at once: the full 600 seconds remain,
        // and a new object that loads the file sees the same time.
        Save.SaveADDisplayTime();
        Assert.Equal("10:00", Save.GetRemainAdDisplayTime());
        var reloaded = new GameSaveData();
        reloaded.LoadFromPlayerPrefs();
        Assert.Equal(kit.Clock.Now, reloaded.origin.lastAdDisplay);
    }

    [Fact]
    public void Backup_copies_the_record()
    {
        Save.origin.clearWaveTimes = 12;
        Save.BackupLocalInfo();
        // Changed after the backup; the copy must stay at 12, which it would not if both names
        // pointed at one object.
        Save.origin.clearWaveTimes = 13;

        Assert.Equal(12, Save.bakcup.clearWaveTimes);
        Assert.NotSame(Save.origin, Save.bakcup);
    }

    [Fact]
    public void Every_flag_of_the_record_is_saved()
    {
        // Reads the record's public fields by reflection, so a newly added flag is checked for
        // saving without being listed here.
        var fields = typeof(GameSaveData.GameSaveVariable).GetFields();
        foreach (var f in fields)
        {
            // Each value must differ from its default, since unchanged flags are not written.
            // Fields that are not a DateTime get the integer 1, so a flag of a type that cannot
            // take an int makes SetValue throw.
            f.SetValue(Save.origin, f.FieldType == typeof(DateTime) ? new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Local) : 1);
        }

        Save.SaveLocalInfo(SaveKit.Account);

        // Adding or removing a flag means changing this number too.
        Assert.Equal(27, fields.Length);
        Assert.Equal(fields.Select(f => "5012." + f.Name).Order(StringComparer.Ordinal), kit.FlagFile.ReadAll().Keys.Order(StringComparer.Ordinal));
    }
}
