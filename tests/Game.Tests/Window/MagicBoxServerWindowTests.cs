/*
 * Plays one full round of the magic box against a local server: stock builds up, a scripted tap
 * opens the popup, and Get moves the stock into the player's gold. Time is made to pass by
 * shifting the server's clock rather than by waiting, after which the box reads its state again.
 * Taps are fed in as input script lines at design coordinates, so they go through the game's own
 * hit testing. Every stage waits for a visible state before the next one starts, because the
 * server's answers arrive over several frames.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Game.Desktop;
using Game.Tests.GameMaster;
using Game.Tests.Online;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;

namespace Game.Tests.Window;

/// <summary>The magic box in the real window, signed in to our own server: the box fills, a tap opens its popup, Get pays into the counter.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class MagicBoxServerWindowTests : IClassFixture<LocalServerWithoutLookup>, IDisposable
{
    private readonly LocalServerWithoutLookup server;
    private readonly ServerGameKit kit;

    public MagicBoxServerWindowTests(LocalServerWithoutLookup server)
    {
        this.server = server;
        // The class fixture shares one server, so its clock is set back before the kit is built
        // and again on dispose; a leftover offset would give the next user a box that is already
        // filled.
        server.Host.Clock.Offset = TimeSpan.Zero;
        kit = new ServerGameKit(server);
    }

    public void Dispose()
    {
        server.Host.Clock.Offset = TimeSpan.Zero;
        kit.Dispose();
    }

    [SkippableFact]
    public void The_box_fills_a_tap_opens_its_popup_with_the_servers_stock_and_get_pays_into_the_gold_counter()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby never came");
        var master = KvGameMaster.Static!;
        var box = MagicBoxMgr.Static!;
        // The first read has to land before the clock jumps, so that the read after it is the one
        // that finds the larger stock.
        StepUntil(window, () => box.m_uiWavePrev > 0, "the box never read its state");

        // Nearly three hours later on the server's clock: the box's read finds the stock.
        server.Host.Clock.Offset = TimeSpan.FromSeconds(10_000);
        OnMain(window, box.GetRecentSaveData);
        StepUntil(window, () => box.m_uiCurStockTime >= 10_000, "the box never read the server's seconds");
        StepUntil(window, () => box.m_eBoxState == eBOX_STATE.reward, "the full box never shows its reward motion");
        var goldBefore = KvInven.Static!.haveGold;

        // The box stands in the world, so its position goes from world to screen to design
        // coordinates, the space the scripted tap uses. The check below guards the tap: a widget
        // over that point would take it instead of the box.
        var boxAt = Screen.letterbox.ScreenToDesign(Flat(Camera.main!.WorldToScreenPoint(box.transform.position))) + new Vector2(35f, -35f);
        Assert.False(UISystem.For(window.Host).IsPointerOverUI(boxAt), "the box's tap point lies under a widget");
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(Line(window.Frame + 3, boxAt));
        StepUntil(window, () => master.canvasMagicBoxPopup!.activeSelf, "a tap on the box did not open its popup");
        var popup = master.canvasMagicBoxPopup!.GetComponent<Popup_TimeRewards>()!;
        StepUntil(window, () => popup.m_btnGet!.interactable && !KvSceneManager.Static!.protectESC, "the popup never got the box's state");
        // Read before Get is pressed, since the payout empties the stock. The cast drops the
        // fraction.
        var stocked = (int)box.StockGoldAmount();
        Assert.True(stocked > 0);
        Assert.Equal(KvGameMaster.DigitWithScaling(stocked), popup.m_textStockGold!.text);
        Settled(window, "magic-box-popup-server");

        var get = Centre(popup.m_btnGet!.GetComponent<RectTransform>()!.designRect);
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(Line(window.Frame + 3, get));
        StepUntil(window, () => !master.canvasMagicBoxPopup.activeSelf && KvInven.Static!.haveGold > goldBefore, "Get never paid the box's gold");

        // The stock was cut to a whole number, so 120.7 is held as 120 and a payment of 120 or 121
        // passes.
        Assert.InRange(KvInven.Static!.haveGold - goldBefore, stocked, stocked + 1);
        Assert.True(box.StockGoldAmount() < 1f);
        StepUntil(window, () => master.textGold!.text == KvGameMaster.DigitWithScaling(KvInven.Static!.haveGold), "the gold counter never shows the new balance");
    }

    /// <summary>
    /// Rounds to whole units in the invariant culture: frame 900 at (412.6, 300.2) gives "900 tap
    /// 413 300".
    /// </summary>
    private static string Line(int frame, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{frame} tap {at.X:F0} {at.Y:F0}");

    private static Vector2 Centre(Rect r) => new(r.x + (r.width / 2f), r.y + (r.height / 2f));

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
