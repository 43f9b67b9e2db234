/*
 * Checks how settings load from a shipped file in one folder and a user file in another. The
 * loading tests write their JSON into two temporary folders and read values back by keys such as
 * Preferences:Password. The two files are held to different rules: a broken user file is logged
 * and skipped, while a broken shipped file stops the load. The loads pass useEnvironment: false,
 * so variables on the test machine cannot change the outcome. The last test loads the settings of
 * the repository itself.
 */
using Tests.Shared;

namespace Engine.Tests.Storage;

[Tier(TestTier.Pure)]
public sealed class AppConfigTests : IDisposable
{
    private readonly TempFolder app = new();
    private readonly TempFolder user = new();

    public void Dispose()
    {
        app.Dispose();
        user.Dispose();
    }

    [Fact]
    public void The_user_file_overrides_the_shipped_file_key_by_key()
    {
        File.WriteAllText(app.File(AppConfig.FileName), """
            { "Server": { "DevHost": "https://dev.example", "PinnedPublicKey": "AA" }, "Preferences": { "Password": "shipped" } }
            """);
        File.WriteAllText(user.File(AppConfig.UserFileName), """
            { "Preferences": { "Password": "mine" } }
            """);

        var config = AppConfig.Load(app.Path, user.Path, useEnvironment: false);

        // Password is in both files, so the user's value wins. DevHost is in the shipped file
        // alone and would vanish if the user file replaced it whole. Ads:AppId is in neither, so
        // the caller's fallback comes back.
        Assert.Equal("mine", config["Preferences:Password"]);
        Assert.Equal("https://dev.example", config["Server:DevHost"]);
        Assert.Equal("fallback", config.GetString("Ads:AppId", "fallback"));
    }

    /// <summary>
    /// Three kinds of broken: cut off, a key given twice, and an array as the root. Each carries
    /// the marker text that the log line must not repeat.
    /// </summary>
    [Theory]
    [InlineData("""{ "Preferences": { "Password": "secret-but-broken" """)]
    [InlineData("""{ "Preferences": { "Password": "secret-but-broken", "Password": "twice" } }""")]
    [InlineData("""[ "secret-but-broken" ]""")]
    public void A_broken_user_file_is_logged_without_its_contents_and_ignored(string contents)
    {
        File.WriteAllText(app.File(AppConfig.FileName), """{ "Preferences": { "Password": "shipped" } }""");
        File.WriteAllText(user.File(AppConfig.UserFileName), contents);
        using var log = new LogCapture();

        var config = AppConfig.Load(app.Path, user.Path, useEnvironment: false);

        Assert.Equal("shipped", config["Preferences:Password"]);
        var line = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains(AppConfig.UserFileName, line);
        // A user file can hold a password, so the log may name the file but must not quote it.
        Assert.DoesNotContain("secret-but-broken", line);
    }

    [Fact]
    public void A_broken_shipped_file_stops_the_load_naming_the_file()
    {
        File.WriteAllText(app.File(AppConfig.FileName), "{ nope");
        var e = Assert.Throws<InvalidDataException>(() => AppConfig.Load(app.Path, user.Path, useEnvironment: false));
        Assert.Contains(AppConfig.FileName, e.Message);
    }

    [Fact]
    public void A_required_value_that_is_missing_says_where_to_set_it()
    {
        // The key is present but empty, which Require treats as missing. The message gives the
        // environment variable form, with the colon turned into two underscores.
        var config = AppConfig.FromValues([new("Server:PinnedPublicKey", "")]);
        var e = Assert.Throws<InvalidOperationException>(() => config.Require("Server:PinnedPublicKey"));
        Assert.Contains("ENGINE_Server__PinnedPublicKey", e.Message);
    }

    [Fact]
    public void The_shipped_settings_hold_only_development_values()
    {
        var desktop = FindRepoFile(Path.Combine("src", "Game.Desktop"));
        // Nothing is written to the user folder here, so the values come from the shipped file
        // alone.
        var config = AppConfig.Load(desktop, user.Path, useEnvironment: false);

        Assert.True(config.IsDevelopment);
        var password = config.Require("Preferences:Password");
        Assert.Matches("^[A-Za-z0-9]{20}$", password);
        Assert.StartsWith("DevOnly", password, StringComparison.Ordinal);
        foreach (var key in new[] { "Server:DevHost", "Server:ReleaseBoardHost" })
        {
            // The .invalid top-level domain is reserved and never resolves, so these hosts cannot
            // reach a real server.
            Assert.EndsWith(".invalid", config.Require(key), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Climbs from the test output folder until an ancestor holds the relative folder with a
    /// settings file in it. Looking for the file skips a folder that merely has the same name. Past
    /// the drive root Parent is null, the loop ends and the method throws.
    /// </summary>
    private static string FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(Path.Combine(candidate, AppConfig.FileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException(relative);
    }
}
