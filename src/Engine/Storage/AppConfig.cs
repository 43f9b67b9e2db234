using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Engine;

/// <summary>
/// Configuration values (server hosts, pinned server key, preferences password, advert and app ids):
/// <see cref="FileName"/> beside the executable, overridden by <see cref="UserFileName"/> in the
/// user's data folder, overridden by environment variables (<see cref="EnvironmentPrefix"/> then <c>Section__Key</c>).
/// Keys are "Section:Key". Values are never written to the log.
/// </summary>
public sealed class AppConfig
{
    /// <summary>The shipped settings file, next to the executable.</summary>
    public const string FileName = "appsettings.json";

    /// <summary>The user's override file, in the data folder.</summary>
    public const string UserFileName = "appsettings.user.json";

    /// <summary>Prefix of environment variables that override settings ("__" separates sections): the application's.</summary>
    public static string EnvironmentPrefix => AppIdentity.EnvironmentPrefix;

    private static AppConfig? current;
    private readonly IConfiguration values;

    private AppConfig(IConfiguration values) => this.values = values;

    /// <summary>The configuration of the running game, loaded on first use.</summary>
    public static AppConfig Current
    {
        get => current ??= Load();
        set => current = value;
    }

    /// <summary>"Environment" is "Development" in the settings that the repository ships.</summary>
    public bool IsDevelopment => string.Equals(this["Environment"], "Development", StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of a "Section:Key", or null.</summary>
    public string? this[string key] => values[key];

    /// <summary>
    /// Reads the settings: the shipped file (a broken one is an error), then the user's file (a broken
    /// one is logged and skipped), then the environment.
    /// </summary>
    public static AppConfig Load(string? appFolder = null, string? userFolder = null, bool useEnvironment = true)
    {
        var builder = new ConfigurationBuilder();
        var shipped = Path.GetFullPath(Path.Combine(appFolder ?? AppContext.BaseDirectory, FileName));
        if (File.Exists(shipped))
        {
            EnsureReadable(shipped);
            builder.AddJsonFile(shipped, optional: false, reloadOnChange: false);
        }

        var user = Path.GetFullPath(Path.Combine(userFolder ?? LocalStorage.Current.Folder, UserFileName));
        if (File.Exists(user))
        {
            try
            {
                EnsureReadable(user);
                builder.AddJsonFile(user, optional: false, reloadOnChange: false);
            }
            catch (InvalidDataException e)
            {
                Debug.LogError($"{e.Message}; the user's settings are ignored");
            }
        }

        if (useEnvironment)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        }

        return new AppConfig(builder.Build());
    }

    /// <summary>Configuration from given values (tests and tools).</summary>
    public static AppConfig FromValues(IEnumerable<KeyValuePair<string, string?>> settings) =>
        new(new ConfigurationBuilder().AddInMemoryCollection(settings).Build());

    /// <summary>This configuration with some values replaced (values a running host decides, such as a port).</summary>
    public AppConfig With(IEnumerable<KeyValuePair<string, string?>> overrides) =>
        new(new ConfigurationBuilder().AddConfiguration(values).AddInMemoryCollection(overrides).Build());

    public string GetString(string key, string defaultValue) => this[key] ?? defaultValue;

    public int GetInt(string key, int defaultValue) =>
        int.TryParse(this[key], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public bool GetBool(string key, bool defaultValue) => bool.TryParse(this[key], out var v) ? v : defaultValue;

    /// <summary>The value of <paramref name="key"/>; a missing or empty one is an error that says where to set it.</summary>
    public string Require(string key)
    {
        var value = this[key];
        if (string.IsNullOrEmpty(value))
        {
            var variable = EnvironmentPrefix + key.Replace(":", "__", StringComparison.Ordinal);
            throw new InvalidOperationException($"configuration value '{key}' is not set: put it in {FileName}, {UserFileName} or the environment variable {variable}");
        }

        return value;
    }

    // The JSON provider reports a bad file only when the configuration is built; check first to name the file.
    private static void EnsureReadable(string path)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path), new System.Text.Json.JsonDocumentOptions
            {
                CommentHandling = System.Text.Json.JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException($"settings file {path} is not valid JSON ({e.Message})", e);
        }

        // Valid JSON can still be refused by the settings reader (a top-level array, a key given twice).
        try
        {
            new ConfigurationBuilder().AddJsonFile(path, optional: false, reloadOnChange: false).Build();
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"settings file {path} cannot be used ({e.InnerException?.Message ?? e.Message})", e);
        }
    }
}
