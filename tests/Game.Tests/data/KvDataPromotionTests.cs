/*
 * Checks how KvData picks one advertising entry for the running system and country, and what it
 * leaves in its configuration when none can be shown. PickPromo does the choosing on a plain list,
 * while SetPromoList also downloads the picture. The host runs on a fixed clock and the table
 * source returns null, so no table text is involved.
 */
using Engine;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvDataPromotionTests : IDisposable
{
    private readonly EngineHost host;

    public KvDataPromotionTests()
    {
        GameStatics.Reset();
        host = new EngineHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc))) { RethrowCallbackExceptions = true };
        JxCSVLoader.TextSource = static _ => null;
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The link's last part names the entry, so an assert on the link tells which one was picked.
    /// </summary>
    private static AdminPromo Promo(int os, string country, string link = "l") =>
        new() { os_type = os, country = country, app_image_url = "http://127.0.0.1:9/" + link + ".png", app_link_url = "https://example.org/" + link };

    /// <summary>
    /// For JP the os0-ALL entry stands before os2-ALL in the list and still loses, so the ranking
    /// decides and not the position.
    /// </summary>
    [Theory]
    [InlineData("KR", "os2-KR")]
    [InlineData("JP", "os2-ALL")]
    public void The_promotion_for_this_system_and_country_beats_the_general_ones(string country, string expected)
    {
        List<AdminPromo> list = [Promo(2, "KR", "os2-KR"), Promo(0, "ALL", "os0-ALL"), Promo(2, "ALL", "os2-ALL"), Promo(1, "KR", "os1-KR"), Promo(0, "KR", "os0-KR")];
        Assert.Equal("https://example.org/" + expected, KvData.PickPromo(list, country)!.app_link_url);
    }

    [Fact]
    public void Entries_for_other_systems_are_never_chosen()
    {
        Assert.Null(KvData.PickPromo([Promo(1, "KR"), Promo(3, "ALL")], "KR"));
        Assert.Null(KvData.PickPromo(null, "KR"));
    }

    [Fact]
    public async Task No_candidate_or_a_failed_download_leaves_the_app_link_off()
    {
        // An entry with an empty link does not count as a candidate, so this call ends without an
        // exception.
        var hub = new GameObject("01.Global").AddComponent<KvData>();
        var blank = Promo(0, "ALL");
        blank.app_link_url = "";
        await hub.SetPromoList(new AdminPromoResponse { promos = [blank] });
        Assert.False(hub.dataConfig.isActiveAppLink);

        // Nothing listens on the discard port, so the picture cannot come.
        await Assert.ThrowsAnyAsync<Exception>(() => hub.SetPromoList(new AdminPromoResponse { promos = [Promo(0, "ALL")] }));
        Assert.False(hub.dataConfig.isActiveAppLink);
        // The failure reaches the caller, and neither picture nor link may be left half set.
        Assert.Null(hub.dataConfig.textureAppLink);
        Assert.Equal("", hub.dataConfig.appLink);
    }
}
