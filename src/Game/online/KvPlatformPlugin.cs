using Engine.Services;

namespace Game;

/// <summary>The game's own device plug-in; on the desktop it reads the platform stand-ins.</summary>
public static class KvPlatformPlugin
{
    /// <summary>The device's two-letter country code, or empty when unknown.</summary>
    public static string GetCountry() => PlatformServices.Current?.Device.CountryCode ?? "";
}
