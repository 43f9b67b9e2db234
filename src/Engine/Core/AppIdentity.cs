namespace Engine;

/// <summary>
/// What the engine must know of the application it runs, set once by the application at start-up: the
/// window title, the name of its folder in the user's data folder, the prefix of its environment
/// variables, its design size and the name of its folder of shipped data. The engine itself keeps only
/// neutral defaults.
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

    /// <summary>The size every overlay is laid out in, in design units (the letterbox fits it into the window).</summary>
    public static (float Width, float Height) DesignSize { get; private set; } = (1280f, 720f);

    /// <summary>The name of the folder of shipped data; the folder that holds it is the resources' root.</summary>
    public static string DataFolderName { get; private set; } = "Content";

    /// <summary>Sets the application's design size; an application calls it before its first frame.</summary>
    public static void SetDesignSize(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width} x {height} is no design size");
        }

        lock (Gate)
        {
            DesignSize = (width, height);
        }
    }

    /// <summary>Sets the name of the application's folder of shipped data; an application calls it before it loads a resource.</summary>
    public static void SetDataFolder(string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        if (folderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || folderName is "." or "..")
        {
            throw new ArgumentException($"'{folderName}' is not a folder name", nameof(folderName));
        }

        lock (Gate)
        {
            DataFolderName = folderName;
        }
    }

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
