/*
 * Tries the settings and data folder checks against real files in two temporary folders, one
 * standing for the program's folder and one for the user's. Both checks answer null when all is
 * well and otherwise a text that names the path and the fault. xUnit builds the class anew for
 * each case, so the folders start empty.
 */
using Game.Desktop;
using Tests.Shared;

namespace Game.Tests.Desktop;

[Tier(TestTier.Pure)]
public sealed class StartupChecksTests : IDisposable
{
    private const string Good = """{"Preferences": {"Password": "p"}, "Services": {"PlayerName": "k"}}""";

    private readonly string app = Directory.CreateTempSubdirectory("rk-app-").FullName;
    private readonly string user = Directory.CreateTempSubdirectory("rk-user-").FullName;

    public void Dispose()
    {
        Directory.Delete(app, recursive: true);
        Directory.Delete(user, recursive: true);
    }

    [Theory]
    [InlineData("{ broken", "is not valid JSON")]
    [InlineData("[1, 2]", "cannot be used")]
    [InlineData("""{"Services": {"PlayerName": "k"}}""", "lacks \"Preferences:Password\"")]
    [InlineData("""{"Preferences": "p", "Services": {"PlayerName": "k"}}""", "lacks \"Preferences:Password\"")]
    [InlineData(null, "is missing, and nothing else sets \"Preferences:Password\"")]
    public void A_settings_fault_is_one_line_naming_the_file_and_what_is_wrong(string? contents, string what)
    {
        // The null case writes no file at all, which is how a missing settings file is tested.
        if (contents is not null)
        {
            File.WriteAllText(Path.Combine(app, "appsettings.json"), contents);
        }

        // With the environment switched off, a variable on the test machine cannot supply the
        // password and hide the fault.
        var error = StartupChecks.CheckSettings(app, user, useEnvironment: false, out var config);

        Assert.NotNull(error);
        // A fault leaves the configuration null, so a caller has to look at the error before using
        // it.
        Assert.Null(config);
        Assert.Contains(Path.Combine(app, "appsettings.json"), error, StringComparison.Ordinal);
        Assert.Contains(what, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_settings_pass_and_a_user_file_may_supply_what_the_shipped_one_lacks()
    {
        File.WriteAllText(Path.Combine(app, "appsettings.json"), Good);
        Assert.Null(StartupChecks.CheckSettings(app, user, useEnvironment: false, out var config));
        Assert.Equal("p", config!["Preferences:Password"]);

        // The shipped file is overwritten without the password, so a pass proves that the value
        // came from the user file. Which file wins when both set it is not tested here.
        File.WriteAllText(Path.Combine(app, "appsettings.json"), """{"Services": {"PlayerName": "k"}}""");
        File.WriteAllText(Path.Combine(user, "appsettings.user.json"), """{"Preferences": {"Password": "mine"}}""");
        Assert.Null(StartupChecks.CheckSettings(app, user, useEnvironment: false, out config));
        Assert.Equal("mine", config!["Preferences:Password"]);
    }

    [Fact]
    public void A_data_folder_is_made_and_one_under_or_at_a_file_is_named()
    {
        // Neither "a" nor "b" exists yet, so the check has to make the parent as well.
        var folder = Path.Combine(user, "a", "b");
        Assert.Null(StartupChecks.CheckDataFolder(folder));
        Assert.True(Directory.Exists(folder));

        var file = Path.Combine(user, "plain");
        File.WriteAllText(file, "x");
        Assert.Contains("is a file, not a folder", StartupChecks.CheckDataFolder(file), StringComparison.Ordinal);
        // The path runs through a plain file, so no folder can be made there. The message must
        // hold the full path that was asked for.
        var under = StartupChecks.CheckDataFolder(Path.Combine(file, "data"));
        Assert.Contains("cannot be made", under, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(file, "data"), under, StringComparison.Ordinal);
    }
}
