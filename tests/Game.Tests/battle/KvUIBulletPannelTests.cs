/*
 * Checks the bullet panel, which gives each bullet row a slot with an empty and a stocked look. A
 * test builds a panel, changes the inventory and broadcasts the INIT or UPDATE event, which is
 * what makes the panel read the stock again. Texts, active roots and scales are then compared; a
 * scale above 1 on an amount or icon is the pop that marks a change.
 */
using Engine;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Battle;

/// <summary>The bullet panel shows each bullet row's stock in its empty or stocked look and pops what changed.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class KvUIBulletPannelTests : GameStaticsTest
{
    private readonly KvInven inven;
    private readonly Canvas canvas;
    private readonly List<int> rows;

    public KvUIBulletPannelTests()
    {
        (_, inven, _) = PlayUiKit.Managers(host);
        canvas = UIBuilder.CreateCanvas("canvas");
        // Slot i shows rows[i], so tests use the same index for both. The table is available only
        // after Managers has run.
        rows = KvData.Static!.GetBullet().GetKeys();
        host.Step(0.02f);
    }

    [Fact]
    public void A_stock_going_from_0_to_5_switches_to_the_stocked_look_and_pops_only_when_its_text_changes()
    {
        var panel = KvPlayUiTemplates.BuildBulletPanel(canvas.transform, rows.Count, default);
        // Adding zero puts an entry in the inventory, which the later GetBullet call relies on. It
        // must look like a row never added, such as rows[0].
        inven.AddBullet(rows[1], 0);
        inven.AddBullet(rows[2], 1500);
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.INIT_UI_BULLET_PANNEL));
        host.Step(0.02f);

        var slot = panel.m_bullets[1]!;
        Assert.True(slot.normal!.root!.activeSelf);
        Assert.False(slot.surplus!.root!.activeSelf);
        Assert.Equal("0", slot.normal.qty!.text);
        Assert.Equal("1.5K", panel.m_bullets[2]!.surplus!.qty!.text);
        Assert.Equal("0", panel.m_bullets[0]!.normal!.qty!.text);
        // The first fill changes texts too, but must not pop.
        Assert.Equal(1f, slot.normal.qty.transform.localScale.X);

        // Setting the quantity directly does not refresh the panel; the broadcast does.
        inven.GetBullet(rows[1])!.qty = 5;
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.UPDATE_UI_BULLET_PANNEL));
        Assert.True(slot.surplus.root.activeSelf);
        Assert.False(slot.normal.root.activeSelf);
        Assert.Equal("5", slot.surplus.qty!.text);
        // No frame has run since the event, so the pop is still at its starting scale.
        Assert.Equal(panel.tweeen_scale, slot.surplus.qty.transform.localScale.X);
        Assert.Equal(panel.tweeen_scale, slot.surplus.icon!.transform.localScale.X);
        // Row 2 kept its text, so it stays at rest while its neighbour pops.
        Assert.Equal(1f, panel.m_bullets[2]!.surplus!.qty!.transform.localScale.X);

        // Half a second lets the pop settle. The same event with unchanged text must then leave
        // the scale at 1.
        PlayUiKit.Steps(host, 0.1f, 5);
        Assert.Equal(1f, slot.surplus.qty.transform.localScale.X, 3);
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.UPDATE_UI_BULLET_PANNEL));
        Assert.Equal(1f, slot.surplus.qty.transform.localScale.X, 3);
    }

    [Fact]
    public void A_table_with_more_rows_than_slots_fills_the_slots_and_logs_the_rest()
    {
        var panel = KvPlayUiTemplates.BuildBulletPanel(canvas.transform, 3, default);
        inven.AddBullet(rows[2], 7);
        inven.AddBullet(rows[4], 9);
        using var log = new LogCapture();
        JxEventListener.Broadcast(nameof(KvUIBulletPannel.INIT_UI_BULLET_PANNEL));

        Assert.Equal("7", panel.m_bullets[2]!.surplus!.qty!.text);
        // One error covers all the rows left over, here those from index 3 on, instead of one
        // error for each.
        var line = Assert.Single(log.Of(LogLevel.Error));
        Assert.Contains($"3 slots for {rows.Count} bullet rows", line);
        Assert.Contains(string.Join(", ", rows.Skip(3)), line);
    }
}
