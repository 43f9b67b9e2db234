/*
 * Sends one request without a bearer token to each listed live route, reads, writes and operator
 * data alike, and expects the same refusal from it. The class shares one running server across its
 * cases, which works because a refused request leaves nothing for the next case to see. A new live
 * route is covered by adding its method and path here.
 */
using RwSocket;
using Tests.Shared;

namespace GameServer.Tests;

/// <summary>The live endpoints' common refusal.</summary>
[Tier(TestTier.Host)]
public sealed class LiveSignInTests(SharedServer server) : IClassFixture<SharedServer>
{
    [Theory]
    [InlineData("GET", "/attend")]
    [InlineData("POST", "/attend/daily")]
    [InlineData("GET", "/treasure?stage=1")]
    [InlineData("POST", "/treasure/reward")]
    [InlineData("GET", "/buff")]
    [InlineData("POST", "/buff")]
    [InlineData("GET", "/season")]
    [InlineData("POST", "/season")]
    [InlineData("GET", "/season/ranks/v1?season_idx=1&group_idx=1")]
    [InlineData("GET", "/mission")]
    [InlineData("POST", "/mission/cnt")]
    [InlineData("POST", "/mission/reward")]
    [InlineData("GET", "/inbox")]
    [InlineData("POST", "/inbox/consume")]
    [InlineData("GET", "/social/platform?platform_ids=")]
    [InlineData("GET", "/social/random")]
    [InlineData("GET", "/social/borrow")]
    [InlineData("POST", "/social/borrow")]
    [InlineData("GET", "/admin/event")]
    [InlineData("GET", "/admin/item")]
    [InlineData("GET", "/admin/attend")]
    [InlineData("GET", "/admin/promo")]
    public async Task Every_live_endpoint_refuses_a_request_without_a_sign_in(string method, string path)
    {
        // A POST carries an empty JSON object, so that the missing sign-in is what gets refused
        // rather than a missing body.
        var reply = await server.Kit.Client.SendAsync<UserAuth>(new HttpMethod(method), path, method == "POST" ? TestClient.Utf8("{}") : null, bearer: null);

        // Both halves count: the status is 401, and the body still decodes to a record whose
        // success is false.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, reply.Status);
        Assert.False(reply.Record!.success);
    }
}
