/*
 * Builds the play scene without a server and walks the tutorial by pressing whatever step is
 * active, until none is left. For each step the walk checks that the named controls are blocked,
 * and once the step is left, that the control it lifted is back under its old parent with its old
 * place and scale. The second test lifts a single slot, compares its place on screen, then closes
 * the panel under the waiting step. Both open the panel first and wait in Built until its rows are
 * arranged.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Lobby.Tutorial;

/// <summary>The tutorial's chain as the play scene builds it, walked offline by its next buttons over the real panel and popups.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TutorialChainTests : GameStaticsTest
{
    private readonly KvSceneManager scenes;
    private readonly KvGameMaster master;

    public TutorialChainTests()
    {
        scenes = new GameObject("SceneManager").AddComponent<KvSceneManager>();
        KvData.Static = new GameObject("Data").AddComponent<KvData>();
        new GameObject("Inven").AddComponent<KvInven>();
        master = PlayScene.Build(AppConfig.Current.With([new("Environment", "Production")])).master;
        master.lobbyNotices = false;
        host.StepFrames(3);
        // Set after the first frames, so that start-up callbacks run in those frames cannot
        // overwrite the state.
        master.m_State = KvGameMaster.State.IDLE;
        master.PreventInput = false;
    }

    /// <summary>
    /// The layer is looked up beside knightObject, not inside it, so closing the panel does not
    /// switch the layer off by itself.
    /// </summary>
    private Transform Layer => master.knightObject!.transform.parent!.Find(PlaySceneTutorial.LayerName)!;

    // Steps live on the tutorial's layer, inside the panel for the knight lesson and over the ship popups for the ship's.
    private static KvTutorial? Active => EngineObject.FindObjectsOfType<KvTutorial>().SingleOrDefault(s => s.gameObject.activeInHierarchy);

    [Fact]
    public void The_chain_runs_from_the_welcome_through_the_bullet_and_knight_steps_to_its_end_and_every_lifted_control_goes_home()
    {
        scenes.tutorial = true;
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        Built();
        host.StepFrames(1);

        var walked = new List<string>();
        var blocked = new HashSet<Selectable>();
        // The limit of 20 presses stops a chain that never ends; the expected walk takes 14.
        for (var presses = 0; Active is { } step && presses < 20; presses++)
        {
            walked.Add(step.gameObject.name);
            var lifted = step.highlightObject?.transform;
            var home = lifted is null ? default : (lifted.parent, lifted.GetSiblingIndex(), lifted.localPosition, lifted.localScale);
            if (lifted is not null)
            {
                Assert.Same(step.hightlightParent, lifted.parent);
                // The step has already moved the control by now, so its home is read from the
                // values the step saved, not from the transform.
                home = (step.hightlightParentOld, step.hightlightSiblingOld, step.hightlightPositionOld, step.hightlightScaleOld);
            }

            Assert.All(step.noInteractGroups, c => Assert.False(c.interactable, step.gameObject.name + " left " + c.gameObject.name + " usable"));
            blocked.UnionWith(step.noInteractGroups);

            // The reload step goes on through the knight row's own reload button.
            (step.nextStepButton ?? (step as KvTutorial_Weapon_Road)?.m_weapon_item?.buttonAmmoRoad)!.Press();
            host.StepFrames(90);
            // A step can stay active after a press, as the bullet purchase does after its first
            // one; a control it lifted is then still lifted, and the check waits for a later
            // press.
            if (lifted is not null && Active != step)
            {
                // A pulsing button's scale is its pulse's again once it is home.
                var scale = lifted.GetComponent<TweenScale>() is { enabled: true } ? home.localScale : lifted.localScale;
                Assert.Equal(home, (lifted.parent, lifted.GetSiblingIndex(), lifted.localPosition, scale));
            }

            if (step is KvTutorial_Ammo_Goto_Upgrade)
            {
                Assert.Equal((false, true), (master.m_scriptBuyBullet!.gameObject.activeSelf, master.m_scriptUpgradeBullet!.gameObject.activeSelf));
            }
        }

        // The purchase step is listed twice because its first press leaves it active and only the
        // second goes on.
        Assert.Equal(
            [
                "TutorialWelcome", "TutorialAmmoClick", "TutorialAmmoBuy", "TutorialAmmoBuy", "TutorialAmmoGotoUpgrade", "TutorialAmmoUpgrade",
                "KnightRowStep", "KnightClickStep", "KnightBuyStep", "KnightReloadStep",
                "TutShipButton", "TutShipInfo", "TutShipUpgrade", "TutShipGems",
            ],
            walked);
        Assert.False(scenes.tutorial);
        Assert.Equal((true, false, false), (master.knightObject!.activeSelf, master.m_scriptBuyBullet!.gameObject.activeSelf, master.m_scriptUpgradeBullet!.gameObject.activeSelf));
        // Proves that a control of the panel really was blocked, so the check after it runs over
        // more than an empty set.
        Assert.Contains(master.toggleKnightDisplaySpecial!, blocked);
        Assert.All(blocked, c => Assert.True(c.interactable, c.gameObject.name + " stayed blocked"));
    }

    [Fact]
    public void A_lifted_control_shows_where_it_was_and_the_layer_hides_with_the_panel()
    {
        master.OpenKnightManage(KvGameMaster.INVEN_TAB.WEAPON);
        Built();
        var click = Layer.GetComponentInChildren<KvTutorial_Ammo_Click>(true)!;
        var slot = click.nextStepButton!.GetComponent<RectTransform>()!;
        // Lifting changes the parent and with it the local position, so the place is compared
        // through designRect.
        var before = slot.designRect;

        click.gameObject.SetActive(true);
        host.StepFrames(1);
        Assert.Same(click.hightlightParent, slot.transform.parent);
        // The small tolerance allows for rounding when the place is worked out again under the new
        // parent.
        Assert.Equal(before.center.X, slot.designRect.center.X, 0.01f);
        Assert.Equal(before.center.Y, slot.designRect.center.Y, 0.01f);
        Assert.Equal(before.size, slot.designRect.size);

        master.ON_CLICK_KNIGHT_CONFIRM();
        host.StepFrames(1);
        var group = Layer.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (group.alpha, group.blocksRaycasts));
        Assert.True(click.gameObject.activeSelf, "the waiting step lost its place");
    }

    // The panel's paced build of its rows, over.
    private void Built()
    {
        host.StepFrames(2);
        // At most 600 more frames are stepped; a build still going after that fails the assertion
        // below instead of hanging the test.
        for (var frames = 0; master.onArrangeKnightItem && frames < 600; frames++)
        {
            host.StepFrames(1);
        }

        Assert.False(master.onArrangeKnightItem);
    }
}
