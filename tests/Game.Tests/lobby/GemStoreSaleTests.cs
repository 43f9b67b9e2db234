/*
 * Checks how the gem store chooses between its normal and its sale look. The constructor builds a
 * small store by hand on an inactive root, so the choice is first made when a test activates it,
 * after the sale widgets are in place. The tests then switch the root off and on to stand for
 * closing and opening, and change the event data or the clock in between.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The gem store's look: the sale look with its term while the gem sale runs, decided at each opening.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class GemStoreSaleTests : IDisposable
{
    private readonly CardKit kit = new();
    private readonly CanvasShopGemCtrl store;
    private readonly GameObject title;

    public GemStoreSaleTests()
    {
        var root = UIBuilder.CreateBox(kit.Canvas, "StoreGemRoot", new(0.5f, 0.5f), new(720f, 1280f)).gameObject;
        root.SetActive(false);
        var panel = UIBuilder.CreateBox(root.transform, "Panel", new(0.5f, 0.5f), new(660f, 1000f));
        title = UIBuilder.CreateText(panel.transform, "Title", new(0.5f, 0.5f), new(600f, 70f), new(0f, 440f), "GEM STORE", 48).gameObject;
        // The component joins an inactive root, so its opening logic does not run before
        // AddSaleLook has supplied the widgets it works on.
        store = root.AddComponent<CanvasShopGemCtrl>();
        PlaySceneCards.AddSaleLook(store);
    }

    public void Dispose() => kit.Dispose();

    [Fact]
    public void A_sale_from_3_march_9_00_to_10_march_18_30_gives_its_eight_two_digit_parts()
    {
        // The parts run month, day, hour, minute for the start and then the same for the end, each
        // padded to two digits.
        var parts = CanvasShopGemCtrl.SaleTermArguments(new DateTime(2026, 3, 3, 9, 0, 0), new DateTime(2026, 3, 10, 18, 30, 0));

        Assert.Equal(["03", "03", "09", "00", "03", "10", "18", "30"], parts);
    }

    [Fact]
    public void The_store_takes_the_sale_look_with_its_term_while_the_sale_runs_and_keeps_its_look_until_it_opens_again()
    {
        // Switched on beforehand, so the later check proves that opening the store hides the
        // warning.
        store.m_objGuestWarningMsg!.SetActive(true);
        store.gameObject.SetActive(true);
        Assert.False(store.IsSaleLook);
        Assert.True(title.activeSelf);
        Assert.False(store.m_textEventTerm!.gameObject.activeSelf);
        Assert.False(store.m_objGuestWarningMsg.activeSelf);
        store.gameObject.SetActive(false);

        var sale = new EventContainer { StartTime = new DateTime(2026, 3, 3, 9, 0, 0, DateTimeKind.Local), EndTime = new DateTime(2026, 3, 10, 18, 30, 0, DateTimeKind.Local) };
        // The sale is added while the store is closed, and the next activation picks it up.
        EventMgr.Instance.AddEventData(eEVENT.SALE_GEM, sale);
        store.gameObject.SetActive(true);
        Assert.True(store.IsSaleLook);
        Assert.False(title.activeSelf);
        Assert.Equal("Gem sale: 03-03 09:00 ~ 03-10 18:30", store.m_textEventTerm.text);

        // The look stays while the store is shown, even past the sale's end.
        kit.Clock.UtcNow = new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Utc);
        // Frames alone must not change the look; only the off and on below makes the store decide
        // again.
        kit.Frames(2);
        Assert.True(store.IsSaleLook);
        store.gameObject.SetActive(false);
        store.gameObject.SetActive(true);
        Assert.False(store.IsSaleLook);
        Assert.True(title.activeSelf);
    }
}
