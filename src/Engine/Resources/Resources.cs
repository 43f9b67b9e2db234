namespace Engine;

/// <summary>Resources shipped with the game, found by path ("Data/stage" is the file Data/stage.csv).</summary>
public static partial class Resources
{
    private static readonly string[] TextExtensions = [".csv", ".txt", ".json", ".xml", ""];
    private static string? root;

    /// <summary>The folder that holds the application's data folder (<see cref="AppIdentity.DataFolderName"/>): next to the executable, else the nearest parent of the working folder or the executable that has one.</summary>
    public static string Root
    {
        get => root ??= FindRoot();
        set => root = value;
    }

    /// <summary>The text of a resource, or null (with one logged line) when there is none.</summary>
    public static string? LoadText(string path)
    {
        var file = FindFile(path);
        if (file is null)
        {
            Debug.LogError($"resource not found: {path}");
            return null;
        }

        return File.ReadAllText(file);
    }

    /// <summary>The file behind a resource path, or null.</summary>
    public static string? FindFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var ext in TextExtensions)
        {
            var candidate = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ext);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string FindRoot()
    {
        var folder = AppIdentity.DataFolderName;
        var fromEnv = Environment.GetEnvironmentVariable("GAME_RESOURCES_ROOT");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(Path.Combine(fromEnv, folder)))
        {
            return fromEnv;
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                // A code folder of that name (the benchmarks have one) is no table folder.
                var data = Path.Combine(dir.FullName, folder);
                if (Directory.Exists(data) && Directory.EnumerateFiles(data, "*.csv").Any())
                {
                    return dir.FullName;
                }
            }
        }

        return AppContext.BaseDirectory;
    }
}
