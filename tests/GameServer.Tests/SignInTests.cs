using System.Net;
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

[Tier(TestTier.Pure)]
public sealed class SignInTests : IAsyncLifetime
{
    private const string GuestId = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
    private ServerKit kit = null!;

    public async Task InitializeAsync() => kit = await ServerKit.StartAsync();

    public async Task DisposeAsync() => await kit.DisposeAsync();

    [Fact]
    public async Task A_guest_signs_in_again_to_the_same_account_and_the_new_token_supersedes_the_old()
    {
        var first = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), GuestId);
        var second = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), GuestId);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Record!.success);
        Assert.Equal(43, first.Record.token!.Length);
        Assert.Equal("5", first.Record.account!.platform_type);
        Assert.Equal(32, first.Record.account.account_id!.Length);
        Assert.Equal(first.Record.account.account_idx, second.Record!.account!.account_idx);
        Assert.NotEqual(first.Record.token, second.Record.token);

        var old = await kit.Client.GetAsync<UserPlayer>("/player", first.Record.token);
        Assert.Equal(HttpStatusCode.Unauthorized, old.Status);
        Assert.Equal("""{"success":false,"status":2}""", old.Text);
        Assert.Equal(HttpStatusCode.OK, (await kit.Client.GetAsync<UserPlayer>("/player", second.Record.token)).Status);
    }

    [Fact]
    public async Task New_guests_get_increasing_account_indexes()
    {
        var a = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), Guid.NewGuid().ToString());
        var b = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("5"), Guid.NewGuid().ToString());
        Assert.True(b.Record!.account!.account_idx > a.Record!.account!.account_idx);
    }

    public static TheoryData<string, string?, string> Refused => new()
    {
        { "5", "not-a-guid", "guest id is not a GUID" },
        { "5", "3f2504e04f8911d39a0c0305e82c3301", "guest id is not a GUID" },
        { "4", "1234567890", "not valid" },
        { "4", ServerKit.PlatformToken("playgames", "pg-1"), "another platform" },
        { "7", ServerKit.PlatformToken("playgames", "pg-1", key: "another-key"), "not valid" },
        { "6", ServerKit.PlatformToken("apple", "") , "not valid" },
        { "99", "device-1", "test login is switched off" },
        { "3", "anything", "unknown platform" },
        { "5", null, "no credential" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_sign_in_answers_200_with_a_message_and_no_token(string platform, string? credential, string message)
    {
        var reply = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login(platform), credential);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.False(reply.Record!.success);
        Assert.Contains(message, reply.Record.message, StringComparison.Ordinal);
        Assert.True(string.IsNullOrEmpty(reply.Record.token));
        Assert.Null(reply.Record.account);
    }

    [Fact]
    public async Task A_signed_facebook_token_is_accepted_and_names_its_account_on_every_sign_in()
    {
        var token = ServerKit.PlatformToken("facebook", "fb-77");
        var first = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("4"), token);
        var again = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("4"), ServerKit.PlatformToken("facebook", "fb-77"));

        Assert.True(first.Record!.success, first.Text);
        Assert.Equal("4", first.Record.account!.platform_type);
        Assert.Equal(first.Record.account.account_idx, again.Record!.account!.account_idx);
    }

    [Fact]
    public async Task Without_a_platform_type_the_signed_token_names_the_platform()
    {
        var reply = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login(""), ServerKit.PlatformToken("apple", "apple-9"));
        Assert.True(reply.Record!.success, reply.Text);
        Assert.Equal("6", reply.Record.account!.platform_type);
    }

    [Fact]
    public async Task The_test_login_works_only_when_switched_on()
    {
        await using var open = await ServerKit.StartAsync(o => o.AllowTestLogin = true);
        var reply = await open.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("99"), "device-1");
        Assert.True(reply.Record!.success, reply.Text);
        Assert.Equal("99", reply.Record.account!.platform_type);
    }

    [Fact]
    public async Task A_play_games_token_links_to_a_guest_and_the_link_is_queried_without_the_guest_id()
    {
        var guest = await kit.SignInAsync("5", GuestId);
        var playGames = ServerKit.PlatformToken("playgames", "pg-42");

        var unowned = await kit.Client.GetAsync<UserRegistInfo>("/regist/user?platform_type=7&token=" + Uri.EscapeDataString(playGames), guest);
        var linked = await kit.Client.PostAsync<Result>("/regist", new UserToken { platform_type = "7", token = playGames }, guest);
        var owned = await kit.Client.GetAsync<UserRegistInfo>("/regist/user?platform_type=7&token=" + Uri.EscapeDataString(playGames), guest);

        Assert.False(unowned.Record!.success);
        Assert.Equal(0u, unowned.Record.account_idx);
        Assert.True(linked.Record!.success);
        Assert.True(owned.Record!.success);
        Assert.NotEqual(0u, owned.Record.account_idx);
        Assert.Equal(["5", "7"], owned.Record.platforms!);
        Assert.Equal(["", "pg-42"], owned.Record.platforms_ids!);
        Assert.DoesNotContain(GuestId, owned.Text, StringComparison.OrdinalIgnoreCase);

        // The linked platform now signs in to the guest's account, and nobody can link it again.
        var viaPlayGames = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("7"), playGames);
        Assert.Equal(owned.Record.account_idx, viaPlayGames.Record!.account!.account_idx);
        var other = await kit.SignInAsync("5", Guid.NewGuid().ToString());
        Assert.False((await kit.Client.PostAsync<Result>("/regist", new UserToken { platform_type = "7", token = playGames }, other)).Record!.success);
    }

    [Fact]
    public async Task A_bare_facebook_id_cannot_be_linked()
    {
        var guest = await kit.SignInAsync("5", GuestId);
        var reply = await kit.Client.PostAsync<Result>("/regist", new UserToken { platform_type = "4", token = "fb-77" }, guest);
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.False(reply.Record!.success);
    }

    [Fact]
    public async Task A_platform_id_that_looks_like_sql_is_only_an_id()
    {
        var sneaky = ServerKit.PlatformToken("playgames", "x' OR '1'='1");
        var plain = ServerKit.PlatformToken("playgames", "x");
        var a = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("7"), sneaky);
        var b = await kit.Client.PostAsync<UserAuth>("/auth", ServerKit.Login("7"), plain);
        Assert.NotEqual(a.Record!.account!.account_idx, b.Record!.account!.account_idx);
    }
}
