/*
 * Checks how EncryptedPlayerPrefs stores and reads values: typed reads with defaults, times, the
 * password, and the key suffix that GameSaveData adds for daily missions. Each test gets its own
 * SaveKit, which supplies the folder, the clock and the password, and disposes it afterwards. The
 * password and the configuration are static, so tests that change them put them back.
 */
using System.Text;
using Engine;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class EncryptedPlayerPrefsTests : IDisposable
{
    private readonly SaveKit kit = new();

    public void Dispose() => kit.Dispose();

    [Fact]
    public void Integers_and_texts_read_back_and_missing_keys_give_the_default()
    {
        Assert.Equal(-1, EncryptedPlayerPrefs.GetInt("_CHALLENGE_TRY_NUMBER", -1));
        Assert.Equal("none", EncryptedPlayerPrefs.GetString("AS_SEQ_TEXT", "none"));

        EncryptedPlayerPrefs.SetInt("_CHALLENGE_TRY_NUMBER", 5);
        EncryptedPlayerPrefs.SetString("AS_SEQ_TEXT", "seq");

        Assert.Equal(5, EncryptedPlayerPrefs.GetInt("_CHALLENGE_TRY_NUMBER", -1));
        Assert.Equal("seq", EncryptedPlayerPrefs.GetString("AS_SEQ_TEXT", "none"));
        // The key exists but holds "seq", so an integer read falls back to the default just as for
        // a missing key.
        Assert.Equal(-1, EncryptedPlayerPrefs.GetInt("AS_SEQ_TEXT", -1));

        // On disk nothing is readable.
        var bytes = File.ReadAllBytes(Path.Combine(kit.Folder, SaveLibrary.DefaultFileName));
        Assert.DoesNotContain("_CHALLENGE_TRY_NUMBER", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Deleting_every_preference_empties_the_encrypted_store_as_well()
    {
        EncryptedPlayerPrefs.SetInt("_CHALLENGE_TRY_NUMBER", 5);
        PlayerPrefs.SetInt("LANGUAGE", 23);
        PlayerPrefs.Save();

        // Called on the plain preferences only; the encrypted value must go with them.
        PlayerPrefs.DeleteAll();

        Assert.Equal(-1, EncryptedPlayerPrefs.GetInt("_CHALLENGE_TRY_NUMBER", -1));
        Assert.False(PlayerPrefs.HasKey("LANGUAGE"));
        // The emptied store must still take new writes.
        EncryptedPlayerPrefs.SetInt("AS_SEQ", 1);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("AS_SEQ", -1));
    }

    /// <summary>
    /// The cases are no entry at all, text, a number below the smallest tick count, and twenty
    /// nines, which is more than a long can hold (its maximum has 19 digits).
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not a number")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    public void A_time_that_is_missing_or_not_a_tick_count_reads_as_0_ticks(string? stored)
    {
        if (stored is not null)
        {
            EncryptedPlayerPrefs.SetString("_CHALLENGE_RECENT_PLAY_TIME", stored);
        }

        var time = EncryptedPlayerPrefs.GetDateTime("_CHALLENGE_RECENT_PLAY_TIME");

        // Kind is compared on its own because DateTime equality looks at the ticks only.
        Assert.Equal((0L, DateTimeKind.Local), (time.Ticks, time.Kind));
    }

    [Fact]
    public void A_stored_time_reads_back_to_the_tick()
    {
        // 1234567 ticks are 123.4567 milliseconds, so a format that keeps only whole milliseconds
        // would fail here. SetDateTime takes no time argument and stores the clock's present time.
        kit.Clock.Advance(TimeSpan.FromTicks(1234567));
        EncryptedPlayerPrefs.SetDateTime("_CHALLENGE_RECENT_PLAY_TIME");

        var time = EncryptedPlayerPrefs.GetDateTime("_CHALLENGE_RECENT_PLAY_TIME");

        Assert.Equal(kit.Clock.Now.Ticks, time.Ticks);
        Assert.Equal(DateTimeKind.Local, time.Kind);
    }

    [Fact]
    public void A_store_under_another_password_answers_the_defaults_and_logs()
    {
        EncryptedPlayerPrefs.SetInt("AS_SEQ_NUMBER", 8);
        // Changes the password for later calls while the stored value stays encrypted under the
        // first one.
        EncryptedPlayerPrefs.Init("AnotherPassword00001");

        using var log = new LogCapture();
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("AS_SEQ_NUMBER", 0));
        Assert.Equal(new DateTime(0), EncryptedPlayerPrefs.GetDateTime("AS_SEQ_NUMBER"));

        var errors = log.Of(LogLevel.Error).ToList();
        // One error for each of the two reads. The lines must name the cause but must not give
        // away the password.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("WrongPassword", e, StringComparison.Ordinal));
        Assert.All(errors, e => Assert.DoesNotContain(SaveKit.Password, e, StringComparison.Ordinal));

        // Reading 8 again shows that the failed reads left the stored data as it was.
        EncryptedPlayerPrefs.Init(SaveKit.Password);
        Assert.Equal(8, EncryptedPlayerPrefs.GetInt("AS_SEQ_NUMBER", 0));
    }

    [Fact]
    public void Without_set_up_the_configured_password_serves()
    {
        var before = AppConfig.Current;
        try
        {
            AppConfig.Current = AppConfig.FromValues([new(EncryptedPlayerPrefs.PasswordSetting, SaveKit.Password)]);
            // Comes after the configuration is set and before the write, so the write has to take
            // its password from there. Reading 3 back after an explicit Init with the same
            // password proves which one was used.
            EncryptedPlayerPrefs.ResetStatics();
            EncryptedPlayerPrefs.SetInt("AS_SEQ_NUMBER", 3);

            EncryptedPlayerPrefs.Init(SaveKit.Password);
            Assert.Equal(3, EncryptedPlayerPrefs.GetInt("AS_SEQ_NUMBER", 0));
            Assert.Equal(SaveKit.Password, EncryptedPlayerPrefs.privateKey);
        }
        finally
        {
            // The configuration is static and would otherwise stay changed for later tests, even
            // when an assertion throws.
            AppConfig.Current = before;
        }
    }

    [Fact]
    public void Daily_mission_keys_carry_the_suffix()
    {
        GameSaveData.SetString("_DAILY_MISSION_PROGRESS_1", "4");

        // GameSaveData adds the suffix on both writing and reading, so its callers use the bare
        // key. The suffix is part of the stored key, spelling included: changing it would lose
        // sight of saved values.
        Assert.Equal("4", EncryptedPlayerPrefs.GetString("_DAILY_MISSION_PROGRESS_1_ecoded", ""));
        Assert.Equal("", EncryptedPlayerPrefs.GetString("_DAILY_MISSION_PROGRESS_1", ""));
        Assert.Equal("4", GameSaveData.GetString("_DAILY_MISSION_PROGRESS_1", "EMPTY"));
    }
}
