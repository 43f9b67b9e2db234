using System.Globalization;
using Engine;

namespace Game;

/// <summary>A UTC moment kept in the preferences as the decimal text of its tick count.</summary>
public static class JxPlayerPrefs
{
    /// <summary>Stores now (UTC) under the key and saves the store.</summary>
    public static void SetDateTimeUtc(string key)
    {
        PlayerPrefs.SetString(key, Clock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>The stored moment, or tick 0 when the key is missing or not a number.</summary>
    public static DateTime GetDateTimeUtc(string key)
    {
        var text = PlayerPrefs.GetString(key, "0");
        var ticks = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= DateTime.MinValue.Ticks && t <= DateTime.MaxValue.Ticks ? t : 0L;
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>Deletes the key and saves the store.</summary>
    public static void DeleteDateTimeUtc(string key)
    {
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }
}
