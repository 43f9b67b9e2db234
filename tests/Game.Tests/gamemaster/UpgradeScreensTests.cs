/*
 * Drives the game master's overlay with raised events and broadcast server answers, then checks
 * what it shows, when it can be closed and what closing undoes. The constructor builds new data,
 * inventory, scene, pool and master objects for each test case, and time moves only as the tests
 * step the host. Most checks turn on the scene manager's listCloseFunction: a screen's confirm
 * action has to be there before the back key can use it, and has to be gone after the close.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.GameMaster;

/// <summary>The overlay's new-hero and upgrade-done screens, as confirmed answers open them and their confirms close them.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class UpgradeScreensTests : GameStaticsTest
{
    private const float Frame = 1f / 60f;

    // Shipped heroes: 101 is a knight's bullet row (no skill), 10001 has one skill, 10009 two.
    private const int NoSkill = 101;
    private const int OneSkill = 10001;
    private const int TwoSkills = 10009;

    private readonly KvInven inven;
    private readonly KvGameMaster master;
    private readonly KvSceneManager scenes;
    private readonly JxObjectPool pool;

    public UpgradeScreensTests()
    {
        new GameObject("data").AddComponent<KvData>();
        inven = new GameObject("inven").AddComponent<KvInven>();
        scenes = new GameObject("scenes").AddComponent<KvSceneManager>();
        pool = new GameObject("pool").AddComponent<JxObjectPool>();
        // The atlas holds star1 to star3 but no star0, which the level 1 test below relies on.
        pool.spriteAtlas = SpriteAtlas.StandIn("icons", ["icon_hero_01", "icon_hero_09", "star1", "star2", "star3"]);
        var holder = new GameObject("master");
        // The holder is inactive while the master is added and wired, so the master starts up only
        // once the overlay's references are filled in.
        holder.SetActive(false);
        master = holder.AddComponent<KvGameMaster>();
        PlaySceneUpgrades.BuildOverlay(master, UIBuilder.CreateCanvas("overlay").transform);
        holder.SetActive(true);
    }

    /// <summary>
    /// Delegates compare by target and method, so a newly converted method group matches the one
    /// the master stored.
    /// </summary>
    private bool OnStack(Action close) => scenes.listCloseFunction.Contains(close);

    [Theory]
    [InlineData(NoSkill, 2.0f)]
    [InlineData(OneSkill, 2.5f)]
    [InlineData(TwoSkills, 3.0f)]
    public void The_close_button_pops_last_and_only_then_can_the_back_key_close_the_screen(int hero, float closeAt)
    {
        inven.AddSpecial(hero, 1);
        // The event carries only the hero's id, so the level must be in the inventory before it is
        // raised.
        inven.SetWeaponLevel(hero, 2);
        master.EVENT_UPGRADE_KNIGHT(hero);
        Assert.True(master.rootGC!.activeSelf && master.animUpgradeDone!.activeSelf);

        var start = host.TimeState.UnscaledTime;
        // The check comes before each step, so the close action may first appear in the frame that
        // makes the button usable. If that never happens, the loop ends after 5 seconds and the
        // later assertions fail instead of hanging.
        while (!master.buttonCloseUpgradeDone!.interactable && host.TimeState.UnscaledTime - start < 5)
        {
            Assert.False(OnStack(master.ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM), "the back key could skip the reveal");
            host.Step(Frame);
        }

        var reveals = master.upgradeDoneReveals;
        Assert.Equal(("Title", 1.25f), (reveals[0].Element, reveals[0].At), new RevealAt());
        // Each skill puts the close button half a second later: 2.0 with none, 2.5 with one, 3.0
        // with two.
        Assert.Equal(("Close", closeAt), (reveals[^1].Element, reveals[^1].At), new RevealAt());
        Assert.True(OnStack(master.ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM));
        Assert.Equal(hero != NoSkill, master.textUpgradeDoneDescPrev!.enabled);
        Assert.Equal(hero == TwoSkills, master.textUpgradeDoneDesc2!.enabled && master.imageSecondArrow!.gameObject.activeSelf);

        // Calls the newest entry, as a back key press would; it has to hide the overlay and also
        // take itself off the list.
        scenes.listCloseFunction[^1]();
        Assert.False(master.rootGC.activeSelf);
        Assert.False(OnStack(master.ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM));
    }

    [Fact]
    public void A_hero_raised_to_level_1_has_no_before_star_without_a_star0_sprite_and_shows_both_powers()
    {
        inven.AddSpecial(OneSkill, 1);
        Confirm(ItemActionType.SPECIAL_UPGRADE, new UserItem(ItemType.SPECIAL, OneSkill, 0, 1, 0, 1, 0), new UserItem(ItemType.GEM, 0, 0, -10, 0, 0, 0));

        Assert.False(master.imageStarBefore!.enabled);
        Assert.True(master.imageStarAfter!.enabled);
        Assert.Equal("star1", master.imageStarAfter.sprite!.name);
        var ammo = KvData.Static!.GetAmmo();
        Assert.Equal((ammo.GetPower(OneSkill, 0).ToString(), ammo.GetPower(OneSkill, 1).ToString()),
            (master.textUpgradeDoneAttackPrev!.text, master.textUpgradeDoneAttack!.text));
    }

    [Fact]
    public void A_second_answer_during_the_reveal_starts_it_again_from_the_first_step()
    {
        inven.AddSpecial(NoSkill, 1);
        master.EVENT_UPGRADE_KNIGHT(NoSkill);
        // 1.9 seconds stops just short of the 2.0 at which a hero without a skill gets the close
        // button.
        for (var t = 0f; t < 1.9f; t += Frame)
        {
            host.Step(Frame);
        }

        master.EVENT_UPGRADE_KNIGHT(NoSkill);
        for (var t = 0f; t < 1.9f; t += Frame)
        {
            host.Step(Frame);
        }

        // By now 3.8 seconds have passed since the first answer, so a reveal that had not
        // restarted would have reached its close button at 2.0.
        Assert.False(master.buttonCloseUpgradeDone!.interactable);
        Assert.False(OnStack(master.ON_CLICK_KNIGHT_UPGRADE_DONE_CONFIRM));
    }

    [Fact]
    public void A_confirmed_hero_purchase_shows_the_new_hero_with_its_level_0_values_and_pauses_the_music()
    {
        var sounds = new GameObject("sounds").AddComponent<SoundSpy>();
        JxEventListener.AddListener(GameEvents.EVENT_PAUSE_SOUND_BGM, sounds);
        // Resume is heard too, so an unwanted one would give "pauseresume" and fail the exact
        // match on "pause".
        JxEventListener.AddListener(GameEvents.EVENT_RESUME_SOUND_BGM, sounds);

        Confirm(ItemActionType.SPECIAL_PURCHASE, new UserItem(ItemType.GOLD, 0, 0, -300, 0, 0, 0), new UserItem(ItemType.SPECIAL, OneSkill, 0, 1, 0, 0, 0));
        host.Step(Frame);

        Assert.Equal(1, inven.GetWeapon(OneSkill)!.qty);
        Assert.Equal(OneSkill, master.kinghtGetRecentID);
        Assert.True(master.rootGC!.activeSelf && master.animGetSpecial!.activeSelf);
        var data = KvData.Static!;
        Assert.Equal(data.GetString(data.GetSpecial().GetName(OneSkill)), master.textGetSpecialName!.text);
        Assert.Equal(data.GetAmmo().GetPower(OneSkill).ToString(), master.textGetSpecialAttack!.text);
        // The description wraps the value in other words, so only the number is looked for; the
        // second line stays off because this hero has one skill.
        Assert.Contains(data.GetAmmo().GetSkillValue1(OneSkill, 0).ToString(), master.textGetSpecialDesc!.text);
        Assert.False(master.textGetSpecialDesc2!.enabled);
        Assert.True(master.imageGetSpecialKnightIcon!.enabled);
        Assert.Equal("pause", sounds.heard);
        Assert.True(OnStack(master.ON_CLICK_KNIGHT_GET_SPECIAL_CONFIRM));
    }

    [Fact]
    public void The_new_hero_confirm_closes_the_overlay_takes_its_close_action_and_resumes_the_music()
    {
        var sounds = new GameObject("sounds").AddComponent<SoundSpy>();
        // Only resume is heard here, since the purchase itself pauses the music and would
        // otherwise add to the text.
        JxEventListener.AddListener(GameEvents.EVENT_RESUME_SOUND_BGM, sounds);
        Confirm(ItemActionType.SPECIAL_PURCHASE, new UserItem(ItemType.SPECIAL, OneSkill, 0, 1, 0, 0, 0));
        host.Step(Frame);

        scenes.listCloseFunction[^1]();

        Assert.False(master.rootGC!.activeSelf);
        Assert.Empty(scenes.listCloseFunction);
        Assert.Equal("resume", sounds.heard);
    }

    /// <summary>
    /// Indexes 4 and 5 pin where scrolling begins; from 5 to 10 the target grows by 540, from 32 to
    /// 572.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(4, 0f)]
    [InlineData(5, 32f)]
    [InlineData(10, 572f)]
    public void The_hero_list_scrolls_to_the_cards_place(int index, float target) =>
        Assert.Equal(target, KvGameMaster.HeroScrollTarget(index));

    private static void Confirm(ItemActionType action, params UserItem[] items) =>
        JxEventListener.Broadcast(GameEvents.EVENT_RECEIVE_SERVER_CONFIRM, action, items.ToList());

    /// <summary>
    /// Appends each event's word, so order and repeats both show in the text.
    /// </summary>
    private sealed class SoundSpy : Behaviour
    {
        public string heard = "";

        public void EVENT_PAUSE_SOUND_BGM() => heard += "pause";

        public void EVENT_RESUME_SOUND_BGM() => heard += "resume";
    }

    // Reveals are timed in whole frames: one frame of slack either way.
    private sealed class RevealAt : IEqualityComparer<(string, float)>
    {
        /// <summary>
        /// One and a half frames is 0.025 seconds, so a step due at 1.25 passes from about 1.225 to
        /// 1.275.
        /// </summary>
        public bool Equals((string, float) x, (string, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) <= Frame * 1.5f;

        /// <summary>
        /// Hashes the name alone, because two times within the slack count as equal and equal
        /// values must share a hash.
        /// </summary>
        public int GetHashCode((string, float) obj) => obj.Item1.GetHashCode(StringComparison.Ordinal);
    }
}
