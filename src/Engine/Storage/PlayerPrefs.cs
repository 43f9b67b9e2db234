namespace Engine;

/// <summary>The game's preferences: the <see cref="Preferences"/> of the current <see cref="LocalStorage"/>.</summary>
public static class PlayerPrefs
{
    private static Preferences Store => LocalStorage.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>
    /// Forgets every preference, and deletes the save library's default file too: the encrypted
    /// preferences kept there are preferences as well.
    /// </summary>
    public static void DeleteAll()
    {
        Store.DeleteAll();
        var encrypted = LocalStorage.Current.OpenFile(SaveLibrary.DefaultFileName);
        if (encrypted.Exists)
        {
            encrypted.Delete();
        }
    }

    /// <summary>Writes the preferences to disk.</summary>
    public static void Save() => Store.Save();
}
