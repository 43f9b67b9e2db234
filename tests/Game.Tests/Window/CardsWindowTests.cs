using System.Globalization;
using Engine;
using Engine.Input;
using Game.Desktop;
using Game.Tests.Online;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The management panel's cannon popups, ball slots and the gem store's sale look in the real window, signed in to our own server.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class CardsWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private const int FrameBudget = 1800;

    private readonly LocalServerWithoutLookup server;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rk-cards-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable storage;
    private readonly AppConfig config = AppConfig.Current;

    public CardsWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        GameStatics.Reset();
        storage = LocalStorage.Use(new LocalStorage(folder));
        var address = server.Host.BaseAddress.ToString();
        AppConfig.Current = config.With(
        [
            new("Server:LocalGameHost", address),
            new("Server:LocalBoardHost", address),
            new("Server:ReleaseBoardHost", address),
            new("Server:PinnedPublicKey", server.Host.PublicKey),
            new(Engine.Net.TrustAnchors.Setting, Convert.ToBase64String(server.Host.Certificate.RawData)),
            new(KvGameMaster.NoticesSetting, "false"),
        ]);
    }

    public void Dispose()
    {
        AppConfig.Current = config;
        GameStatics.Reset();
        storage.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [SkippableFact]
    public void A_gem_sale_scheduled_on_the_server_gives_the_gem_store_its_sale_look_with_the_term_and_escape_closes_it()
    {
        var start = new DateTime(DateTime.UtcNow.Year, DateTime.UtcNow.Month, DateTime.UtcNow.Day, 0, 0, 0, DateTimeKind.Utc).AddDays(-2).AddHours(9);
        var end = start.AddDays(7).AddHours(9.5);
        File.WriteAllText(Path.Combine(server.LiveFolder, "events.json"), $$"""
            {"success":true,"events":[
              {"idx":1,"type":1,"level_min":0,"level_max":0,"condition":0,"country":"","start_date":"{{Korea(start)}}","end_date":"{{Korea(end)}}"}
            ]}
            """);
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        var master = KvGameMaster.Static!;

        master.ON_CLICK_STORE_GEM();
        Legibility.StepUntilStill(window);
        var store = master.storeGemRoot!.GetComponent<CanvasShopGemCtrl>()!;
        Assert.True(store.IsSaleLook, "the gem store does not show the sale");
        Assert.Equal("Gem sale: " + Term(start) + " ~ " + Term(end), store.m_textEventTerm!.text);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "gem store in its sale look");

        Escape(window);
        Assert.False(master.storeGemRoot.activeSelf, "escape did not close the gem store");
    }

    private static string Korea(DateTime utc) => (utc + TimeSpan.FromHours(9)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Term(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(utc, JxUtil.LocalZone).ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static void Escape(WindowRun window)
    {
        var f = window.Frame;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"{f + 3} key Escape\n");
        window.StepTo(f + 10);
    }

    private static void StepUntil(WindowRun window, Func<bool> done, string failure)
    {
        var limit = window.Frame + FrameBudget;
        while (!done() && window.Frame < limit)
        {
            window.StepTo(window.Frame + 1);
        }

        Assert.True(done(), failure);
    }
}
