using Engine;
using Engine.Services;

namespace Game;

/// <summary>The game's own device plug-in; on the desktop it reads the platform stand-ins.</summary>
public static class KvPlatformPlugin
{
    /// <summary>The device's country code, asked anew each time; empty when unknown.</summary>
    public static string GetCountry() => CountryOf(PlatformServices.Current?.Device.CountryCode);

    internal static string CountryOf(string? answer)
    {
        Debug.Log("<KvAndroidPlugin> GetCountry() Result = " + answer);
        return string.IsNullOrEmpty(answer) ? "" : answer;
    }
}
