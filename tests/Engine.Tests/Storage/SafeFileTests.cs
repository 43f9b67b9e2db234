/*
 * Checks file writes that keep the replaced version as a previous copy, and reads that fall back
 * to that copy when the file is damaged or missing. The contents are single digits, so each
 * assertion shows which write survived. The caller's parser decides what counts as damaged, and
 * the read result names its source: Current, Previous, Lost or Missing. Most tests write 7 and
 * then 8, which leaves 8 in the file and 7 in the copy, before they spoil something.
 */
using System.Text;
using Tests.Shared;

namespace Engine.Tests.Storage;

[Tier(TestTier.Pure)]
public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string FilePath => folder.File("outbox.json");

    private string Previous => SafeFile.PreviousOf(FilePath);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Each_write_keeps_the_file_it_replaces_as_the_previous_copy()
    {
        Assert.Equal(SafeFileSource.Missing, SafeFile.Read(FilePath, Parse).Source);

        SafeFile.Write(FilePath, "1"u8);
        // The first write replaces nothing, so there is no copy yet. After the third the file
        // holds 3 and the copy 2; 1 is gone, as one earlier version is kept.
        Assert.False(File.Exists(Previous));
        SafeFile.Write(FilePath, "2"u8);
        SafeFile.Write(FilePath, "3"u8);

        Assert.Equal(("3", "2"), (File.ReadAllText(FilePath), File.ReadAllText(Previous)));
        var read = SafeFile.Read(FilePath, Parse);
        Assert.Equal((3, SafeFileSource.Current), (read.Value, read.Source));
        Assert.Empty(folder.FilesStartingWith("outbox.json.tmp"));
    }

    /// <summary>
    /// The first case is not valid UTF-8, the second is empty, and the third decodes but is no
    /// number, so Parse fails at a different point in each. The text label is there to name the
    /// case when the assertion fails.
    /// </summary>
    public static TheoryData<string, byte[]> Damages => new()
    {
        { "garbage", [0xFF, 0x00, 0x13, 0x37] },
        { "zero bytes", [] },
        { "not a number", "lots"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_replaced_by_its_previous_copy_with_one_line(string damage, byte[] bytes)
    {
        SafeFile.Write(FilePath, "7"u8);
        SafeFile.Write(FilePath, "8"u8);
        File.WriteAllBytes(FilePath, bytes);
        using var log = new LogCapture();

        var read = SafeFile.Read(FilePath, Parse);

        Assert.True((7, SafeFileSource.Previous) == (read.Value, read.Source), damage);
        var line = Assert.Single(log.Of(LogLevel.Error));
        Assert.Equal(read.Report, line);
        Assert.Contains($"{FilePath} is damaged", line);
        Assert.Contains($"its previous copy {Previous} was used", line);
        // The read also repairs: the copy's contents are back in the file, and the damaged bytes
        // are kept under another name.
        Assert.Equal("7", File.ReadAllText(FilePath));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(folder.FilesStartingWith("outbox.json.damaged-"))));

        // Put back, it reads as the file again: no second line.
        Assert.Equal(SafeFileSource.Current, SafeFile.Read(FilePath, Parse).Source);
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void With_no_good_copy_the_read_is_lost_once_and_both_damaged_files_are_kept()
    {
        SafeFile.Write(FilePath, "7"u8);
        SafeFile.Write(FilePath, "8"u8);
        File.WriteAllText(FilePath, "x");
        File.WriteAllText(Previous, "y");
        using var log = new LogCapture();

        var read = SafeFile.Read(FilePath, Parse, "the outbox starts empty");

        // Lost means that files were there but none could be read, unlike Missing, where there was
        // nothing to read. The caller's text ends the log line to say what follows from the loss.
        Assert.Equal(SafeFileSource.Lost, read.Source);
        Assert.False(read.Found);
        var line = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains($"{FilePath} is damaged", line);
        Assert.Contains("previous copy is damaged too", line);
        Assert.EndsWith("the outbox starts empty", line);
        Assert.Equal("x", File.ReadAllText(Assert.Single(folder.FilesStartingWith("outbox.json.damaged-"))));
        Assert.Equal("y", File.ReadAllText(Assert.Single(folder.FilesStartingWith("outbox.json.prev.damaged-"))));
        // Both damaged files have been moved aside, so a second read finds nothing and reports
        // Missing. That is why the loss is logged once.
        Assert.Equal(SafeFileSource.Missing, SafeFile.Read(FilePath, Parse).Source);
    }

    [Fact]
    public void A_missing_file_beside_its_previous_copy_comes_back_from_it()
    {
        SafeFile.Write(FilePath, "7"u8);
        SafeFile.Write(FilePath, "8"u8);
        // Only the file goes; its copy stays. The read takes this for a loss to repair, not for a
        // fresh start.
        File.Delete(FilePath);
        using var log = new LogCapture();

        var read = SafeFile.Read(FilePath, Parse);
        Assert.Equal((7, SafeFileSource.Previous), (read.Value, read.Source));
        Assert.Contains($"{FilePath} is missing", Assert.Single(log.Of(LogLevel.Error)));
    }

    [Fact]
    public void A_write_over_a_damaged_file_keeps_the_good_previous_copy()
    {
        SafeFile.Write(FilePath, "7"u8);
        SafeFile.Write(FilePath, "8"u8);
        File.WriteAllText(FilePath, "cut");
        using var log = new LogCapture();

        // Given a check, Write tests the file it is about to replace. "cut" fails, so it is set
        // aside instead of becoming the previous copy, and the good 7 stays. Nothing was lost, so
        // this logs a warning, not an error.
        SafeFile.Write(FilePath, "9"u8, IsNumber);

        Assert.Equal(("9", "7"), (File.ReadAllText(FilePath), File.ReadAllText(Previous)));
        Assert.Equal("cut", File.ReadAllText(Assert.Single(folder.FilesStartingWith("outbox.json.damaged-"))));
        Assert.Single(log.Of(LogLevel.Warning));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_file_and_its_copy_as_they_were()
    {
        SafeFile.Write(FilePath, "7"u8);
        SafeFile.Write(FilePath, "8"u8);

        // The callback runs before the new contents take the file's place, so throwing there acts
        // as a crash and 9 reaches neither file.
        Assert.Throws<IOException>(() => SafeFile.Write(FilePath, "9"u8, IsNumber, _ => throw new IOException("power cut")));

        // The copy now holds what the file holds: either one reads as the last whole write.
        Assert.Equal(8, SafeFile.Read(FilePath, Parse).Value);
        Assert.Equal(8, Parse(File.ReadAllBytes(Previous)));
    }

    [Fact]
    public void Delete_removes_the_file_and_its_copy_so_nothing_comes_back()
    {
        SafeFile.Write(FilePath, "7"u8);
        SafeFile.Write(FilePath, "8"u8);

        // Deleting the file alone would not last, because a read restores a missing file from its
        // copy.
        SafeFile.Delete(FilePath);

        Assert.False(SafeFile.Exists(FilePath));
        Assert.Equal(SafeFileSource.Missing, SafeFile.Read(FilePath, Parse).Source);
    }

    /// <summary>
    /// Signals damage by throwing: the strict decoder rejects invalid bytes, and int.Parse rejects
    /// empty or non-numeric text.
    /// </summary>
    private static int Parse(byte[] bytes) =>
        int.Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Answers false instead of throwing. Invalid bytes decode to replacement characters, which
    /// TryParse then refuses.
    /// </summary>
    private static bool IsNumber(byte[] bytes) => int.TryParse(Encoding.UTF8.GetString(bytes), out _);
}
