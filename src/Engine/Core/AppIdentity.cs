namespace Engine;

/// <summary>
/// What the engine must know of the application it runs, set once by the application at start-up: the
/// window title, the name of its folder in the user's data folder and the prefix of its environment
/// variables. The engine itself keeps only neutral defaults.
/// </summary>
public static class AppIdentity
{
    private static readonly Lock Gate = new();

    /// <summary>The window title.</summary>
    public static string Title { get; private set; } = "Engine";

    /// <summary>The application's folder inside the platform's user data folder.</summary>
    public static string FolderName { get; private set; } = "EngineApp";

    /// <summary>Prefix of the environment variables that override settings ("ENGINE_Section__Key").</summary>
    public static string EnvironmentPrefix { get; private set; } = "ENGINE_";

    /// <summary>Sets the application's names; an application calls it before it reads settings or storage.</summary>
    public static void Set(string title, string folderName, string environmentPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(title);
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentPrefix);
        if (folderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || folderName is "." or "..")
        {
            throw new ArgumentException($"'{folderName}' is not a folder name", nameof(folderName));
        }

        lock (Gate)
        {
            Title = title;
            FolderName = folderName;
            EnvironmentPrefix = environmentPrefix;
        }
    }
}
