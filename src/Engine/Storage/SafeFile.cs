using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The files that hold a player's state. A write goes to a temporary file, is flushed and renamed over the
/// old file, and the old file, when it still reads, is kept beside it as the previous good copy. A read that
/// finds the file damaged (or missing beside a previous copy) puts the previous copy back with one line
/// naming the damaged file; only when no good copy exists does the caller start afresh, the damaged file kept aside.
/// </summary>
public static class SafeFile
{
    /// <summary>Suffix of the previous good copy kept beside a file.</summary>
    public const string PreviousSuffix = ".prev";

    /// <summary>The path of the previous good copy of <paramref name="path"/>.</summary>
    public static string PreviousOf(string path) => Path.GetFullPath(path) + PreviousSuffix;

    /// <summary>Whether the file or its previous copy exists.</summary>
    public static bool Exists(string path) => File.Exists(path) || File.Exists(PreviousOf(path));

    /// <summary>
    /// Replaces <paramref name="path"/> by <paramref name="data"/>; readers see the old file or the whole new one.
    /// The old file becomes the previous copy when <paramref name="isGood"/> accepts it (no check: any old file does);
    /// an old file it refuses is kept aside, so the last good copy stays.
    /// </summary>
    /// <param name="beforeCommit">Runs between the flushed temporary file and the rename (tests simulate a crash there).</param>
    public static void Write(string path, ReadOnlySpan<byte> data, Func<byte[], bool>? isGood = null, Action<string>? beforeCommit = null)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            var old = File.ReadAllBytes(full);
            if (isGood is null || isGood(old))
            {
                AtomicFile.Write(PreviousOf(full), old);
            }
            else
            {
                var aside = AtomicFile.KeepAside(full, "damaged");
                Debug.LogWarning($"{full} could not be read before it was replaced; kept as {aside}, its previous copy stays");
            }
        }

        AtomicFile.Write(full, data, beforeCommit);
    }

    /// <summary>
    /// Reads <paramref name="path"/> through <paramref name="parse"/>, which throws <see cref="InvalidDataException"/>,
    /// <see cref="JsonException"/>, <see cref="DecoderFallbackException"/>, <see cref="FormatException"/> or a
    /// <see cref="SaveDataException"/> of <see cref="SaveStatus.Damaged"/> for a damaged file (any other exception
    /// passes through). A damaged or missing file with a good previous copy is replaced by that copy, the damaged
    /// one kept aside, and one line says so; with none, the damaged file is kept aside and one line ends with
    /// <paramref name="whenLost"/> (what starting afresh means to the player).
    /// </summary>
    public static SafeFileRead<T> Read<T>(string path, Func<byte[], T> parse, string whenLost = "starting afresh")
    {
        ArgumentNullException.ThrowIfNull(parse);
        var full = Path.GetFullPath(path);
        var previous = PreviousOf(full);
        var hasCurrent = File.Exists(full);
        string why;
        if (hasCurrent)
        {
            if (TryParse(File.ReadAllBytes(full), parse, out var value, out why))
            {
                return new(value, SafeFileSource.Current);
            }
        }
        else if (!File.Exists(previous))
        {
            return new(default, SafeFileSource.Missing);
        }
        else
        {
            why = "it is missing";
        }

        string report;
        if (File.Exists(previous))
        {
            var copy = File.ReadAllBytes(previous);
            if (TryParse(copy, parse, out var value, out var copyWhy))
            {
                var aside = hasCurrent ? AtomicFile.KeepAside(full, "damaged") : null;
                AtomicFile.Write(full, copy);
                report = aside is null
                    ? $"{full} is missing; its previous copy {previous} was used"
                    : $"{full} is damaged ({why}); its previous copy {previous} was used, the damaged file is kept as {aside}";
                Debug.LogError(report);
                return new(value, SafeFileSource.Previous, report);
            }

            var previousAside = AtomicFile.KeepAside(previous, "damaged");
            why += $", and its previous copy is damaged too ({copyWhy}, kept as {previousAside})";
        }
        else
        {
            why += ", and there is no previous copy";
        }

        report = hasCurrent
            ? $"{full} is damaged ({why}); kept as {AtomicFile.KeepAside(full, "damaged")}; {whenLost}"
            : $"{full}: {why}; {whenLost}";
        Debug.LogError(report);
        return new(default, SafeFileSource.Lost, report);
    }

    /// <summary>Deletes the file and its previous copy (a deliberate reset, which no copy may undo).</summary>
    public static void Delete(string path)
    {
        foreach (var file in new[] { path, PreviousOf(path) })
        {
            if (File.Exists(file))
            {
                File.Delete(file);
            }
        }
    }

    private static bool TryParse<T>(byte[] bytes, Func<byte[], T> parse, out T? value, out string why)
    {
        try
        {
            value = parse(bytes);
            why = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or DecoderFallbackException or FormatException
            or SaveDataException { Status: SaveStatus.Damaged })
        {
            value = default;
            why = e.Message;
            return false;
        }
    }
}
