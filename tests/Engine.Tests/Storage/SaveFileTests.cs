/*
 * Checks a save file of keyed entries, written either as readable text or under a password. Each
 * Write puts its entry on disk at once, so the tests open another SaveFile on the same path to see
 * what was stored. A failed read comes back as a status, and the tests pin down how the cases
 * differ: a missing file, a missing key, a wrong password and damage. The rest cover recovery from
 * the previous copy, interrupted writes and the file names that storage accepts.
 */
using System.Text;
using Tests.Shared;

namespace Engine.Tests.Storage;

[Tier(TestTier.Pure)]
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Twenty characters, the same length as the wrong password used below, so length alone cannot
    /// tell the two apart.
    /// </summary>
    private const string Password = "TestPassw0rdOfTwenty";
    private readonly TempFolder folder = new();

    private string SavePath => folder.File("flags" + SaveLibrary.FileExtension);

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData(Password)]
    public void Entries_survive_in_the_file_and_keep_each_other(string? password)
    {
        var file = new SaveFile(SavePath, password);
        file.Write("5012.playTime", 3);
        file.Write("5012.saveTime", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local));
        file.Write("7.doneReview", 1);
        // Writes a key a second time: the later value, 4, must replace 3 without disturbing the
        // other entries.
        file.Write("5012.playTime", 4);

        var again = new SaveFile(SavePath, password);
        Assert.Equal(4, again.Load("5012.playTime", 0));
        Assert.Equal(1, again.Load("7.doneReview", 0));
        Assert.Equal(0, again.Load("8.doneReview", 0));
        // DateTime equality compares ticks and ignores Kind, so this checks the time but not that
        // it is still local.
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5), again.Load("5012.saveTime", DateTime.MinValue));
        Assert.True(again.HasKey("7.doneReview"));
        Assert.True(again.DeleteKey("7.doneReview"));
        Assert.False(new SaveFile(SavePath, password).HasKey("7.doneReview"));

        var onDisk = Encoding.UTF8.GetString(File.ReadAllBytes(SavePath));
        // Without a password the key can be read in the raw bytes; with one it must not appear
        // there.
        Assert.Equal(password is null, onDisk.Contains("5012.playTime", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_its_own_result()
    {
        var file = new SaveFile(SavePath, Password);

        var read = file.Read<int>("5012.playTime");
        Assert.Equal(SaveStatus.FileMissing, read.Status);
        Assert.Equal(9, file.Load("5012.playTime", 9));
        // Read returns the status and Load returns the given default, but ReadAll has no default
        // to give and throws with the same status.
        Assert.Equal(SaveStatus.FileMissing, Assert.Throws<SaveDataException>(file.ReadAll).Status);

        file.Write("5012.doneTip", 1);
        // Once another key has been written the file exists, so the same lookup now reports the
        // key as missing, not the file.
        Assert.Equal(SaveStatus.KeyMissing, file.Read<int>("5012.playTime").Status);
    }

    /// <summary>
    /// A different password and no password at all both count as WrongPassword, not as damage. The
    /// distinction matters because a damaged file is moved aside, whereas this one must stay in
    /// place, byte for byte, for the right password to open.
    /// </summary>
    [Theory]
    [InlineData("AnotherPassw0rdOf20x", SaveStatus.WrongPassword)]
    [InlineData(null, SaveStatus.WrongPassword)]
    public void A_wrong_password_gives_the_defaults_and_leaves_the_file_as_it_was(string? otherPassword, SaveStatus expected)
    {
        new SaveFile(SavePath, Password).Write("_CHALLENGE_TRY_NUMBER", 3);
        var before = File.ReadAllBytes(SavePath);

        var wrong = new SaveFile(SavePath, otherPassword);
        var read = wrong.Read<int>("_CHALLENGE_TRY_NUMBER");

        Assert.Equal(expected, read.Status);
        Assert.Equal(0, read.Value);
        Assert.Contains(SavePath, read.Error);
        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(3, new SaveFile(SavePath, Password).Load("_CHALLENGE_TRY_NUMBER", 0));
    }

    [Theory]
    [InlineData("AnotherPassw0rdOf20x")]
    [InlineData(null)]
    public void Replacing_the_whole_store_keeps_a_file_it_cannot_read(string? otherPassword)
    {
        new SaveFile(SavePath, Password).Write("gem", 40L);
        var before = File.ReadAllBytes(SavePath);
        using var log = new LogCapture();

        var store = new SaveStore();
        store.Set("gem", 1L);
        // WriteAll replaces the whole store, so a file it cannot read would be lost with whatever
        // it held. That file is kept under an "unreadable" name first, and the new one opens with
        // the other password.
        new SaveFile(SavePath, otherPassword).WriteAll(store);

        var aside = Assert.Single(folder.FilesStartingWith("flags.sav.unreadable-"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.Equal(1L, new SaveFile(SavePath, otherPassword).Load("gem", 0L));
    }

    /// <summary>
    /// Functions rather than fixed bytes, because each case spoils a file that has just been
    /// written. The flipped bit lies in the third byte from the end.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "header only", b => b[..20] },
        { "one bit flipped", b => Flip(b, b.Length - 3) },
        { "emptied", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_with_no_previous_copy_reads_as_defaults_once_and_is_kept_aside(string damage, Func<byte[], byte[]> spoil)
    {
        // A single write leaves no previous copy, so there is nothing to fall back to.
        new SaveFile(SavePath, Password).Write("wave", 12);
        var spoiled = spoil(File.ReadAllBytes(SavePath));
        File.WriteAllBytes(SavePath, spoiled);
        using var log = new LogCapture();

        var file = new SaveFile(SavePath, Password) { WhenLost = "the flags start afresh" };
        var read = file.Read<int>("wave");
        Assert.True(read.Status == SaveStatus.Damaged, $"{damage}: {read.Status}");
        Assert.Equal(1, file.Load("wave", 1));
        var aside = Assert.Single(folder.FilesStartingWith("flags.sav.damaged-"));
        Assert.Equal(spoiled, File.ReadAllBytes(aside));

        // Writing after the loss starts a new file. It must not set a second file aside or log
        // again, so the counts below are still one.
        file.Write("wave", 13);
        Assert.Equal(13, new SaveFile(SavePath, Password).Load("wave", 0));
        Assert.Equal(spoiled, File.ReadAllBytes(Assert.Single(folder.FilesStartingWith("flags.sav.damaged-"))));
        var error = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(SavePath, error);
        Assert.EndsWith("the flags start afresh", error);
        Assert.DoesNotContain(Password, error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Password)]
    public void A_file_cut_at_any_byte_comes_back_as_its_previous_copy(string? password)
    {
        // Two writes leave 250 in the file and 100 in its previous copy, so reading 100 proves the
        // fallback.
        var file = new SaveFile(SavePath, password);
        file.Write("gold", 100L);
        file.Write("gold", 250L);
        var whole = File.ReadAllBytes(SavePath);
        var previous = File.ReadAllBytes(SafeFile.PreviousOf(SavePath));

        // Tries each length from 0 to one byte short of the whole, since no cut may pass as a
        // valid file. Each round needs the previous copy again, so restoring from it must not use
        // it up.
        for (var cut = 0; cut < whole.Length; cut++)
        {
            File.WriteAllBytes(SavePath, whole[..cut]);
            using var log = new LogCapture();

            Assert.Equal(100L, new SaveFile(SavePath, password).Load("gold", 0L));
            var line = Assert.Single(log.Of(LogLevel.Error));
            Assert.Contains($"{SavePath} is damaged", line);
            Assert.Contains("previous copy", line);
            Assert.Equal(previous, File.ReadAllBytes(SavePath));
            // Each round sets one damaged file aside; they are removed so that they do not pile up
            // over the loop.
            foreach (var aside in folder.FilesStartingWith("flags.sav.damaged-"))
            {
                File.Delete(aside);
            }
        }
    }

    [Fact]
    public void A_deleted_file_takes_its_previous_copy_with_it()
    {
        var file = new SaveFile(SavePath, Password);
        file.Write("gold", 100L);
        file.Write("gold", 250L);
        // Confirms that the second write made a copy; without one, the checks after Delete would
        // prove nothing about it.
        Assert.True(File.Exists(SafeFile.PreviousOf(SavePath)));

        file.Delete();
        Assert.False(file.Exists);
        Assert.Equal(SaveStatus.FileMissing, file.Read<long>("gold").Status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Password)]
    public void A_crash_between_write_and_rename_loses_nothing(string? password)
    {
        var file = new SaveFile(SavePath, password);
        file.Write("gold", 100L);

        // The hook receives the path of the temporary file, which must exist by then. Throwing
        // stops the write before the rename, so 200 never becomes the file's value.
        file.BeforeCommit = temp =>
        {
            Assert.True(File.Exists(temp));
            throw new IOException("power cut");
        };
        Assert.Throws<IOException>(() => file.Write("gold", 200L));

        var after = new SaveFile(SavePath, password);
        Assert.Equal(100L, after.Load("gold", 0L));

        // Whatever the failed write left behind must not hinder the next one, and the older entry
        // must still be there beside the new.
        after.Write("gem", 5L);
        Assert.Equal((100L, 5L), (after.Load("gold", 0L), after.Load("gem", 0L)));
    }

    /// <summary>
    /// A step to the parent, a subfolder, the parent itself and an absolute path: a name must be a
    /// plain file name within the folder.
    /// </summary>
    [Theory]
    [InlineData("../escape.sav")]
    [InlineData("sub/file.sav")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    public void Storage_file_names_cannot_leave_the_data_folder(string name)
    {
        var storage = new LocalStorage(folder.Path);
        Assert.Throws<ArgumentException>(() => storage.OpenFile(name));
    }

    /// <summary>
    /// Works on a clone, so the caller's array is unchanged. XOR with 0x10 inverts exactly one bit.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x10;
        return copy;
    }
}
