/*
 * Plays the lobby's management panel in an offline game inside a real window and asserts on the
 * live KvGameMaster and KvInven statics. Each test starts its own lobby, writes the player's level
 * or gold straight into KvInven before the panel is built, then alternates button presses or a
 * scripted Escape with stepped frames, since the game only moves on when the window is stepped.
 * Start has to come first: the lobby's StepUntil throws while no window is open.
 */
using System.Globalization;
using Engine.Input;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The management panel in the real window: a purchase short of gold, the store and the way back; the back key's order.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class KnightManageWindowTests : IDisposable
{
    private readonly OfflineLobbyWindow lobby = new();

    public void Dispose() => lobby.Dispose();

    [SkippableFact]
    public void An_upgrade_short_of_gold_opens_the_gold_store_and_closing_the_store_brings_the_panel_back()
    {
        var window = lobby.Start();
        var master = KvGameMaster.Static!;
        var inven = KvInven.Static!;
        // Both values go in before the panel is built. The 50 gold has to stay below the price of
        // the first power upgrade, or the press would buy it instead of leading to the store.
        inven.shipLevel = 2;
        inven.haveGold = 50;
        lobby.StepUntil(() => master.WeaponManageLobbyEnable!.activeSelf, "the lobby's management button never became usable");
        master.inven_tab = KvGameMaster.INVEN_TAB.WEAPON;
        master.WeaponManageLobbyEnable!.GetComponent<Engine.UI.Button>()!.Press();
        StepUntilBuilt(master);
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "management panel, weapon tab");

        master.dicListItemWeapon[(int)ShipUpgradeType.MAIN_WEAPON_POWER].buttonUpgrade!.Press();
        window.StepTo(window.Frame + 3);
        Assert.False(master.IsKnightManageOpen, "the panel stayed open over the store");
        Assert.True(master.storeGoldRoot!.activeSelf, "the gold store did not open");
        // This flag is what tells a store opened from the panel apart: true while the store is up,
        // false again once the panel is back.
        Assert.True(master.needGobackWeaponManage);
        Assert.Equal(0, inven.weaponPowerLevel);

        Escape(window);
        Assert.False(master.storeGoldRoot.activeSelf);
        Assert.True(master.IsKnightManageOpen, "closing the store did not bring the panel back");
        Assert.False(master.needGobackWeaponManage);
        StepUntilBuilt(master);
        Assert.Equal(5, master.dicListItemWeapon.Count);
    }

    [SkippableFact]
    public void Escape_closes_the_hero_detail_first_then_the_panel()
    {
        var window = lobby.Start();
        var master = KvGameMaster.Static!;
        KvInven.Static!.shipLevel = 15;
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.SPECIAL);
        // The rows must exist before the test goes on, because First() below throws on an empty
        // dictionary.
        lobby.StepUntil(() => master.inven_tab == KvGameMaster.INVEN_TAB.SPECIAL && !master.onArrangeKnightItem && master.dicListItemSpecial.Count > 0, "the hero tab was never built");
        Legibility.StepUntilStill(window);
        Legibility.Check(window.Host, "management panel, hero tab");

        master.dicListItemSpecial.First().Value.buttonAbility!.Press();
        Legibility.StepUntilStill(window);
        Assert.True(master.knightSpecialDetail!.activeSelf);
        Legibility.Check(window.Host, "hero detail popup");

        Escape(window);
        Assert.False(master.knightSpecialDetail.activeSelf);
        Assert.True(master.IsKnightManageOpen, "escape closed the panel under the popup");
        Escape(window);
        Assert.False(master.IsKnightManageOpen);
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());
    }

    /// <summary>
    /// Counts weapon rows only, so it suits the weapon tab; the hero test waits on its own
    /// dictionary.
    /// </summary>
    private void StepUntilBuilt(KvGameMaster master) =>
        lobby.StepUntil(() => master.IsKnightManageOpen && !master.onArrangeKnightItem && master.dicListItemWeapon.Count > 0, "the tab was never built");

    private static void Escape(WindowRun window)
    {
        // Script frames are absolute: from frame 100 the key falls on 102 and stepping ends at
        // 106, which leaves four frames for the game to react.
        var f = window.Frame;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(string.Create(CultureInfo.InvariantCulture, $"{f + 2} key Escape\n"));
        window.StepTo(f + 6);
    }
}
