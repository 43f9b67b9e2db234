namespace Engine;

/// <summary>Whole-file writes that a crash cannot leave half done: temporary file, flush, rename.</summary>
internal static class AtomicFile
{
    /// <summary>Suffix of the temporary file that a write fills before it replaces the real one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>; readers see the old file or the whole new one.</summary>
    /// <param name="beforeCommit">Runs between the flushed temporary file and the rename (tests simulate a crash there).</param>
    public static void Write(string path, ReadOnlySpan<byte> data, Action<string>? beforeCommit = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }

        beforeCommit?.Invoke(temp);
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>Moves a file that could not be read out of the way under a dated name, and returns that name.</summary>
    public static string KeepAside(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.{why}-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.{why}-{stamp}-{n}";
        }

        File.Move(path, aside);
        return aside;
    }
}
