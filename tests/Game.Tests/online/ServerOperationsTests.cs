/*
 * Pins the HTTP form of the Auth client's operations and the notes they write to the log. A table
 * pairs each call with the method, target, body and idempotency header expected of it, and one
 * theory runs the rows against a recording server. Two further classes cover the test login, which
 * is allowed only in a development build, and the start notes. The latter two change static state,
 * so they run in the GameStatics collection and reset it in Dispose.
 */
using System.Text;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

[Tier(TestTier.Host)]
public class ServerOperationsTests(RecordingGameServer fixture) : IClassFixture<RecordingGameServer>
{
    /// <summary>
    /// Longer than the login will send: the expected body holds only the first 99 characters.
    /// </summary>
    private const string Model120 = "MMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMMM";

    private static readonly string Model99 = Model120[..99];

    /// <summary>Operation, the call, then what went out: method, target under the base path, body (none: no body), and whether it carried its idempotency key.</summary>
    public static TheoryData<string, Func<Auth, Task>, string, string, string?, bool> Operations => new()
    {
        { "Login11", a => a.Login("play-id-token", "KR", "ko", "7", "push-1", "Ann", "", "Korea Standard Time", "12", "2", "1"), "POST", "/auth",
            $$"""{"pushtoken":"push-1","platform_type":"7","account_name":"Ann","account_pic_url":"","country":"KR","language":"ko","timezone":"Korea Standard Time","market":"12","ostype":"2","pushalarm":"1","device_model":"{{Model99}}","device_os_ver":"Linux 6.1"}""", false },
        { "LoginBody", a => a.Login(Encoding.UTF8.GetBytes("""{"platform_type":"5"}"""), "play-id-token"), "POST", "/auth", """{"platform_type":"5"}""", false },
        { "GetRegistInfo", a => a.GetRegistInfo("7", "play id/token"), "GET", "/regist/user?platform_type=7&token=play+id%2Ftoken", null, false },
        { "Regist", a => a.Regist("6", "apple-token", "key"), "POST", "/regist", """{"platform_type":"6","token":"apple-token"}""", true },
        { "GetPlayer", a => a.GetPlayer(), "GET", "/player", null, false },
        { "GetPlayerInfo", a => a.GetPlayerInfo("4", "fb-token"), "GET", "/player/user?platform_type=4&token=fb-token", null, false },
        { "UpdatePlayer", a => a.UpdatePlayer(3, 5_000_000_000, 2, 100, 20, 7, 30, 0, 1, 2, 3, 4, 5, 101, "key"), "POST", "/player",
            """{"success":false,"signed":false,"portrait":101,"level":3,"exp":5000000000,"tuts":2,"gold":100,"gem":20,"parts":7,"bullet":30,"wave":0,"level1":1,"level2":2,"level3":3,"level4":4,"level5":5}""", true },
        { "UpdatePortrait", a => a.UpdatePortrait(101, "key"), "POST", "/player/portrait", """{"portrait":101}""", true },
        { "GetInven", a => a.GetInven(), "GET", "/inven", null, false },
        { "UpdateInven", a => a.UpdateInven([new UserItem(ItemType.WEAPON, 1, 0, 2, 0, 3, 1)], "key"), "POST", "/inven",
            """{"items":[{"item_type":90,"item_id":1,"item_sub_id":0,"item_qty":2,"item_reserve_qty":0,"level":3,"exclude":1}]}""", true },
        { "GetAttend", a => a.GetAttend(), "GET", "/attend", null, false },
        { "RewardAttendDaily", a => a.RewardAttendDaily("key"), "POST", "/attend/daily", null, true },
        { "GetTreasure", a => a.GetTreasure(15), "GET", "/treasure?stage=15", null, false },
        { "RewardTreasure", a => a.RewardTreasure(15, true, "key"), "POST", "/treasure/reward", """{"stage":15,"ad":true}""", true },
        { "GetBuff", a => a.GetBuff(), "GET", "/buff", null, false },
        { "UpdateBuff", a => a.UpdateBuff(600, 0, 0, 0, "key"), "POST", "/buff", """{"buff1":600,"buff2":0,"buff3":0,"buff4":0}""", true },
        { "GetSeason", a => a.GetSeason(), "GET", "/season", null, false },
        { "UpdateSeason", a => a.UpdateSeason(4321, "key"), "POST", "/season", """{"score":4321}""", true },
        { "GetSeasonRanks_V1", a => a.GetSeasonRanks_V1(3, 7), "GET", "/season/ranks/v1?season_idx=3&group_idx=7", null, false },
        { "GetMission", a => a.GetMission(), "GET", "/mission", null, false },
        { "CountMission", a => a.CountMission(3, 4, "key"), "POST", "/mission/cnt", """{"mis":3,"cnt":4}""", true },
        { "RewardMission", a => a.RewardMission(2, "key"), "POST", "/mission/reward", """{"mis":2,"cnt":0}""", true },
        { "UpdateItem", a => a.UpdateItem(ItemActionType.SHOP_GOLD_PURCHASE, [new UserItem(ItemType.GOLD, 0, 0, -100, 0, 0, 0)], "key", "receipt"), "POST", "/item",
            """{"action":500,"items":[{"item_type":30,"item_id":0,"item_sub_id":0,"item_qty":-100,"item_reserve_qty":0,"level":0,"exclude":0}]}""", true },
        { "GetInboxList", a => a.GetInboxList(), "GET", "/inbox", null, false },
        { "ConsumeInbox", a => a.ConsumeInbox(4_294_967_296, "key"), "POST", "/inbox/consume", """{"inbox_idx":4294967296}""", true },
        { "FriendsNone", a => a.GetSocialFriendList_ByPlatformIdList([]), "GET", "/social/platform?platform_ids=", null, false },
        { "FriendsOne", a => a.GetSocialFriendList_ByPlatformIdList(["12"]), "GET", "/social/platform?platform_ids=%2712%27", null, false },
        { "FriendsTwo", a => a.GetSocialFriendList_ByPlatformIdList(["12", "34"]), "GET", "/social/platform?platform_ids=%2712%27%2C%2734%27", null, false },
        { "GetSocialFriendList_ByRandom", a => a.GetSocialFriendList_ByRandom(), "GET", "/social/random", null, false },
        { "GetSocialBorrow", a => a.GetSocialBorrow(), "GET", "/social/borrow", null, false },
        { "SetSocialBorrow", a => a.SetSocialBorrow(5_000_000_000, 4, "key"), "POST", "/social/borrow", """{"friend_idx":5000000000,"point":4}""", true },
        { "GetAdminEvents", a => a.GetAdminEvents(), "GET", "/admin/event", null, false },
        { "GetAdminItems", a => a.GetAdminItems(), "GET", "/admin/item", null, false },
        { "GetAdminAttends", a => a.GetAdminAttends(), "GET", "/admin/attend", null, false },
        { "GetAdminPromos", a => a.GetAdminPromos(), "GET", "/admin/promo", null, false },
    };

    /// <summary>
    /// Rows hold delegates, which the test runner can't serialize, so they are listed at run time
    /// and not at discovery. Several rows carry edge values. "play id/token" must arrive as
    /// play+id%2Ftoken, quantities such as 5000000000 must not be cut to 32 bits, and enums go out
    /// as numbers, so a WEAPON row has item_type 90. The friend lists show quoting: no ids leave an
    /// empty value, and two give '12','34' in encoded form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations), DisableDiscoveryEnumeration = true)]
    public async Task Each_operation_sends_its_method_path_query_body_and_headers(string name, Func<Auth, Task> call, string method, string target, string? body, bool keyed)
    {
        // The server records for the whole class, so each row gets a path of its own. The slash
        // added when filtering keeps /ops/GetPlayer/ from also matching /ops/GetPlayerInfo/.
        var basePath = $"/ops/{name}";
        using var auth = fixture.Client(basePath + "/");
        auth.DeviceModel = Model120;
        // The expected login body has "Linux 6.1": the part from the slash on is dropped.
        auth.DeviceOperatingSystem = "Linux 6.1/x86_64";
        var login = target == "/auth";
        // The other operations need the server token, so they sign in first. A login row must
        // start without one, to show that it sends the platform credential it was given.
        if (!login)
        {
            await auth.Login(Encoding.UTF8.GetBytes("{}"), "guest-id");
        }

        await call(auth);

        // The last request is the operation's own, as the sign-in above may have come before it.
        var sent = fixture.Sent(basePath + "/")[^1];
        Assert.Equal((method, basePath + target), (sent.Method, sent.Target));
        // A missing body and an empty one both read as no bytes. The content type on the next line
        // tells them apart: the POST to /attend/daily has no body and so no content type either.
        Assert.Equal(body ?? "", Encoding.UTF8.GetString(sent.Body));
        Assert.Equal(body is null ? null : "application/json", sent.Header("Content-Type"));
        // GetRegistInfo and Regist also take a platform token, but it travels in the query or the
        // body while the header keeps the server token.
        Assert.Equal(login ? "Bearer play-id-token" : "Bearer server-token", sent.Header("Authorization"));
        Assert.Equal(keyed ? "key" : null, sent.Header("Idempotency-Key"));
        // UpdateItem is the one row that passes a receipt, so a receipt header on another
        // operation is an error.
        Assert.Equal(name == "UpdateItem" ? "receipt" : null, sent.Header("Purchase-Receipt"));
    }
}

/// <summary>
/// Covers the login without arguments. It sends the device id as the bearer and leaves fields it
/// has no value for as empty strings, not missing ones.
/// </summary>
[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class TestLoginTests(RecordingGameServer fixture) : IClassFixture<RecordingGameServer>, IDisposable
{
    [Fact]
    public async Task The_test_login_sends_platform_99_with_the_device_id_in_development_only()
    {
        // A static delegate decides whether this is a development build, so the test can switch it
        // between the two halves.
        KvSceneStarter.isDevelopmentBuild = static () => true;
        using var auth = fixture.Client("/test-login/");
        auth.DeviceId = "device-1";
        auth.DeviceModel = "Desk/1";
        auth.DeviceOperatingSystem = "Ubuntu/24.04";

        Assert.True((await auth.Login()).success);

        var sent = Assert.Single(fixture.Sent("/test-login/"));
        // The system name is cut at its slash, "Ubuntu/24.04" to "Ubuntu", while the model keeps
        // its own: "Desk/1".
        Assert.Equal(
            """{"pushtoken":"","platform_type":"99","account_name":"","account_pic_url":"","country":"","language":"","timezone":"","market":"","ostype":"","pushalarm":"","device_model":"Desk/1","device_os_ver":"Ubuntu"}""",
            Encoding.UTF8.GetString(sent.Body));
        // The device id appears only in this header and not in the body.
        Assert.Equal("Bearer device-1", sent.Header("Authorization"));

        KvSceneStarter.isDevelopmentBuild = static () => false;
        using var release = fixture.Client("/test-login-release/");
        // The refusal comes from the client itself, before it connects: the server has recorded
        // nothing under this path.
        var error = await Assert.ThrowsAsync<ServerRequestException>(release.Login);
        Assert.Equal(ServerRequestFailure.Refused, error.Failure);
        Assert.Empty(fixture.Sent("/test-login-release/"));
    }

    public void Dispose() => GameStatics.Reset();
}

[Tier(TestTier.Host)]
[Collection("GameStatics")]
public sealed class OperationNotesTests(RecordingGameServer fixture) : IClassFixture<RecordingGameServer>, IDisposable
{
    /// <summary>
    /// Each row is a call, the level of its note and the note's text; two nulls mean that nothing
    /// may be written. Login and GetRegistInfo take a platform credential and have to stay silent.
    /// The friend list writes its joined ids at error level, and the other notes are warnings.
    /// </summary>
    public static TheoryData<Func<Auth, Task>, Engine.LogLevel?, string?> Notes => new()
    {
        { a => a.GetAttend(), Engine.LogLevel.Warning, "[Auth] GetAttend()" },
        { a => a.GetTreasure(3), Engine.LogLevel.Warning, "[Auth] GetTreasure() Entered" },
        { a => a.RewardMission(1), Engine.LogLevel.Warning, "[Auth] RewardMission() Entered" },
        { a => a.GetSocialFriendList_ByPlatformIdList(["12", "34"]), Engine.LogLevel.Error, "[Auth] Task<SocialFriendListResponse> : '12','34'" },
        { a => a.Login(Encoding.UTF8.GetBytes("{}"), "platform-credential"), null, null },
        { a => a.GetRegistInfo("7", "platform-credential"), null, null },
        { a => a.UpdateBuff(60, 0, 0, 0), null, null },
    };

    [Theory]
    [MemberData(nameof(Notes), DisableDiscoveryEnumeration = true)]
    public async Task Operations_write_only_their_start_note_to_the_log_manager(Func<Auth, Task> call, Engine.LogLevel? level, string? note)
    {
        // With the log manager switched on, an empty result means that the operation wrote
        // nothing, not that output was off.
        LogMgr.Enabled = true;
        using var auth = fixture.Client("/notes/");
        using var log = new Engine.LogCapture();

        // The call is awaited only after the lines are read, so the comparison is about what it
        // writes as it starts. No login is needed, since the server answers these paths without
        // checking the bearer.
        var sent = call(auth);
        var lines = log.Lines;
        await sent;

        // The level is read only when there is a note, so the rows with two nulls do not reach
        // level!.Value.
        Assert.Equal(note is null ? [] : [(level!.Value, note)], lines);
    }

    public void Dispose() => GameStatics.Reset();
}
