/*
 * Drives the friend window through the master's click methods and broadcast server answers, then
 * reads back the rows, texts and inventory they leave. xUnit builds a new instance per test, so
 * the field initializer gives a fresh LobbyKit and the constructor places the friend screens on
 * its master before taking the FriendMgr from the friend canvas. List tests open the window first
 * and broadcast afterwards, with Friend and Answer building the payload and Rows collecting the
 * resulting slots. The Facebook and reset time tests also replace static state, which the tests of
 * the GameStatics collection share by running one after another.
 */
using Engine.Services;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Lobby;

/// <summary>The friend window, its rows, the lent hero, the reset time, the Facebook lookup and the hero windows, on a headless lobby.</summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class FriendTests : IDisposable
{
    /// <summary>
    /// Account number handed out by ownAccountIdx. The other friends in these tests use different
    /// numbers, because an entry with this one is expected to get no row.
    /// </summary>
    private const ulong Me = 77;

    private static readonly DateTime Start = new(2026, 7, 1, 14, 30, 0, DateTimeKind.Utc);

    // The knights' bullets get powers of their own, so one knight is the strongest.
    private readonly LobbyKit kit = new(Start, special: "101,icon_bullet_01,30,1,3,1,0,0,22101,0,0,0,1,2,0,0,0,0,0,0,0,\n102,icon_bullet_02,30,1,3,1,0,0,22102,0,0,0,1,5,0,0,0,0,0,0,0,");
    private readonly FriendMgr friends;

    /// <summary>
    /// Place has to come first: the friend canvas read on the next line is looked up on the master
    /// it has just furnished. The account delegate is swapped before any window opens, so no list
    /// is ever filtered by another number.
    /// </summary>
    public FriendTests()
    {
        FriendScreens.Place(kit.Master);
        friends = kit.Master.canvasFriendList!.GetComponent<FriendMgr>()!;
        friends.ownAccountIdx = static () => Me;
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The defaults describe a friend lending hero 10001 under item type 100. A test overrides only
    /// what it checks, as Bo does with type 90 and portrait 1.
    /// </summary>
    private static SocialFriend Friend(ulong idx, string name, int type = 100, int portrait = 10001, int level = 0) =>
        new() { account_idx = idx, name = name, item_type = type, portrait = portrait, level = level };

    /// <summary>
    /// Called without arguments it still gives a successful answer with an empty list, which the
    /// Facebook test uses to complete the random friends step without adding rows.
    /// </summary>
    private static SocialFriendListResponse Answer(params SocialFriend[] list) => new() { success = true, friends = [.. list] };

    /// <summary>
    /// Reads the hierarchy again at each call, so it must be called after the broadcast under test.
    /// The rows come in child order, which the name checks rely on.
    /// </summary>
    private FriendSlot[] Rows() => [.. friends.friendContents!.GetComponentsInChildren<FriendSlot>()];

    /// <summary>
    /// The first argument picks the form of the window: true is the form used in a run, with select
    /// buttons and a borrow count, while the lobby tests pass false.
    /// </summary>
    private void OpenInRun(int cur, int max) => kit.Master.ON_CLICK_FRIEND_LIST(true, new SocialBorrow { cur_cnt = cur, max_cnt = max });

    /// <summary>
    /// Borrows are left while the count is below the maximum: 2 of 3 leaves one, 3 of 3 leaves
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 3, false)]
    public void Select_buttons_are_live_only_while_borrows_are_left_and_the_run_opens_the_window_only_then(int cur, int max, bool left)
    {
        // The borrow entry point reports whether it opened the window, so at 3 of 3 it returns
        // false and the canvas stays hidden.
        Assert.Equal(left, kit.Master.OpenFriendListForBorrow(new SocialBorrow { cur_cnt = cur, max_cnt = max }));
        Assert.Equal(left, kit.Master.canvasFriendList!.activeSelf);

        // This path opens the window even with no borrows left, so the rows can be examined at 3
        // of 3 too.
        OpenInRun(cur, max);
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, Answer(Friend(1, "ann"), Friend(2, "bo")));

        Assert.Equal(2, Rows().Length);
        // With the borrows used up the button stays visible and only stops being interactable;
        // hiding it is reserved for the lobby's form.
        Assert.All(Rows(), r => Assert.Equal((left, true), (r.buttonSelect!.interactable, r.buttonSelect.gameObject.activeSelf)));
        Assert.Equal($"Heroes borrowed today: {cur}/{max}", friends.m_textRemainCount!.text);
    }

    [Fact]
    public void The_players_own_account_gets_no_row_and_names_show_in_upper_case_with_the_facebook_rows_after()
    {
        kit.Master.ON_CLICK_FRIEND_LIST(false);
        // Filling the flag and the list by hand puts the manager in the state of a finished
        // Facebook lookup, so the next random answer has rows to append.
        friends.m_bFacebookFriendExistence = true;
        friends.m_listSocialFacebookFriends = [Friend(5, "fay")];
        // The player's own entry sits between two others, which shows that dropping it neither
        // ends the list nor changes the order.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, Answer(Friend(1, "ann"), Friend(Me, "me"), Friend(2, "Bo", type: 90, portrait: 1)));

        var rows = Rows();
        Assert.Equal(["ANN", "BO", "FAY"], rows.Select(r => r.textFriendName!.text));
        Assert.Equal([false, false, true], rows.Select(r => r.objFacebookMark!.activeSelf));

        // The lobby's form only shows: no select buttons.
        Assert.All(rows, r => Assert.False(r.buttonSelect!.gameObject.activeSelf));
    }

    [Fact]
    public void A_refused_list_leaves_the_rows_as_they_are()
    {
        kit.Master.ON_CLICK_FRIEND_LIST(false);
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, Answer(Friend(1, "ann")));
        // The refusal carries no list. The frame after it gives a deferred removal time to happen,
        // so rows that were wrongly cleared would be gone before the check.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, new SocialFriendListResponse { success = false });
        kit.Frames(1);

        Assert.Equal(["ANN"], Rows().Select(r => r.textFriendName!.text));
    }

    [Fact]
    public void Selecting_a_row_borrows_its_hero_and_closes_the_paused_window()
    {
        OpenInRun(0, 3);
        // The window opened in a run holds one pause, and closing it through the selection has to
        // give that pause back.
        Assert.Equal(1, TimeScaleArbiter.pausingCount);
        // Arriving by the Facebook event is what should mark the borrowed hero as a Facebook
        // friend's. Portrait 10002 differs from the helper's default, so the check proves the
        // value came from this row.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_FACEBOOK_FRIENDS, Answer(Friend(9, "fay", portrait: 10002)));
        var row = Assert.Single(Rows());

        row.buttonSelect!.Press();

        Assert.Equal((9ul, 10002, true), (kit.Inven.m_socialFriend!.account_idx, kit.Inven.m_socialFriend.portrait, kit.Inven.facebookFriend));
        Assert.False(kit.Master.canvasFriendList!.activeSelf);
        Assert.Equal(0, TimeScaleArbiter.pausingCount);
        Assert.Equal(0, kit.Scenes.PopupCount());
    }

    [Fact]
    public void A_player_without_heroes_sees_the_strongest_knight_and_nothing_is_lent()
    {
        // Both knights are at equal counts, so only the bullet powers given to the kit decide:
        // knight 2 fires ammo 102, whose power is above that of 101.
        kit.Inven.AddWeapon(1, 5);
        kit.Inven.AddWeapon(2, 5);

        kit.Master.ON_CLICK_FRIEND_LIST(false);

        // Zero means no hero is lent; the knight on display is not stored as the portrait.
        Assert.Equal(0, kit.Inven.portrait);
        Assert.False(friends.objMyHeroSetButton!.activeSelf);
        Assert.Equal(2, kit.Inven.GetKnightIDAttackHighestPower());
        Assert.Equal(kit.Data.GetString(kit.Data.GetWeapon().GetName(2)), friends.textMyHeroName!.text);
        Assert.Equal(kit.Data.GetAmmo().GetPower(102, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), friends.textMyHeroPower!.text);
    }

    [Fact]
    public void A_player_with_heroes_lends_the_strongest_and_may_choose_another()
    {
        kit.Inven.AddSpecial(10001, 1);
        kit.Inven.AddSpecial(10002, 1);
        // Asked from the inventory before the window opens, so the test does not fix which of the
        // two heroes is stronger.
        var strongest = kit.Inven.GetSpecialIDHighestPower();

        kit.Master.ON_CLICK_FRIEND_LIST(false);

        // Opening the window is enough to lend: the strongest hero becomes the portrait without a
        // click.
        Assert.Equal(strongest, kit.Inven.portrait);
        Assert.True(friends.objMyHeroSetButton!.activeSelf);
        Assert.Equal(kit.Data.GetString(kit.Data.GetSpecial().GetName(strongest)), friends.textMyHeroName!.text);
    }

    /// <summary>
    /// At 14:30 the reset is 30 minutes off; at 15:30 today's has passed, so tomorrow's is 23h 30m
    /// away. Exactly 15:00 reads as zero, not as a full day, and midnight leaves 15 hours.
    /// </summary>
    [Theory]
    [InlineData(14, 30, "Resets in 0h 30m")]
    [InlineData(15, 30, "Resets in 23h 30m")]
    [InlineData(15, 0, "Resets in 0h 0m")]
    [InlineData(0, 0, "Resets in 15h 0m")]
    public void The_reset_time_counts_to_the_next_fifteen_hundred_utc(int hour, int minute, string text)
    {
        friends.SetRemainTime(new DateTime(2026, 7, 1, hour, minute, 0, DateTimeKind.Utc));

        Assert.Equal(text, friends.m_textRemainTime!.text);
    }

    [Fact]
    public void The_reset_time_ignores_the_local_summer_time()
    {
        // The zone lies one hour ahead of UTC. Counting in local time would turn 14:30 into 15:30
        // and give 23h 30m where 30 minutes are expected.
        JxUtil.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Summer", TimeSpan.FromHours(1), "Summer", "Summer");
        Assert.Equal(TimeSpan.FromMinutes(30), FriendMgr.TimeToDailyReset(new DateTime(2026, 7, 1, 14, 30, 0, DateTimeKind.Utc)));
    }

    [Fact]
    public void A_hundred_and_thirty_facebook_friends_look_up_only_the_first_hundred_ids()
    {
        // A new GUID in the name keeps the folder from colliding with that of another run.
        var folder = Path.Combine(Path.GetTempPath(), "rk-friends-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "facebook-friends.json"),
            "[" + string.Join(",", Enumerable.Range(0, 130).Select(i => $$"""{"id":"fb{{i}}","name":"F{{i}}"}""")) + "]");
        var services = new PlatformServices(kit.Host, new ServiceSettings { DataFolder = folder }, new ScriptedServicePrompt());
        PlatformServices.Current = services;
        // A frame follows Init and another follows the login, so each has finished before the next
        // step and the window opens with a logged-in player.
        services.Facebook.Init(() => { });
        kit.Frames(1);
        services.Facebook.LogInWithReadPermissions(["public_profile"], (_, _) => { });
        kit.Frames(1);
        var asked = new List<string[]>();
        // Collects the id batches in place of a real lookup, so both the number of calls and their
        // content can be checked.
        friends.lookUpFacebookIds = asked.Add;

        kit.Master.ON_CLICK_FRIEND_LIST(false);
        // The lookup is expected after the random friends answer, so an empty one is sent before
        // the frames run.
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, Answer());
        kit.Frames(2);

        var ids = Assert.Single(asked);
        // One call only, with fb0 to fb99 in order: the ids beyond the limit are dropped, not sent
        // as a second batch. The manager's static id list still keeps all 130.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => "fb" + i), ids);
        Assert.Equal(130, FriendMgr.strFriendIdList.Count);
        Assert.True(friends.m_bFacebookFriendExistence);
    }

    [Fact]
    public void Without_a_facebook_login_nothing_is_looked_up()
    {
        var asked = new List<string[]>();
        friends.lookUpFacebookIds = asked.Add;

        kit.Master.ON_CLICK_FRIEND_LIST(false);
        JxEventListener.Broadcast(GameEvents.EVENT_NET_RECEIVE_RANDOM_FRIENDS, Answer(Friend(1, "ann")));
        kit.Frames(2);

        Assert.Empty(asked);
        Assert.False(friends.m_bFacebookFriendExistence);
    }

    [Theory]
    [InlineData(10001, false, -75f)]
    [InlineData(10007, true, 0f)]
    public void The_ability_panel_moves_the_skill_block_down_for_a_hero_with_one_skill(int hero, bool twoSkills, float blockY)
    {
        // Checks the data the case rests on, so a changed skill table fails here and not as a
        // puzzling layout difference.
        Assert.Equal(twoSkills, kit.Data.GetAmmo().GetSkillType_2(hero) > 0);

        kit.Master.ON_CLICK_FRIEND_MYHERO_ABILITY(hero);

        var panel = kit.Master.canvasFriendHeroSkill!.GetComponent<FriendMyHeroAbilityDesc>()!;
        Assert.Equal(blockY, panel.transformKnightSpecialDetail!.anchoredPosition.Y);
        Assert.Equal(twoSkills, panel.textKnightSpecialDetail2!.gameObject.activeSelf);
        Assert.False(string.IsNullOrEmpty(panel.textKnightSpecialDetail!.text));
    }

    [Fact]
    public void The_lend_my_hero_list_shows_the_lent_hero_on_top_and_the_others_paced_below()
    {
        foreach (var id in new[] { 10001, 10002, 10003 })
        {
            kit.Inven.AddSpecial(id, 1);
        }

        // A knight is owned as well, to show that the list below holds heroes only.
        kit.Inven.AddWeapon(1, 5);
        var lent = kit.Inven.GetSpecialIDHighestPower();
        kit.Master.ON_CLICK_FRIEND_MYHERO_SET();
        var set = kit.Master.canvasFriendMyHeroSet!.GetComponent<FriendMyHeroSet>()!;
        // Opening only starts the build. The rows follow over later frames, and 30 are enough for
        // the two heroes that are not lent.
        Assert.Empty(set.m_listMyHeroObj);

        kit.Frames(30);

        Assert.Equal(lent, set.m_selectHeroId);
        Assert.Equal(lent, set.heroTemplateUse!.GetComponent<FriendMyHeroSlot>()!.knightId);
        Assert.Equal(new[] { 10001, 10002, 10003 }.Where(id => id != lent), set.m_listMyHeroObj.Select(r => r.GetComponent<FriendMyHeroSlot>()!.knightId));

        // Lending another hero stores it as the portrait.
        var other = set.m_listMyHeroObj[0].GetComponent<FriendMyHeroSlot>()!;
        other.On_Click_Select();
        Assert.Equal(other.knightId, kit.Inven.portrait);
    }

    [Fact]
    public void Each_window_holds_one_close_action_and_the_back_key_closes_the_newest()
    {
        // Opening the list twice must register its close action once, so four clicks leave three
        // popups.
        kit.Master.ON_CLICK_FRIEND_LIST(false);
        kit.Master.ON_CLICK_FRIEND_LIST(false);
        kit.Master.ON_CLICK_FRIEND_MYHERO_SET();
        kit.Master.ON_CLICK_FRIEND_MYHERO_ABILITY(10001);
        Assert.Equal(3, kit.Scenes.PopupCount());

        // The last entry belongs to the window opened last. Each call removes its own entry, so
        // the same index reaches the next older window.
        kit.Scenes.listCloseFunction[^1]();
        Assert.False(kit.Master.canvasFriendHeroSkill!.activeSelf);
        kit.Scenes.listCloseFunction[^1]();
        kit.Scenes.listCloseFunction[^1]();
        Assert.Equal(0, kit.Scenes.PopupCount());
        Assert.False(kit.Master.canvasFriendList!.activeSelf);
    }
}
