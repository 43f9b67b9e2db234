using Engine;
using Engine.UI;
using Game.Desktop;
using Game.Tests.GameMaster;
using RwSocket;
using Tests.Shared;
using static Game.Tests.Window.WindowPlay;
using State = Game.KvGameMaster.State;

namespace Game.Tests.Window;

/// <summary>
/// The first-battle tutorial in the real window against our own server: a new guest plays to the wave's fourth stage,
/// the tutorial starts there, each step is shown legibly and gone through by its own button, and once it ends the
/// grade has risen once and the back key works again.
/// </summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class TutorialWindowTests : IClassFixture<LocalServerWithGrants>, IDisposable
{
    // Far more presses than the chain has steps: a step that never lets go fails on its own message first.
    private const int MaxPresses = 40;

    private const string HiddenTips = "(BattleCanvas/BattleRoot/Tips/";

    private readonly ServerGameKit kit;

    public TutorialWindowTests(LocalServerWithGrants server)
    {
        kit = new ServerGameKit(server);
    }

    public void Dispose() => kit.Dispose();

    [SkippableFact]
    public void A_new_guest_at_stage_four_goes_through_the_tutorial_to_its_end_and_the_back_key_works_again()
    {
        using var window = WindowRun.Open();
        DesktopGame.Start(window.Host);
        StepUntil(window, DevScreens.IsLobbyReady, "the lobby never came");
        var (master, inven, scenes) = (KvGameMaster.Static!, KvInven.Static!, KvSceneManager.Static!);
        Assert.Equal(0, inven.tuts);
        var ear = new GameObject("tutorial ear").AddComponent<TutorialEar>();
        JxEventListener.AddListener(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, ear);
        EngineObject.DontDestroyOnLoad(ear.gameObject);

        // The bullet steps buy with gems at the first ship level, which a new guest has none of: the run brings some.
        PanelRowsWindowTests.Grant(window, master, new UserItem(ItemType.GEM, 0, 0, 100, 0, 0, 0), new UserItem(ItemType.GOLD, 0, 0, 5000, 0, 0, 0));
        Assert.Equal(0, inven.tuts);

        // 1. Turns of the first wave until the launcher's idle frame starts the tutorial.
        OnMain(window, () => master.buttonStart!.Press());
        for (var turns = 0; turns < 12 && !scenes.tutorial; turns++)
        {
            StepUntil(window, () => WaveOneServerTests.NoBorrow(master) && (scenes.tutorial || (master.gameStarted && Turn(master))), $"turn {turns} never came");
            if (!scenes.tutorial)
            {
                WaveOneServerTests.Swipe(master);
                StepUntil(window, () => scenes.tutorial || master.playerScript!.GetState() != KvUnitPlayer.State.IDLE || master.m_State != State.ON_GAME, $"turn {turns} fired nothing");
            }
        }

        Assert.True(scenes.tutorial, "the tutorial never started");
        Assert.Equal((State.ON_GAME, 1, 4), (master.m_State, master.currentWave, inven.stageCurrent));
        Assert.True(master.tutWeaponManage_I!.activeSelf, "no pointer at the management button");
        Legibility.StepUntilStill(window);
        Save(window, "tutorial-pointer");
        Legible(window, "tutorial pointer");

        // 2. The pointer's button, then each step's own button until the chain ends.
        OnMain(window, () => master.buttonKnightManageIngame!.Press());
        var shown = new HashSet<KvTutorial>();
        for (var presses = 0; presses < MaxPresses && scenes.tutorial; presses++)
        {
            KvTutorial? step = null;
            StepUntil(window, () => !scenes.tutorial || (step = Waiting()) is not null, $"after {presses} presses no step waits on its button");
            if (step is null)
            {
                break;
            }

            if (shown.Add(step))
            {
                // A lifted control's frame pulses for as long as the step shows: a second is enough for the pop-ins.
                Legibility.StepUntilStill(window, maxFrames: 60);
                Save(window, "tutorial-" + step.name);
                Legible(window, "tutorial step " + step.name);
            }

            var next = Button(step)!;
            OnMain(window, next.Press);
            StepUntil(window, () => !scenes.tutorial || !step.isActiveAndEnabled || !next.interactable, $"the step {step.name} did not take its button's press");
        }

        Assert.False(scenes.tutorial, $"the tutorial did not end after {MaxPresses} presses");
        Assert.Contains(shown, s => s.name == "TutShipButton");

        // 3. The grade rose once, the one gift came, and the tutorial does not come back.
        StepUntil(window, () => inven.tuts == 1, "the tutorial's grade never rose");
        window.StepTo(window.Frame + 30);
        Assert.False(scenes.tutorial, "the tutorial started again");
        Assert.Equal(1, inven.tuts);
        Assert.Single(ear.answers, a => a.Contains(ItemType.TUTORIAL));
        var gift = Assert.Single(ear.answers, a => !a.Contains(ItemType.TUTORIAL) && (a.Contains(ItemType.GEM) || a.Contains(ItemType.GOLD)));
        Assert.Single(gift);

        // 4. The back key closes what the tutorial left open.
        StepUntil(window, () => !scenes.protectESC, "the back key stays protected");
        var open = scenes.PopupCount();
        Assert.True(open > 0, "the tutorial left nothing open to close");
        OnMain(window, scenes.OnBackKey);
        window.StepTo(window.Frame + 3);
        Assert.Equal(open - 1, scenes.PopupCount());
    }

    // The battle's finger tips may start behind the opaque panel, where play stands still, and stay there mid pop-in
    // unseen, or wait at their start size on their delay beside the pointer; the play-scene window checks hold them
    // to the rules once grown. Every other drawn text and box is held to the rules here.
    private static void Legible(WindowRun window, string screen)
    {
        var problems = Legibility.Problems(window.Host).Where(static p => !p.Contains(HiddenTips, StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 0, $"screen \"{screen}\" is not legible:\n  " + string.Join("\n  ", problems));
    }

    // The shown step whose button can be pressed (a purchase step's button is off while its request is out).
    private static KvTutorial? Waiting() =>
        EngineObject.FindObjectsOfType<KvTutorial>().FirstOrDefault(s => s.isActiveAndEnabled && Button(s) is { } b && b.isActiveAndEnabled && b.interactable);

    // The button a step waits on: its next button, or the knight row's reload button that the reload step takes over.
    private static Button? Button(KvTutorial step) => step.nextStepButton ?? (step as KvTutorial_Weapon_Road)?.m_weapon_item?.buttonAmmoRoad;

    /// <summary>The item kinds of each confirmed tutorial answer.</summary>
    private sealed class TutorialEar : Behaviour
    {
        public readonly List<HashSet<ItemType>> answers = [];

        public void EVENT_RECEIVE_SERVER_CONFIRM(ItemActionType action, List<UserItem> items)
        {
            if (action == ItemActionType.TUTORIAL)
            {
                answers.Add([.. items.Select(static i => i.item_type)]);
            }
        }
    }
}
