/*
 * Plays one purchase from start to end: gems are granted, the ship is raised to level 3, the hero
 * tab is opened, and the card's buy button and the new-hero confirmation are pressed. The card is
 * then sampled while frames are stepped until its count has changed and its pulse runs, and a
 * scripted tap ends the pulse. The order matters, because the gems pay for the ship levels and the
 * hero needs level 3. Each action goes through OnMain and is followed by a wait on game state, so
 * no step starts on a half-finished one.
 */
using Engine;
using Engine.Input;
using Engine.Tweens;
using Engine.UI;
using Game.Desktop;
using Game.Tests.GameMaster;
using RwSocket;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;

namespace Game.Tests.Window;

/// <summary>A hero bought from its card in the real window, against our own server: the count-increase effect after the scroll to the card.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class HeroCardWindowTests : IClassFixture<LocalServerWithGoods>, IDisposable
{
    // Buyable from ship level 3, for gems below level 5.
    private const int Hero = 10002;

    private readonly ServerGameKit kit;

    /// <summary>
    /// The kit exists before the window opens and outlives it: the window is disposed when the test
    /// method ends, the kit afterwards in Dispose.
    /// </summary>
    public HeroCardWindowTests(LocalServerWithGoods server) => kit = new ServerGameKit(server);

    public void Dispose() => kit.Dispose();

    [SkippableFact]
    public void A_hero_bought_from_its_card_counts_up_on_its_card_after_the_scroll_and_pulses_until_a_touch()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby is never ready");
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        Grant(window, inven, new UserItem(ItemType.GEM, 0, 0, 1_000, 0, 0, 0));
        // One upgrade per pass, for levels 2 and 3; each must show in the inventory before the
        // next is requested.
        for (var level = 2; level <= 3; level++)
        {
            OnMain(window, () => master.StartCoroutine(master.PLAYER_SHIP_UPGRADE_WITH_GEM()));
            var reached = level;
            StepUntil(window, () => inven.shipLevel == reached, "ship level " + reached + " never came");
        }

        OnMain(window, () => master.OpenKnightManage(KvGameMaster.INVEN_TAB.SPECIAL));
        // Waiting for the key as well keeps the indexer below from throwing on a list without this
        // hero.
        StepUntil(window, () => Built(master) && master.dicListItemSpecial.ContainsKey(Hero), "the hero tab is never built");
        Legibility.StepUntilStill(window);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "hero cards before the purchase");
        OnMain(window, master.dicListItemSpecial[Hero].buttonBuy!.Press);
        StepUntil(window, () => master.animGetSpecial!.activeSelf, "no new-hero screen");
        OnMain(window, master.animGetSpecial!.GetComponentsInChildren<Button>().Single(static b => b.name == "Confirm").Press);

        // Once the rebuilt list has scrolled to it, the card shows the count before the purchase, then counts up and pulses.
        var seen = new List<string>();
        KvUIListItemSpecial? shown = null;
        StepUntil(window, () =>
        {
            // A rebuilt list brings a new card object, so the texts seen on the previous one are
            // dropped.
            if (master.dicListItemSpecial.TryGetValue(Hero, out var c) && c && c != shown)
            {
                (shown, seen) = (c, []);
            }

            // Only changes of a visible text are kept: frames showing 0, 0, 0, 1 give "0", "1".
            if (c && c!.textHave!.gameObject.activeSelf && (seen.Count == 0 || seen[^1] != c.textHave.text))
            {
                seen.Add(c.textHave.text);
            }

            return seen.Count >= 2 && seen[^1] == "1" && c!.GetComponent<TweenScale>() is { enabled: true, style: UITweener.Style.PingPong };
        }, "the card never counted up with its pulse");
        Assert.Equal(["0", "1"], seen[^2..]);
        var card = master.dicListItemSpecial[Hero];
        Assert.Equal("(0)", card.textHaveReserve!.text);
        window.CaptureAt(window.Frame + 2);
        Legibility.Check(window.Host, "hero card counting up");

        var f = window.Frame;
        // The tap is set three frames ahead, which leaves 37 frames for the pulse to end and the
        // scale to return to exactly one.
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"{f + 3} tap 360 1200\n");
        window.StepTo(f + 40);
        Assert.Equal(UITweener.Style.Once, card.GetComponent<TweenScale>()!.style);
        Assert.Equal(System.Numerics.Vector3.One, card.transform.localScale);
    }

    // The game applies no CHEAT answer itself: the granted goods are added here once the server holds them.
    private static void Grant(WindowRun window, KvInven inven, params UserItem[] goods)
    {
        var ear = new GameObject("cheat ear").AddComponent<CheatEar>();
        // Listening starts before the request, so the answer cannot be missed.
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);
        OnMain(window, () => ServerConfirmHelper.RequestServerConfirm(ItemActionType.CHEAT, [.. goods]));
        StepUntil(window, () => ear.granted is not null, "the server granted nothing");
        // Only gems are added to the inventory; another kind of goods passed in would not be
        // counted here.
        inven.haveGem += ear.granted!.Where(static i => i.item_type == ItemType.GEM).Sum(static i => i.item_qty);
    }

    private static bool Built(KvGameMaster master) =>
        master.IsKnightManageOpen && master.inven_tab == KvGameMaster.INVEN_TAB.SPECIAL && !master.onArrangeKnightItem && master.toggleKnightDisplayCannon!.interactable;

    private sealed class CheatEar : Behaviour
    {
        /// <summary>
        /// Null until a CHEAT answer arrives, which is what Grant waits on.
        /// </summary>
        public List<UserItem>? granted;

        public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
        {
            if (action == ItemActionType.CHEAT)
            {
                granted = items;
            }
        }
    }
}
