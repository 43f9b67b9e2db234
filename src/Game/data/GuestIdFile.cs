using Engine;

namespace Game;

/// <summary>
/// The guest id's own small file beside the encrypted preferences, encrypted the same way: a damaged
/// preference store alone never takes the guest account with it.
/// </summary>
public static class GuestIdFile
{
    /// <summary>The file in the data folder.</summary>
    public const string FileName = "guest" + SaveLibrary.FileExtension;

    private const string Key = KvNetManager.GuestIdKey;

    // Set when this run found the file damaged with no good copy.
    private static bool lost;

    /// <summary>Whether the file was found damaged with no good copy since the start.</summary>
    public static bool WasLost => lost;

    /// <summary>The kept guest id, or "" when there is none (a missing or lost file, logged by its read).</summary>
    public static string Read()
    {
        var read = Open().Read<string>(Key);
        lost |= read.Status == SaveStatus.Damaged;
        if (read.Status is not (SaveStatus.Ok or SaveStatus.FileMissing or SaveStatus.KeyMissing or SaveStatus.Damaged))
        {
            Debug.LogError($"GuestIdFile: {FileName} cannot be read ({read.Status}): {read.Error}");
        }

        return read.Found ? read.Value : "";
    }

    /// <summary>Keeps <paramref name="id"/> in the file; a failure is logged, the preferences still hold it.</summary>
    public static void Write(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        try
        {
            Open().Write(Key, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"GuestIdFile: the guest id could not be kept in {FileName}: {e.Message}");
        }
    }

    /// <summary>Forgets the kept id (log-out, an account switch), its previous copy too.</summary>
    public static void Delete() => Open().Delete();

    private static SaveFile Open() => EncryptedPlayerPrefs.OpenBeside(FileName, "the guest id kept beside the preferences is gone");

    [ResetsStatics(nameof(lost))]
    internal static void ResetStatics() => lost = false;
}
