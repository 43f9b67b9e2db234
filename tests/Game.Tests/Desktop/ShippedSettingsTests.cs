/*
 * Parses the settings files straight from the source tree and fails when a property name suggests
 * a signing key, a private key or a secret. Walk flattens the nested names into a list of paths,
 * and RepositoryRoot finds the tree by climbing to Game.slnx.
 */
using System.Text.Json;
using Tests.Shared;

namespace Game.Tests.Desktop;

/// <summary>The settings files that ship with the game and its server hold no signing secret: the stand-ins make their own key pair.</summary>
[Tier(TestTier.Pure)]
public sealed class ShippedSettingsTests
{
    [Theory]
    [InlineData("src/Game.Desktop/appsettings.json")]
    [InlineData("src/GameServer/gameserver.json")]
    public void A_shipped_settings_file_names_no_signing_key_or_secret(string file)
    {
        var path = Path.Combine(RepositoryRoot(), file);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var names = new List<string>();
        Walk(doc.RootElement, "", names);
        // The names are tested as whole paths and without regard to case, so a match on a parent
        // also catches its children. Values are not looked at.
        Assert.DoesNotContain(names, n => n.Contains("SigningKey", StringComparison.OrdinalIgnoreCase) || n.Contains("Secret", StringComparison.OrdinalIgnoreCase)
            || n.Contains("PrivateKey", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// {"Services": {"PlayerName": "k"}} adds "Services" and then "Services:PlayerName". An array's
    /// name is recorded, but its elements are not entered.
    /// </summary>
    private static void Walk(JsonElement element, string at, List<string> names)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var property in element.EnumerateObject())
        {
            names.Add(at + property.Name);
            Walk(property.Value, at + property.Name + ":", names);
        }
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("no Game.slnx above " + AppContext.BaseDirectory);
    }
}
