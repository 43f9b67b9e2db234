namespace Engine;

/// <summary>
/// The user's data folder of the game and what lives in it: the preferences, the save files and the
/// in-memory default store. Tests and tools point it at a folder of their own with <see cref="Use"/>.
/// </summary>
public sealed class LocalStorage
{
    /// <summary>Environment variable that moves the data folder (tests, portable installs): the application's prefix and "DATA_HOME".</summary>
    public static string FolderVariable => AppIdentity.EnvironmentPrefix + "DATA_HOME";

    /// <summary>File name of the preferences inside the data folder.</summary>
    public const string PreferencesFileName = "preferences.json";

    private static readonly AsyncLocal<LocalStorage?> Scoped = new();
    private static readonly Lock DefaultGate = new();
    private static LocalStorage? processDefault;

    private readonly Lazy<Preferences> preferences;

    /// <summary>Storage rooted at <paramref name="folder"/> (created on the first write).</summary>
    public LocalStorage(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        preferences = new Lazy<Preferences>(() => new Preferences(Path.Combine(Folder, PreferencesFileName)));
    }

    /// <summary>The storage in use: the one set by <see cref="Use"/> in this flow, else the user's data folder.</summary>
    public static LocalStorage Current
    {
        get
        {
            if (Scoped.Value is { } scoped)
            {
                return scoped;
            }

            lock (DefaultGate)
            {
                return processDefault ??= new LocalStorage(DefaultFolder());
            }
        }
    }

    /// <summary>The folder every file of this storage lives in.</summary>
    public string Folder { get; }

    /// <summary>The key-value preferences kept in <see cref="PreferencesFileName"/>.</summary>
    public Preferences Preferences => preferences.Value;

    /// <summary>The save library's default in-memory store (the cloud save string is its text).</summary>
    public SaveStore DefaultStore { get; } = new();

    /// <summary>Replaces the process-wide storage used where no <see cref="Use"/> scope is active (test runs point it at a temp folder).</summary>
    public static void SetDefault(LocalStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        lock (DefaultGate)
        {
            processDefault = storage;
        }
    }

    /// <summary>Makes <paramref name="storage"/> current for this thread's flow until the handle is disposed.</summary>
    public static IDisposable Use(LocalStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        var previous = Scoped.Value;
        Scoped.Value = storage;
        return new Restore(previous);
    }

    /// <summary>
    /// The user's data folder for the application: <see cref="FolderVariable"/> when set; on Linux the XDG data
    /// home (~/.local/share when unset); elsewhere the platform's application-data folder.
    /// </summary>
    public static string DefaultFolder()
    {
        var overridden = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }

        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules ignore a relative value.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }

        return Path.Combine(root, AppIdentity.FolderName);
    }

    /// <summary>A save file of this storage by file name (no folders allowed in the name).</summary>
    public SaveFile OpenFile(string fileName, string? password = null) => new(PathOf(fileName), password);

    /// <summary>The full path of a file of this storage; refuses names that would leave the folder.</summary>
    public string PathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (fileName.IndexOfAny(['/', '\\']) >= 0 || fileName is "." or ".." || Path.IsPathRooted(fileName)
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"not a plain file name: '{fileName}'", nameof(fileName));
        }

        return Path.Combine(Folder, fileName);
    }

    private sealed class Restore(LocalStorage? previous) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (!done)
            {
                done = true;
                Scoped.Value = previous;
            }
        }
    }
}
