/*
 * Checks that toggles in a group turn each other off and report just real changes. The constructor
 * makes three toggles with the first one on, and their listeners write to one shared list, so
 * tests can check the order of reports across toggles. State changes take effect at once, so no
 * test steps a frame.
 */
using Engine.UI;
using Tests.Shared;

namespace Engine.Tests.UI;

[Tier(TestTier.Host)]
public sealed class ToggleGroupTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly ToggleGroup group;
    private readonly Toggle[] toggles = new Toggle[3];
    private readonly List<string> reports = [];

    public ToggleGroupTests()
    {
        group = new GameObject("tabs").AddComponent<ToggleGroup>();
        for (var i = 0; i < toggles.Length; i++)
        {
            // A local made in each pass gives each listener its own name; capturing i would share
            // one variable among them.
            var name = "t" + i;
            toggles[i] = new GameObject(name).AddComponent<Toggle>();
            // The state is set before the group and the listener, so the setup itself leaves
            // reports empty.
            toggles[i].isOn = i == 0;
            toggles[i].group = group;
            toggles[i].onValueChanged.AddListener(on => reports.Add(name + (on ? " on" : " off")));
        }
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Turning_one_on_turns_the_one_that_was_on_off()
    {
        toggles[2].isOn = true;
        // The old toggle reports off before the new one reports on.
        Assert.Equal(["t0 off", "t2 on"], reports);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        Assert.Same(toggles[2], group.ActiveToggle);
    }

    [Fact]
    public void Setting_the_state_a_toggle_has_reports_nothing()
    {
        toggles[0].isOn = true;
        toggles[1].isOn = false;
        Assert.Empty(reports);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_click_on_the_toggle_that_is_on_turns_it_off_only_when_allowed(bool allowSwitchOff, bool staysOn)
    {
        group.allowSwitchOff = allowSwitchOff;
        toggles[0].OnPointerClick(new PointerEventData());
        Assert.Equal(staysOn, toggles[0].isOn);
        Assert.Equal(staysOn ? [] : ["t0 off"], reports);
    }

    [Fact]
    public void Joining_a_group_while_on_turns_the_others_off()
    {
        var late = new GameObject("late").AddComponent<Toggle>();
        // The newcomer's state is not set here, so the test relies on a new toggle starting on.
        late.group = group;
        Assert.False(toggles[0].isOn);
        Assert.Equal(["t0 off"], reports);
    }
}
