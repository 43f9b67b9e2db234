using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// Small values (integers, texts, times) kept in the save library's default file under AES with a password.
/// Holds no values itself: every call reads or writes the file of the current storage.
/// </summary>
public static class EncryptedPlayerPrefs
{
    /// <summary>The configuration value that holds the password.</summary>
    public const string PasswordSetting = "Preferences:Password";

    private static Settings? settings;

    // Set when a read found the store damaged with no good copy this run: its values are gone.
    private static bool storeLost;

    /// <summary>Whether the store was found damaged with no good copy since the start (its values started afresh).</summary>
    public static bool WasLost => storeLost;

    /// <summary>The password of the build, from the configuration; it must never change between versions.</summary>
    public static string privateKey => AppConfig.Current.Require(PasswordSetting);

    /// <summary>Makes the settings every call uses: AES under <paramref name="password"/>, the library's default file.</summary>
    public static void Init(string password)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        settings = new Settings(password, SaveLibrary.DefaultFileName);
    }

    public static void SetInt(string key, int value) => Open().Write(key, value);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Open().Write(key, value);
    }

    /// <summary>Stores the current local time as the decimal text of its ticks.</summary>
    public static void SetDateTime(string key) => SetString(key, Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture));

    public static int GetInt(string key, int defaultValue) => GetData(key, defaultValue);

    public static string GetString(string key, string defaultValue) => GetData(key, defaultValue);

    /// <summary>The value under <paramref name="key"/>; the default when it is missing or cannot be read (logged).</summary>
    public static T GetData<T>(string key, T defaultValue) => TryGetData(key, out T value) ? value : defaultValue;

    /// <summary>The local time stored under <paramref name="key"/>; 0 ticks when missing or not a tick count.</summary>
    public static DateTime GetDateTime(string key)
    {
        var text = GetData(key, "0");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            ticks = 0;
        }

        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>Whether a value of type <typeparamref name="T"/> is stored under the key; an unreadable one is logged.</summary>
    internal static bool TryGetData<T>(string key, out T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var read = Open().Read<T>(key);
        value = read.Value;
        if (read.Found)
        {
            return true;
        }

        storeLost |= read.Status == SaveStatus.Damaged;

        // A damaged file was reported once by its read, with the copy it fell back to.
        if (read.Status is not (SaveStatus.KeyMissing or SaveStatus.FileMissing or SaveStatus.Damaged))
        {
            Debug.LogError($"EncryptedPlayerPrefs: '{key}' cannot be read ({read.Status}): {read.Error}");
        }

        return false;
    }

    /// <summary>Stores several texts with one write of the file.</summary>
    internal static void SetStrings(IEnumerable<KeyValuePair<string, string>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Open().Update(store =>
        {
            foreach (var (key, value) in values)
            {
                store.Set(key, value);
            }
        });
    }

    /// <summary>Another file of the current storage, encrypted under the same password.</summary>
    internal static SaveFile OpenBeside(string fileName, string whenLost)
    {
        var s = settings ??= new Settings(privateKey, SaveLibrary.DefaultFileName);
        return new SaveFile(LocalStorage.Current.PathOf(fileName), s.Password) { WhenLost = whenLost };
    }

    // Until the application root has set the password up, the configured one serves.
    private static SaveFile Open()
    {
        var s = settings ??= new Settings(privateKey, SaveLibrary.DefaultFileName);
        return new SaveFile(LocalStorage.Current.PathOf(s.FileName), s.Password) { WhenLost = "the encrypted preferences start afresh" };
    }

    [ResetsStatics(nameof(settings), nameof(storeLost))]
    internal static void ResetStatics()
    {
        settings = null;
        storeLost = false;
    }

    private sealed record Settings(string Password, string FileName)
    {
        // A record prints its members; the password stays out of any text.
        public override string ToString() => $"AES settings for {FileName}";
    }
}
