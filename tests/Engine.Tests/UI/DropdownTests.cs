/*
 * Checks opening, choosing, closing and index limits of a drop-down with a button lying under its
 * open list. The constructor builds the scene and steps the UI, and xUnit runs it anew for each
 * test case, so reports starts empty. Both widgets write to that one list, which shows who
 * received a tap and in what order.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public sealed class DropdownTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture exists by the time the
    /// canvas is made.
    /// </summary>
    private readonly UIFixture ui = new();
    private readonly Dropdown dropdown;
    private readonly Button below;
    private readonly List<string> reports = [];

    public DropdownTests()
    {
        var canvas = UIBuilder.CreateCanvas("Canvas");
        canvas.fitDesignArea = true;
        var centre = new Vector2(0.5f, 0.5f);
        dropdown = UIBuilder.CreateDropdown(canvas.transform, "Language", centre, new Vector2(300f, 60f), new Vector2(0f, 300f), ["one", "two", "three"], Color.gray);
        dropdown.onValueChanged.AddListener(i => reports.Add("index " + i));

        // A later sibling under where the list opens: the open list must draw and take touches over it.
        below = UIBuilder.CreateButton(canvas.transform, "Below", centre, new Vector2(300f, 200f), new Vector2(0f, 170f), "below", Color.gray);
        below.onClick.AddListener(() => reports.Add("below"));
        ui.Frames();
    }

    public void Dispose() => ui.Dispose();

    // The drop-down's box: centre (360, 340), 60 high; rows of 60 start 4 units under its lower edge.
    private static Vector2 Row(int i) => new(360f, 370f + 4f + 30f + (i * 60f));

    [Fact]
    public void A_click_opens_the_list_and_a_row_chooses_its_option_over_the_widget_below()
    {
        ui.Tap(new Vector2(360f, 340f));
        Assert.True(dropdown.IsExpanded);

        // Row 2 is at y 370 + 4 + 30 + 120 = 524, inside the button below, which spans 370 to 570;
        // the report must come from the list alone.
        ui.Tap(Row(2));

        Assert.Equal(["index 2"], reports);
        Assert.Equal(2, dropdown.value);
        Assert.Equal("three", dropdown.captionText!.text);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_click_beside_the_list_closes_it_without_a_change_or_a_click_below()
    {
        ui.Tap(new Vector2(360f, 340f));
        ui.Tap(new Vector2(60f, 1200f));

        Assert.False(dropdown.IsExpanded);
        Assert.Empty(reports);
    }

    /// <summary>
    /// The index starts at 0. Setting 9 is held to the last option, 2, and reported; setting -3 is
    /// held to 0, which is no change, so nothing is reported.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(9, 2, true)]
    [InlineData(-3, 0, false)]
    public void Setting_the_index_keeps_it_inside_the_options_and_reports_only_a_change(int set, int kept, bool reported)
    {
        dropdown.value = set;

        Assert.Equal(kept, dropdown.value);
        Assert.Equal(reported ? ["index " + kept] : [], reports);
    }

    [Fact]
    public void A_drop_down_that_is_not_interactable_does_not_open()
    {
        dropdown.interactable = false;
        ui.Tap(new Vector2(360f, 340f));
        Assert.False(dropdown.IsExpanded);
    }
}
