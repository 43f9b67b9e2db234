using Engine;

namespace Game.Desktop;

/// <summary>
/// What the game needs before its window opens: readable settings with the values it cannot start without,
/// and a data folder it can write. Each check gives one line naming the file and what is wrong, or null.
/// </summary>
public static class StartupChecks
{
    /// <summary>Settings the game cannot start without, with what each is for.</summary>
    public static readonly (string Key, string Use)[] RequiredSettings =
    [
        (EncryptedPlayerPrefs.PasswordSetting, "the encrypted preferences' password"),
    ];

    /// <summary>Reads the settings as the game will; on success <paramref name="config"/> is what the game uses.</summary>
    public static string? CheckSettings(string appFolder, string userFolder, bool useEnvironment, out AppConfig? config)
    {
        config = null;
        var shipped = Path.GetFullPath(Path.Combine(appFolder, AppConfig.FileName));
        AppConfig loaded;
        try
        {
            loaded = AppConfig.Load(appFolder, userFolder, useEnvironment);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return OneLine(e.Message);
        }

        var missing = RequiredSettings.Where(r => string.IsNullOrEmpty(loaded[r.Key])).ToList();
        if (missing.Count > 0)
        {
            var what = string.Join(", ", missing.Select(r => $"\"{r.Key}\" ({r.Use})"));
            return File.Exists(shipped)
                ? $"settings file {shipped} lacks {what}"
                : $"settings file {shipped} is missing, and nothing else sets {what}";
        }

        config = loaded;
        return null;
    }

    /// <summary>Makes the data folder if needed; a folder that cannot be made or written is named with the reason.</summary>
    public static string? CheckDataFolder(string folder)
    {
        try
        {
            if (File.Exists(folder))
            {
                return $"data folder {folder} is a file, not a folder (set {LocalStorage.FolderVariable} to a folder)";
            }

            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return OneLine($"data folder {folder} cannot be made ({e.Message}); set {LocalStorage.FolderVariable} to a folder that can be written");
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
