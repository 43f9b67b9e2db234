/*
 * Feeds touches to the game master and checks the launcher's state, the aim flag and the number of
 * recalls heard. The constructor sets up a headless 720 x 1280 window, builds a battle, waits for
 * the turn and registers a RetreatEar for the recall event. Most tests call UpdateTouch directly
 * through the Touch helper, which fixes the finger count at one and lets the time step be chosen.
 * The drag test goes through the scripted input system instead, so that the battle buttons can
 * claim the press.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Tests.Shared;
using PlayerState = Game.KvUnitPlayer.State;

namespace Game.Tests.GameMaster;

/// <summary>The finger in battle, read by the game master in a 1280-high window: recall swipes, a second finger, the lock and popups.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class BattleInputTests : GameStaticsTest
{
    private const float Frame = DevBattleKit.Frame;

    private readonly KvGameMaster master;
    private readonly KvUnitPlayer launcher;
    private readonly RetreatEar ear;

    public BattleInputTests()
    {
        // The window size has to be in place for the battle, because the swipe distances and
        // button positions below are pixels of a 1280-high screen.
        host.AddSystem(new GraphicsSystem(new HeadlessRenderBackend(720, 1280)));
        DevBattleKit.Build(host, new KeyValuePair<string, string?>("Battle:Pet", "false"), new("Battle:Turrets", "false"));
        DevBattleKit.WaitForTurn(host);
        master = KvGameMaster.Static!;
        launcher = master.playerScript!;
        ear = new GameObject("ear").AddComponent<RetreatEar>();
        JxEventListener.AddListener(GameEvents.EVENT_UNIT_RETREAT, ear);
    }

    private static Touch At(Vector2 p, TouchPhase phase) => new() { position = p, phase = phase };

    // A screen point over the middle of the board, on the ground.
    private static Vector2 Ground(float x = 0f, float z = 20f)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(s.X, s.Y);
    }

    private void Touch(Vector2 p, TouchPhase phase, float dt = Frame) => master.UpdateTouch(1, At(p, phase), dt);

    // The volley is out: the launcher waits for its knights (its routines stopped so the state holds).
    private void KnightsOut()
    {
        // A running routine could move the launcher on from WAIT, and the swipe would then not be
        // tested as a recall.
        launcher.StopAllCoroutines();
        launcher.m_State = PlayerState.WAIT;
    }

    /// <summary>
    /// 85.333336 is 1280 / 15: exactly there nothing is recalled, while 86 recalls. A drag of 120
    /// down and 120 sideways is refused and 119 sideways passes, whichever side it goes to. An
    /// upward drag of 200 does nothing.
    /// </summary>
    [Theory]
    [InlineData(85.333336f, 0f, false)]
    [InlineData(86f, 0f, true)]
    [InlineData(120f, 120f, false)]
    [InlineData(120f, -119f, true)]
    [InlineData(-200f, 0f, false)]
    public void A_downward_swipe_recalls_only_past_the_threshold_and_more_down_than_sideways(float dy, float dx, bool recalls)
    {
        Assert.Equal(1280, Screen.height);
        KnightsOut();
        var start = Ground();
        Touch(start, TouchPhase.Began);
        // Screen y grows upwards, so subtracting a positive dy moves the finger down.
        Touch(start - new Vector2(dx, dy), TouchPhase.Moved);
        Touch(start - new Vector2(dx, dy), TouchPhase.Ended);
        Assert.Equal(recalls ? 1 : 0, ear.retreats);
    }

    [Fact]
    public void A_second_finger_freezes_the_touch_state_until_one_remains()
    {
        var start = Ground();
        Touch(start, TouchPhase.Began);
        Assert.True(master.aimStarted);
        // With two fingers down, even an Ended phase is ignored: the position, the press and the
        // aim stay as the first touch left them.
        master.UpdateTouch(2, At(start + new Vector2(0f, 300f), TouchPhase.Ended), Frame);
        master.UpdateTouch(2, At(start + new Vector2(0f, 300f), TouchPhase.Moved), Frame);

        Assert.Equal(new Vector3(start, 0f), master.movePosition);
        Assert.True(master.onPressed && master.aimStarted);
        Assert.Equal(PlayerState.AIM, launcher.m_State);
    }

    [Fact]
    public void A_finger_resting_after_a_drag_locks_the_aim_after_a_second_and_a_move_unlocks_it()
    {
        var start = Ground(0f, 4f);
        Touch(start, TouchPhase.Began);
        Touch(start + new Vector2(-40f, 60f), TouchPhase.Moved);
        // Eleven steps of 0.09 make 0.99 seconds, just short of the lock; the twelfth below brings
        // the rest to 1.08.
        for (var i = 0; i < 11; i++)
        {
            Touch(start + new Vector2(-40f, 60f), TouchPhase.Stationary, 0.09f);
        }

        Assert.Equal(PlayerState.AIM, launcher.m_State);
        Touch(start + new Vector2(-40f, 60f), TouchPhase.Stationary, 0.09f);
        Assert.Equal(PlayerState.AIM_LOCK, launcher.m_State);

        // A step of a pixel still counts as resting; a real move unlocks at once.
        Touch(start + new Vector2(-39f, 60f), TouchPhase.Moved, 0.1f);
        Assert.Equal(PlayerState.AIM_LOCK, launcher.m_State);
        // From the last point this is 19 pixels across and 20 up, about 28 in all, against the
        // single pixel that kept the lock.
        Touch(start + new Vector2(-20f, 80f), TouchPhase.Moved);
        Assert.Equal(PlayerState.AIM, launcher.m_State);
    }

    [Fact]
    public void A_release_while_a_popup_is_open_fires_nothing_then_or_later()
    {
        var start = Ground(0f, 4f);
        Touch(start, TouchPhase.Began);
        Touch(start + new Vector2(-30f, 60f), TouchPhase.Moved);
        Assert.Equal(PlayerState.AIM, launcher.m_State);

        var popup = new GameObject("popup").AddComponent<KvUIPopup>();
        // With the popup present, the release drops the aim and returns the launcher to IDLE
        // instead of firing.
        Touch(start + new Vector2(-30f, 60f), TouchPhase.Ended);
        Assert.Equal(PlayerState.IDLE, launcher.m_State);
        EngineObject.Destroy(popup.gameObject);
        host.Step(Frame);

        // The popup is gone now, so a repeated release would fire if the earlier one had left the
        // press standing.
        Touch(start + new Vector2(-30f, 60f), TouchPhase.Ended);
        Assert.NotEqual(PlayerState.ATTACK, launcher.m_State);
        Assert.False(master.aimStarted);
    }

    [Fact]
    public void A_press_held_and_released_over_the_ground_fires_the_volley()
    {
        var start = Ground(0f, 4f);
        Touch(start, TouchPhase.Began);
        Touch(start + new Vector2(-30f, 60f), TouchPhase.Moved);
        Touch(start + new Vector2(-30f, 60f), TouchPhase.Ended);
        Assert.Equal(PlayerState.ATTACK, launcher.m_State);
        Assert.False(master.aimStarted);
    }

    // Through the real input and UI: a drag that begins on a battle button and ends on the board is the button's.
    [Theory]
    [InlineData("knights", false)]
    [InlineData("ship", false)]
    [InlineData("ground", true)]
    public void A_drag_begun_on_a_battle_button_fires_nothing_one_begun_on_the_ground_fires(string where, bool fires)
    {
        var from = where switch
        {
            "knights" => ScreenCentre(master.buttonKnightManageIngame!),
            "ship" => ScreenCentre(master.buttonFlightManageIngame!),
            _ => Ground(0f, 4f),
        };
        // Makes the button cases meaningful: the ground lies under the press point too, so it is
        // the button that keeps the drag from aiming.
        Assert.True(master.playerScript!.IsHitGround(new Vector3(from, 0f)), "the press point must lie over the ground");
        var to = from + new Vector2(-40f, 300f);
        // The script needs a point as decimal separator whatever the machine's culture is.
        var c = CultureInfo.InvariantCulture;
        var f = Time.frameCount + 2;
        InputSystem.Of(host).Source = ScriptedInputSource.Parse(
            $"units pixels\n{f} drag {from.X.ToString(c)} {from.Y.ToString(c)} {to.X.ToString(c)} {to.Y.ToString(c)} 8\n");

        // Steps beyond the drag's start by more than a dozen frames, so the release has been
        // handled before the state is read.
        Assert.True(host.StepUntil(() => Time.frameCount > f + 12, 40));
        // WAIT counts as fired too, because the launcher may have finished its volley and be
        // waiting for the knights by this frame.
        Assert.Equal(fires, launcher.m_State is PlayerState.ATTACK or PlayerState.WAIT);
        Assert.False(master.aimStarted);
    }

    // The centre of a widget as last laid out, in screen pixels (the 720 x 1280 window shows the design area 1:1).
    private static Vector2 ScreenCentre(Component widget)
    {
        var centre = widget.GetComponent<Engine.UI.RectTransform>()!.designRect.center;
        // Layout y runs down from the top and screen y up from the bottom, so a centre at 1200
        // becomes 1280 - 1200 = 80.
        return new Vector2(centre.X, Screen.height - centre.Y);
    }
}

/// <summary>Counts the recalls.</summary>
internal sealed class RetreatEar : Behaviour
{
    public int retreats;

    /// <summary>
    /// Reached through JxEventListener, where the test constructor registers this component for the
    /// event of the same name.
    /// </summary>
    public void EVENT_UNIT_RETREAT() => retreats++;
}
