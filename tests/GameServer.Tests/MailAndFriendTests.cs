/*
 * Runs mail, friend lists, lending and operator data end to end: a signed-in client calls a real
 * host, and the assertions read what comes back through the same client. Each test gets its own
 * host and player from InitializeAsync, so clock moves, stored mails and edited files do not leak
 * between tests. State the endpoints would not hand out is written beforehand, mails through the
 * host and items through a second store opened on its database file. Time passes only by moving
 * the host's clock offset. Mail and mission rewards take two steps: the endpoint leaves a grant,
 * and a claim then turns it into balance.
 */
using System.Net;
using System.Text;
using GameServer.Live;
using RwSocket;
using Tests.Shared;
using static GameServer.Tests.LiveKit;

namespace GameServer.Tests;

/// <summary>Mail, friends and lending, and the operators' data, through the game's client.</summary>
[Tier(TestTier.Host)]
public sealed class MailAndFriendTests : IAsyncLifetime
{
    private ServerKit kit = null!;
    private Auth client = null!;
    private uint account;

    public async Task InitializeAsync()
    {
        // Development is switched on for the test that posts to the dev/control routes with the
        // host's DevKey.
        kit = await ConfirmKit.StartAsync(o => o.Development = true);
        (client, account) = await kit.PlayerAsync();
    }

    public async Task DisposeAsync()
    {
        // The client goes before the host it talks to.
        client.Dispose();
        await kit.DisposeAsync();
    }

    /// <summary>
    /// Puts a gem mail straight into the host for this test's player and returns its index. Callers
    /// unwrap the nullable result with Value, so a mail that was not stored fails the test at once.
    /// </summary>
    private Task<long?> MailAsync(int gems, TimeSpan lifetime) =>
        kit.Host.SendMailAsync(account, new MailRecord { ItemType = (int)ItemType.GEM, ItemQty = gems, TitleId = 7 }, lifetime);

    [Fact]
    public async Task A_mail_consumed_twice_keeps_one_grant_and_leaves_the_list_once_confirmed()
    {
        // The list and consume calls take the index as ulong, while the host returns it as long.
        var idx = (ulong)(await MailAsync(30, TimeSpan.FromHours(1)))!.Value;
        kit.Advance(TimeSpan.FromSeconds(100));
        var mail = Assert.Single((await client.GetInboxList())!.inboxs!);
        Assert.Equal((idx, 30, 7), (mail.inbox_idx, mail.item_qty, mail.title_id));
        // A lifetime of 3,600 seconds less the 100 advanced leaves 3,500. The lower bound allows
        // ten seconds of real time for the calls in between, since the offset is added to a
        // running clock.
        Assert.InRange(mail.expired_second, 3_490ul, 3_500ul);

        // Consuming only leaves a grant, so a repeat before the claim succeeds as well and the
        // mail stays listed. This lets a client that lost the first answer ask again.
        Assert.True((await client.ConsumeInbox(idx))!.success);
        Assert.True((await client.ConsumeInbox(idx))!.success);
        Assert.Single((await client.GetInboxList())!.inboxs!);

        // The first claim uses up the grant. The second fails, which shows that the two consumes
        // above made one grant and not two.
        Assert.True(await client.ClaimAsync(ItemActionType.POST, Item(ItemType.GEM, 30)));
        Assert.False(await client.ClaimAsync(ItemActionType.POST, Item(ItemType.GEM, 30)));
        Assert.Empty((await client.GetInboxList())!.inboxs!);
        // Once claimed, the mail can no longer be consumed, so no new grant can come from it.
        Assert.False((await client.ConsumeInbox(idx))!.success);
        // The balance rose by 30 once, not by 60.
        Assert.Equal((ulong)(ConfirmKit.Gem + 30), (await client.PlayerOfAsync()).gem);
    }

    [Fact]
    public async Task Expired_and_unknown_mails_are_not_listed_or_granted()
    {
        var idx = (ulong)(await MailAsync(5, TimeSpan.FromMinutes(10)))!.Value;
        // This is the only mail on a fresh host, so the next index belongs to none.
        Assert.False((await client.ConsumeInbox(idx + 1))!.success);
        // Advancing by exactly the lifetime puts the clock at the moment of expiry or a little
        // past it, and the mail must already count as expired there.
        kit.Advance(TimeSpan.FromMinutes(10));

        Assert.Empty((await client.GetInboxList())!.inboxs!);
        Assert.False((await client.ConsumeInbox(idx))!.success);
        // The refused consume must not have left a grant behind, or this claim would pay out.
        Assert.False(await client.ClaimAsync(ItemActionType.POST, Item(ItemType.GEM, 5)));
    }

    [Fact]
    public async Task The_development_control_sends_mail_and_moves_the_clock_behind_its_key()
    {
        // Posts raw JSON over the plain HTTP client, because the status code is what is under
        // test. A null key leaves the X-Dev-Key header out altogether.
        async Task<HttpStatusCode> SendAsync(string path, string json, string? key)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
            if (key is not null)
            {
                request.Headers.Add("X-Dev-Key", key);
            }

            using var response = await kit.Client.Http.SendAsync(request);
            return response.StatusCode;
        }

        // The double dollar sign makes single braces literal JSON, and only the doubled braces
        // around account are filled in.
        var mail = $$"""{"account_idx":{{account}},"item_type":40,"item_qty":3,"title_id":1,"expire_seconds":3600}""";
        // The same body is refused with a wrong key and accepted with the host's key, so the key
        // alone decides.
        Assert.Equal(HttpStatusCode.Forbidden, await SendAsync("dev/control/mail", mail, "wrong"));
        Assert.Equal(HttpStatusCode.OK, await SendAsync("dev/control/mail", mail, kit.Host.DevKey));
        // With the right key, an account that does not exist is answered with 404 instead of being
        // given a mail nobody can read.
        Assert.Equal(HttpStatusCode.NotFound, await SendAsync("dev/control/mail", mail.Replace($"\"account_idx\":{account}", "\"account_idx\":999999"), kit.Host.DevKey));
        // Exactly one mail is listed, so the call with the wrong key stored nothing.
        Assert.Equal(3, Assert.Single((await client.GetInboxList())!.inboxs!).item_qty);

        // 7,200 seconds are two hours, and the offset is read back from the host itself.
        Assert.Equal(HttpStatusCode.OK, await SendAsync("dev/control/clock", """{"offset_seconds":7200}""", kit.Host.DevKey));
        Assert.Equal(TimeSpan.FromHours(2), kit.Host.Clock.Offset);
    }

    /// <summary>
    /// Signs in a new player through a Facebook token and uploads the player record. With lends
    /// set, the player also gets knight 3 at level 1, since a friend list leaves out players with
    /// no unit to lend. The caller owns the returned client and must dispose it.
    /// </summary>
    private async Task<(Auth Client, uint AccountIdx)> FacebookPlayerAsync(string facebookId, bool lends = true)
    {
        var other = kit.GameClient();
        var auth = await other.SignInAsync("4", ServerKit.PlatformToken("facebook", facebookId));
        Assert.True((await other.PostAsync<UserPlayer>("/player", new UserPlayer { level = 1, gold = (ulong)ConfirmKit.Gold, gem = (ulong)ConfirmKit.Gem }))!.success);
        if (lends)
        {
            await HoldAsync(auth.account!.account_idx, [new UserItem(ItemType.WEAPON, 3, 0, 1, 0, 1, 0)]);
        }

        return (other, auth.account!.account_idx);
    }

    /// <summary>Gives a player stored items and a chosen hero (0: none), as their own play would have.</summary>
    private async Task HoldAsync(uint accountIdx, UserItem[] items, int portrait = 0)
    {
        // Opens a second store on the running host's database file, which bypasses the checks the
        // endpoints make on uploads. Both writes are asserted, so a test never goes on with a
        // player who holds less than it assumes.
        using var store = new GameServer.Storage.SqliteGameStore(kit.Host.DatabasePath);
        Assert.True(await store.SetStartingItemsAsync(accountIdx, items));
        Assert.True(await store.SetPortraitAsync(accountIdx, portrait));
    }

    /// <summary>
    /// Each list breaks one rule of the quoted, comma-separated form. The 101 ids are well formed
    /// one by one and the 65-character id is properly quoted, so those rows can fail only on count
    /// and on length.
    /// </summary>
    public static TheoryData<string, string> BadIdLists => new()
    {
        { "101 ids", string.Join(',', Enumerable.Range(1, 101).Select(i => $"'{i}'")) },
        { "a quote inside an id", "'12','3'4'" },
        { "SQL text", "'1' OR '1'='1'" },
        { "a statement", "'1');DROP TABLE links;--" },
        { "an id of 65 characters", $"'{new string('a', 65)}'" },
        { "an empty id", "'12',,'34'" },
        { "an id of two quotes", "''" },
    };

    [Theory]
    [MemberData(nameof(BadIdLists))]
    public async Task A_friend_id_list_that_does_not_read_strictly_is_refused_in_the_record(string what, string ids)
    {
        // The list goes out as raw query text, because the client's own helper takes separate ids
        // and could not send these malformed strings.
        var answer = await client.GetAsync<SocialFriendListResponse>("/social/platform", GameClientCalls.Query(("platform_ids", ids)));

        // The refusal arrives as a normal answer with success false and an empty, non-null friend
        // list, not as an exception.
        Assert.False(answer!.success, what);
        Assert.Empty(answer.friends!);
        // The links are still there: a Facebook player is still found.
        var (other, _) = await FacebookPlayerAsync("fb-still-there");
        using (other)
        {
            Assert.Single((await client.GetSocialFriendList_ByPlatformIdList(["fb-still-there"]))!.friends!);
        }
    }

    [Fact]
    public async Task Friend_ids_find_the_linked_players_and_the_bots_and_an_empty_list_finds_none()
    {
        var (other, otherIdx) = await FacebookPlayerAsync("fb-7f3a");
        using (other)
        {
            Assert.True((await client.GetSocialFriendList_ByPlatformIdList(["fb-7f3a", "12345", "fb-friend-1"]))!.success);
            var friends = (await client.GetSocialFriendList_ByPlatformIdList(["fb-7f3a", "12345", "fb-friend-1"]))!.friends!;
            // Three ids give two friends: the linked account and one bot, so one of the ids
            // matches nobody and is left out without failing the call.
            Assert.Equal(2, friends.Count);
            var real = Assert.Single(friends, f => f.account_idx == otherIdx);
            // The offered unit comes from the stored item: type WEAPON, its id 3 as the portrait,
            // and its level 1.
            Assert.Equal((ItemType.WEAPON, 3, 1), ((ItemType)real.item_type, real.portrait, real.level));
            Assert.Contains(friends, f => f.account_idx >= BotPlayers.FirstIdx);

            // No ids at all is a valid question with an empty answer, unlike an empty id inside a
            // list, which is refused.
            var none = await client.GetSocialFriendList_ByPlatformIdList([]);
            Assert.True(none!.success);
            Assert.Empty(none.friends!);
        }
    }

    [Fact]
    public async Task Random_friends_are_other_players_topped_up_with_bots()
    {
        var (other, otherIdx) = await kit.PlayerAsync();
        // Without a unit to lend, the other player would not be offered and the list would hold
        // bots only.
        await HoldAsync(otherIdx, [new UserItem(ItemType.WEAPON, 1, 0, 2, 0, 1, 0)]);
        using (other)
        {
            var friends = (await client.GetSocialFriendList_ByRandom())!.friends!;

            // The list has ten entries here. The host has one other real player, so nine bots fill
            // the rest, and the asker is not among them.
            Assert.Equal(10, friends.Count);
            Assert.DoesNotContain(friends, f => f.account_idx == account);
            Assert.Contains(friends, f => f.account_idx == otherIdx);
            Assert.Equal(9, friends.Count(f => f.account_idx >= BotPlayers.FirstIdx));
        }
    }

    /// <summary>What a player holds, and what a friend list offers of them (none: not offered).</summary>
    public static TheoryData<string, UserItem[], int, (ItemType, int)?> Lenders => new()
    {
        { "nothing", [], 0, null },
        { "an empty knight stock", [new UserItem(ItemType.WEAPON, 2, 0, 0, 0, 1, 0)], 0, null },
        { "bullets only", [new UserItem(ItemType.BULLET, 101, 0, 30, 0, 1, 0)], 0, null },
        { "a knight", [new UserItem(ItemType.WEAPON, 2, 0, 1, 0, 1, 0)], 0, (ItemType.WEAPON, 2) },
        { "a chosen hero", [new UserItem(ItemType.SPECIAL, 10002, 0, 1, 0, 1, 0)], 10002, (ItemType.SPECIAL, 10002) },
    };

    /// <summary>
    /// The expected unit is null where the player must be missing from both lists. Holding a row is
    /// not enough: a knight of quantity 0 or a stock of bullets offers nothing, while a chosen hero
    /// is offered under its own id.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lenders))]
    public async Task Both_friend_lists_offer_a_player_only_with_a_unit_to_lend(string what, UserItem[] items, int portrait, (ItemType, int)? offered)
    {
        // The player is created without the default knight, so the items of the case are all they
        // hold. The case name, with dashes for spaces, makes the Facebook id.
        var (other, otherIdx) = await FacebookPlayerAsync("fb-lends-" + what.Replace(' ', '-'), lends: false);
        await HoldAsync(otherIdx, items, portrait);
        using (other)
        {
            var random = (await client.GetSocialFriendList_ByRandom())!.friends!;
            var facebook = (await client.GetSocialFriendList_ByPlatformIdList(["fb-lends-" + what.Replace(' ', '-')]))!.friends!;

            Assert.All(random, f => Assert.True(f.portrait > 0, $"{what}: {f.name} lends nothing"));
            // A player who is left out is replaced by a bot, so the random list still has ten
            // entries.
            Assert.Equal(10, random.Count);
            foreach (var list in new[] { random, facebook })
            {
                // SingleOrDefault also throws if a list offers the same player twice.
                var found = list.SingleOrDefault(f => f.account_idx == otherIdx);
                Assert.Equal(offered, found is null ? null : ((ItemType)found.item_type, found.portrait));
            }
        }
    }

    [Fact]
    public async Task A_borrow_credits_the_lender_the_servers_points_within_the_daily_count()
    {
        var (facebook, facebookIdx) = await FacebookPlayerAsync("fb-lender");
        var (plain, plainIdx) = await kit.PlayerAsync();
        using (facebook)
        using (plain)
        {
            await client.GetSocialFriendList_ByPlatformIdList(["fb-lender"]);
            // A borrow from oneself and one from an unknown account are refused. Neither uses up
            // the daily count, as the third valid borrow below still reads 3 of 3.
            Assert.False((await client.SetSocialBorrow(account, 4))!.success);
            Assert.False((await client.SetSocialBorrow(2_999_999_999, 4))!.success);

            // The points sent are the reverse of those credited: the Facebook lender is sent 1 and
            // ends with 4, and the plain player is sent 4 and ends with 1. A server that took the
            // client's number would fail the last two assertions.
            Assert.True((await client.SetSocialBorrow(facebookIdx, 1))!.success);
            Assert.True((await client.SetSocialBorrow(plainIdx, 4))!.success);
            var third = await client.SetSocialBorrow(BotPlayers.FirstIdx, 4);
            Assert.True(third!.success);
            Assert.Equal((3, 3), (third.borrow!.cur_cnt, third.borrow.max_cnt));
            // The fourth borrow of the day is refused, and the plain player's total below stays at
            // 1, so it credited nothing.
            Assert.False((await client.SetSocialBorrow(plainIdx, 1))!.success);

            Assert.Equal(4ul, (await facebook.GetSocialBorrow())!.borrow!.points);
            Assert.Equal(1ul, (await plain.GetSocialBorrow())!.borrow!.points);
        }
    }

    [Fact]
    public async Task A_borrow_from_a_superseded_sign_in_gets_the_duplicate_login_refusal()
    {
        // The lender is a real account, so the refusal can only come from the borrower's sign-in.
        var friend = (await kit.PlayerAsync()).AccountIdx;
        var guest = Guid.NewGuid().ToString();
        using var first = kit.GameClient();
        await first.SignInAsync("5", guest);
        using var second = kit.GameClient();
        // Signing in again with the same guest id makes the first client's sign-in the superseded
        // one.
        await second.SignInAsync("5", guest);

        // Unlike the refusals in the record elsewhere, this one reaches the caller as an
        // exception, which carries the flag the client uses to tell a duplicate login apart.
        var refused = await Assert.ThrowsAsync<ServerRequestException>(() => first.SetSocialBorrow(friend, 1));
        Assert.True(refused.IsSupersededSignIn);
    }

    [Fact]
    public async Task Operator_data_is_read_from_the_editable_files_and_promotion_pictures_are_served_here()
    {
        Assert.Equal(6, (await client.GetAdminAttends())!.attends!.Count);
        Assert.NotEmpty((await client.GetAdminItems())!.items!);

        var promo = (await client.GetAdminPromos())!.promos![0];
        var picture = new Uri(promo.app_image_url!);
        // The picture's host and port must be those of this server, even though the port is chosen
        // at start.
        Assert.Equal(kit.Host.BaseAddress.Authority, picture.Authority);
        using var response = await kit.Client.Http.GetAsync(picture);
        Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
        // 0x89 is the first byte of the PNG signature, so the body is a picture and not an error
        // page under an image type.
        Assert.Equal(0x89, (await response.Content.ReadAsByteArrayAsync())[0]);
        // The encoded slash would lead from the picture folder up to the operators' events file,
        // and the route must answer it as not found.
        Assert.Equal(HttpStatusCode.NotFound, (await kit.Client.Http.GetAsync("promo/..%2Fevents.json")).StatusCode);

        // A broken entry is served as written, for the game to skip; the server's own event check skips it too.
        await File.WriteAllTextAsync(Path.Combine(kit.Folder, "live", OperatorData.EventsFile), """
            {"success":true,"events":[
              {"idx":1,"type":3,"level_min":0,"level_max":999,"condition":0,"country":"ALL","start_date":"not a date","end_date":"2099-01-01 00:00:00"},
              {"idx":2,"type":4,"level_min":0,"level_max":999,"condition":0,"country":"ALL","start_date":"2020-01-01 00:00:00","end_date":"2099-01-01 00:00:00"}
            ]}
            """);
        var events = (await client.GetAdminEvents())!.events!;
        // Both entries come back in file order, with the unreadable date unchanged.
        Assert.Equal(["not a date", "2020-01-01 00:00:00"], events.Select(e => e.start_date));
        await client.CountMission(1, 3);
        await client.RewardMission(1);
        // The reward is granted and claimed while the broken entry is still in the file, so one
        // bad date does not stop mission rewards.
        Assert.True(await client.ClaimAsync(ItemActionType.DAILY_MISSION_REWARD, Item(ItemType.GEM, 10)));
    }
}
