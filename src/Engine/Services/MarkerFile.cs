namespace Engine.Services;

/// <summary>An empty file whose presence is the stand-in's memory (a kept sign-in or session): it never holds a secret.</summary>
internal static class MarkerFile
{
    /// <summary>Makes or removes the marker; a failure is only logged, since only a later question depends on it.</summary>
    public static void Set(string path, bool present, string what)
    {
        try
        {
            if (present)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "");
            }
            else
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{what} could not be kept: {e.Message}");
        }
    }
}
