/*
 * Drives sign-in, token replacement and platform linking over a running server, using the client
 * the game uses. xUnit creates the class anew for each case and awaits `InitializeAsync` before
 * it, so accounts and links start from a newly started `ServerKit`. Tests obtain clients from that
 * kit, and `ServerKit.PlatformToken` supplies signed credentials for the non-guest platforms.
 * Outcomes are read from the answer's fields, except that a replaced token surfaces as a
 * `ServerRequestException`.
 */
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>Sign-in and account links through the game's own client.</summary>
[Tier(TestTier.Host)]
public sealed class SignInTests : IAsyncLifetime
{
    private const string GuestId = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
    /// <summary>
    /// Set by `InitializeAsync` before a test body runs, so the tests use it without a null check.
    /// </summary>
    private ServerKit kit = null!;

    public async Task InitializeAsync() => kit = await ServerKit.StartAsync();

    public async Task DisposeAsync() => await kit.DisposeAsync();

    [Fact]
    public async Task A_guest_signs_in_again_to_the_same_account_and_the_new_sign_in_stops_the_old_one()
    {
        using var first = kit.GameClient();
        using var second = kit.GameClient();
        var a = await first.SignInAsync("5", GuestId);
        // The same guest id from a second client must reach the same account but get another
        // token. From here on the first client's token is the replaced one, so the order of these
        // two calls decides which client is stopped below.
        var b = await second.SignInAsync("5", GuestId);

        Assert.True(a.success);
        Assert.True(first.bLogin);
        Assert.Equal(43, first.Token.Length);
        Assert.Equal("5", a.account!.platform_type);
        Assert.Equal(32, a.account.account_id!.Length);
        Assert.Equal(a.account.account_idx, b.account!.account_idx);
        Assert.NotEqual(first.Token, second.Token);

        var stopped = await Assert.ThrowsAsync<ServerRequestException>(() => first.GetAsync<UserPlayer>("/player"));
        Assert.True(stopped.IsSupersededSignIn);
        Assert.NotNull(await second.GetAsync<UserPlayer>("/player"));
    }

    [Fact]
    public async Task New_guests_get_increasing_account_indexes()
    {
        // One client signs in twice with different random ids, so the comparison is between two
        // new accounts and not two sign-ins of one.
        using var client = kit.GameClient();
        var a = await client.SignInAsync("5", Guid.NewGuid().ToString());
        var b = await client.SignInAsync("5", Guid.NewGuid().ToString());
        Assert.True(b.account!.account_idx > a.account!.account_idx);
    }

    /// <summary>
    /// Each row is platform type, credential and a part of the expected message. The second row is
    /// `GuestId` without its hyphens, so only the hyphenated form passes as a guest id. The row for
    /// "4" with a "playgames" token has a good signature but the wrong platform, while the "7" row
    /// names the right platform but is signed with a different key.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "5", "not-a-guid", "guest id is not a GUID" },
        { "5", "3f2504e04f8911d39a0c0305e82c3301", "guest id is not a GUID" },
        { "4", "1234567890", "not valid" },
        { "4", ServerKit.PlatformToken("playgames", "pg-1"), "another platform" },
        { "7", ServerKit.PlatformToken("playgames", "pg-1", key: Engine.Services.DevTokenSigner.Create()), "not valid" },
        { "6", ServerKit.PlatformToken("apple", ""), "not valid" },
        { "99", "device-1", "test login is switched off" },
        { "3", "anything", "unknown platform" },
        { "5", "", "no credential" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_sign_in_is_an_answer_with_a_message_and_no_token(string platform, string credential, string message)
    {
        using var client = kit.GameClient();
        var answer = await client.SignInAsync(platform, credential);

        // A refusal comes back as a normal answer, not an exception, and must leave the client
        // signed out with neither token nor account.
        Assert.False(answer.success);
        Assert.Contains(message, answer.message, StringComparison.Ordinal);
        Assert.True(string.IsNullOrEmpty(answer.token));
        Assert.Null(answer.account);
        Assert.False(client.bLogin);
    }

    [Fact]
    public async Task A_signed_facebook_token_is_accepted_and_names_its_account_on_every_sign_in()
    {
        using var client = kit.GameClient();
        var first = await client.SignInAsync("4", ServerKit.PlatformToken("facebook", "fb-77"));
        var again = await client.SignInAsync("4", ServerKit.PlatformToken("facebook", "fb-77"));

        Assert.True(first.success, first.message);
        Assert.Equal("4", first.account!.platform_type);
        Assert.Equal(first.account.account_idx, again.account!.account_idx);
    }

    [Fact]
    public async Task Without_a_platform_type_the_signed_token_names_the_platform()
    {
        using var client = kit.GameClient();
        // With an empty platform type the server has only the token to go by: one signed for
        // "apple" must yield type "6".
        var answer = await client.SignInAsync("", ServerKit.PlatformToken("apple", "apple-9"));
        Assert.True(answer.success, answer.message);
        Assert.Equal("6", answer.account!.platform_type);
    }

    [Fact]
    public async Task The_test_login_works_only_when_switched_on()
    {
        // Starts a second server because the option is set at start; the class's own `kit` keeps
        // the default, under which the `Refused` row for "99" expects a refusal.
        await using var open = await ServerKit.StartAsync(o => o.AllowTestLogin = true);
        using var client = open.GameClient();
        var answer = await client.SignInAsync("99", "device-1");
        Assert.True(answer.success, answer.message);
        Assert.Equal("99", answer.account!.platform_type);
    }

    [Fact]
    public async Task A_play_games_token_links_to_a_guest_and_the_link_is_queried_without_the_guest_id()
    {
        using var guest = await kit.SignedInAsync("5", GuestId);
        var playGames = ServerKit.PlatformToken("playgames", "pg-42");
        var query = GameClientCalls.Query(("platform_type", "7"), ("token", playGames));

        // The same query runs before and after the link, so the change from index 0 to a real
        // account can only come from the `/regist` post between them.
        var unowned = await guest.GetAsync<UserRegistInfo>("/regist/user", query);
        var linked = await guest.PostAsync<Result>("/regist", new UserToken { platform_type = "7", token = playGames });
        var owned = await guest.GetAsync<UserRegistInfo>("/regist/user", query);

        Assert.False(unowned!.success);
        Assert.Equal(0u, unowned.account_idx);
        Assert.True(linked!.success);
        Assert.True(owned!.success);
        Assert.NotEqual(0u, owned.account_idx);
        Assert.Equal(["5", "7"], owned.platforms!);
        // The two lists run in parallel: "5" pairs with an empty string, so the guest id is not
        // given out, and "7" pairs with "pg-42".
        Assert.Equal(["", "pg-42"], owned.platforms_ids!);

        // The linked platform now signs in to the guest's account, and no other account can link it.
        using var viaPlayGames = kit.GameClient();
        Assert.Equal(owned.account_idx, (await viaPlayGames.SignInAsync("7", playGames)).account!.account_idx);
        using var other = await kit.SignedInAsync("5", Guid.NewGuid().ToString());
        Assert.False((await other.PostAsync<Result>("/regist", new UserToken { platform_type = "7", token = playGames }))!.success);
    }

    [Fact]
    public async Task A_bare_facebook_id_cannot_be_linked()
    {
        using var guest = await kit.SignedInAsync("5", GuestId);
        // "fb-77" is the id that a signed token carries in the Facebook sign-in test; sent bare,
        // without a signature, it must not create a link.
        var answer = await guest.PostAsync<Result>("/regist", new UserToken { platform_type = "4", token = "fb-77" });
        Assert.False(answer!.success);
    }

    [Fact]
    public async Task A_platform_id_that_looks_like_sql_is_only_an_id()
    {
        using var client = kit.GameClient();
        // Quotes and keywords must be kept as plain characters of the id. The two ids share only
        // their first letter, so they must lead to two accounts.
        var a = await client.SignInAsync("7", ServerKit.PlatformToken("playgames", "x' OR '1'='1"));
        var b = await client.SignInAsync("7", ServerKit.PlatformToken("playgames", "x"));
        Assert.NotEqual(a.account!.account_idx, b.account!.account_idx);
    }
}
