/*
 * Checks a typed key-value store kept in one JSON file: round trips, defaults, deletion, and
 * recovery from damage or an interrupted save. Changes live in the Preferences object until Save,
 * so the tests open a second object on the same path to see what really reached the disk. The
 * damage tests write bad contents directly, then check the values read, the log and the copy set
 * aside. The last test goes through the static PlayerPrefs instead.
 */
using Tests.Shared;

namespace Engine.Tests.Storage;

[Tier(TestTier.Pure)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string PrefsFile => folder.File("preferences.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// NaN and infinity have no JSON number form, so a plain number writer would fail on them.
    /// Assert.Equal counts NaN as equal to NaN, so the same check serves all four values.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-3.5e30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Values_survive_a_save_and_a_fresh_read(float sound)
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetInt("LANGUAGE", 23);
        prefs.SetFloat("Sound", sound);
        prefs.SetString("IOS_GUID_NEWGUID", "ünïcode \"quoted\"");
        prefs.Save();

        // A fresh object has none of the first one's memory, so these values can come only from
        // the file. Reading them must not mark it as changed.
        var again = new Preferences(PrefsFile);
        Assert.Equal(23, again.GetInt("LANGUAGE", -1));
        Assert.Equal(sound, again.GetFloat("Sound"));
        Assert.Equal("ünïcode \"quoted\"", again.GetString("IOS_GUID_NEWGUID"));
        Assert.True(again.HasKey("Sound"));
        Assert.False(again.HasUnsavedChanges);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_answer_the_default()
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetString("LANGUAGE", "10");

        // The text "10" is not converted to a number: an entry of another type answers the
        // default, just as an absent key does.
        Assert.Equal(-1, prefs.GetInt("LANGUAGE", -1));
        Assert.Equal(7, prefs.GetInt("never", 7));
        Assert.Equal("EMPTY", prefs.GetString("never", "EMPTY"));
        Assert.False(prefs.HasKey("never"));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_the_file_on_save()
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetInt("c", 3);
        prefs.Save();

        prefs.DeleteKey("a");
        prefs.Save();
        var afterDelete = new Preferences(PrefsFile);
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        afterDelete.DeleteAll();
        // DeleteAll takes effect in memory before the save; the fresh object below then shows that
        // it reached the file.
        Assert.False(afterDelete.HasKey("b"));
        afterDelete.Save();
        var afterDeleteAll = new Preferences(PrefsFile);
        Assert.False(afterDeleteAll.HasKey("b"));
        Assert.False(afterDeleteAll.HasKey("c"));
    }

    /// <summary>
    /// The cases are an empty file, a cut-off object, text that is not JSON, an array as the root,
    /// an int entry holding text, and an entry that is a bare number. None leaves a usable entry,
    /// so the whole store reads as empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"LANGUAGE\": {\"int\": 2")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"LANGUAGE\": {\"int\": \"ten\"}}")]
    [InlineData("{\"LANGUAGE\": 10}")]
    public void A_damaged_file_is_reported_once_read_as_empty_and_kept_aside(string contents)
    {
        File.WriteAllText(PrefsFile, contents);
        using var log = new LogCapture();

        var prefs = new Preferences(PrefsFile);
        Assert.Equal(-1, prefs.GetInt("LANGUAGE", -1));
        Assert.False(prefs.HasKey("LANGUAGE"));

        // Two lookups have run by now, yet there is one error line: the damage is reported per
        // load, not per lookup.
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(PrefsFile, error);
        var aside = Assert.Single(folder.FilesStartingWith("preferences.json.damaged-"));
        Assert.Equal(contents, File.ReadAllText(aside));

        // Saving after the damage must work as usual, leave the copy set aside untouched and log
        // nothing more.
        prefs.SetInt("LANGUAGE", 10);
        prefs.Save();
        Assert.Equal(10, new Preferences(PrefsFile).GetInt("LANGUAGE"));
        Assert.Equal(contents, File.ReadAllText(aside));
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void One_bad_entry_is_set_aside_and_the_good_ones_are_kept()
    {
        const string contents = """
            {"LANGUAGE": {"int": 23}, "Sound": {"float": "loud"}, "NAME": {"string": "Kim"}, "ODD": 4}
            """;
        File.WriteAllText(PrefsFile, contents);
        using var log = new LogCapture();

        var prefs = new Preferences(PrefsFile);
        Assert.Equal((23, "Kim"), (prefs.GetInt("LANGUAGE"), prefs.GetString("NAME")));
        // Sound holds text where a float belongs and ODD is no typed entry at all. Both are
        // dropped and named in a single log line, while the whole original text is kept aside.
        Assert.False(prefs.HasKey("Sound"));
        Assert.False(prefs.HasKey("ODD"));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(PrefsFile, error);
        Assert.Contains("'Sound'", error);
        Assert.Contains("'ODD'", error);
        Assert.Equal(contents, File.ReadAllText(Assert.Single(folder.FilesStartingWith("preferences.json.damaged-"))));

        // The good entries reach the file with the next save, though nothing changed.
        prefs.Save();
        var again = new Preferences(PrefsFile);
        Assert.Equal((23, "Kim"), (again.GetInt("LANGUAGE"), again.GetString("NAME")));
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_damaged_file_comes_back_as_its_previous_copy_and_delete_all_leaves_none()
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetInt("LANGUAGE", 23);
        prefs.Save();
        prefs.SetInt("LANGUAGE", 10);
        prefs.Save();
        // After two saves the file holds 10 and its previous copy 23. Seven bytes are too few to
        // be valid JSON, so the read falls back to 23.
        File.WriteAllBytes(PrefsFile, File.ReadAllBytes(PrefsFile)[..7]);
        using var log = new LogCapture();

        var again = new Preferences(PrefsFile);
        Assert.Equal(23, again.GetInt("LANGUAGE"));
        Assert.Contains("previous copy", Assert.Single(log.Of(LogLevel.Error)));

        again.DeleteAll();
        again.Save();
        // The file is damaged again to provoke a fallback. If DeleteAll and Save had left a
        // previous copy behind, the deleted LANGUAGE would return from it.
        File.WriteAllText(PrefsFile, "cut");
        Assert.False(new Preferences(PrefsFile).HasKey("LANGUAGE"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_keeps_the_previous_file()
    {
        var prefs = new Preferences(PrefsFile);
        prefs.SetInt("LANGUAGE", 23);
        prefs.Save();

        prefs.SetInt("LANGUAGE", 10);
        // The hook runs before the new contents take the file's place, so throwing there acts as a
        // crash. The file keeps 23, and the change stays marked as unsaved so that a later Save
        // writes 10.
        prefs.BeforeCommit = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(prefs.Save);

        Assert.Equal(23, new Preferences(PrefsFile).GetInt("LANGUAGE"));
        Assert.True(prefs.HasUnsavedChanges);

        prefs.BeforeCommit = null;
        prefs.Save();
        Assert.Equal(10, new Preferences(PrefsFile).GetInt("LANGUAGE"));
    }

    [Fact]
    public void PlayerPrefs_write_into_the_storage_in_use()
    {
        // PlayerPrefs is static, so the test directs it to the temporary folder for the length of
        // this block. The file is then read through a separate Preferences object.
        using (LocalStorage.Use(new LocalStorage(folder.Path)))
        {
            PlayerPrefs.SetInt("ENABLE_MUSIC", 1);
            PlayerPrefs.Save();
        }

        Assert.Equal(1, new Preferences(folder.File(LocalStorage.PreferencesFileName)).GetInt("ENABLE_MUSIC"));
    }
}
