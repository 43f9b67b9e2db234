using System.Globalization;

namespace Engine.Services;

/// <summary>Settings of the local service stand-ins; read from the game's configuration.</summary>
public sealed class ServiceSettings
{
    /// <summary>Folder where the stand-ins keep their files (scores, saved games, pending purchases, logs).</summary>
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "game-services");

    /// <summary>The key pair that signs the stand-ins' tokens and receipts; null loads (or makes) the one kept in <see cref="DataFolder"/>.</summary>
    public DevTokenSigner? Signer { get; set; }

    /// <summary>Country code reported by the country plug-in; empty takes the system's region.</summary>
    public string CountryCode { get; set; } = "";

    /// <summary>Display name the Play Games stand-in signs in with.</summary>
    public string PlayerName { get; set; } = "Player";

    /// <summary>Seconds an interstitial or rewarded advert plays.</summary>
    public float AdvertSeconds { get; set; } = 3f;

    /// <summary>Ad networks (by name) that fail to load, to test the fallbacks.</summary>
    public IReadOnlyCollection<string> FailingAdLoads { get; set; } = [];

    /// <summary>Ad networks (by name) that load but fail to show.</summary>
    public IReadOnlyCollection<string> FailingAdShows { get; set; } = [];

    /// <summary>ISO 4217 code of the store's prices.</summary>
    public string CurrencyCode { get; set; } = "USD";

    /// <summary>The game's achievements as the Play Games console lists them (listed at 0 until reported).</summary>
    public IReadOnlyCollection<string> Achievements { get; set; } = [];

    /// <summary>Localized price per store product id ("gem_01" -> "$0.99").</summary>
    public IReadOnlyDictionary<string, string> ProductPrices { get; set; } = new Dictionary<string, string>
    {
        ["gem_01"] = "$0.99",
        ["gem_02"] = "$4.99",
        ["gem_03"] = "$9.99",
        ["gem_04"] = "$49.99",
    };

    /// <summary>The settings from the "Services" section of the configuration; files go under <paramref name="dataFolder"/>.</summary>
    public static ServiceSettings FromConfig(AppConfig config, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(config);
        static string[] List(string? text) => string.IsNullOrWhiteSpace(text) ? [] : [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        var prices = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in new[] { "gem_01", "gem_02", "gem_03", "gem_04" })
        {
            prices[id] = config[$"Services:Prices:{id}"] ?? "?";
        }

        return new ServiceSettings
        {
            DataFolder = dataFolder,
            CountryCode = config.GetString("Services:CountryCode", ""),
            PlayerName = config.GetString("Services:PlayerName", "Player"),
            AdvertSeconds = float.TryParse(config["Services:AdvertSeconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3f,
            FailingAdLoads = List(config["Services:FailingAdLoads"]),
            FailingAdShows = List(config["Services:FailingAdShows"]),
            Achievements = List(config["Services:Achievements"]),
            ProductPrices = prices,
            CurrencyCode = config.GetString("Services:CurrencyCode", "USD"),
        };
    }
}
