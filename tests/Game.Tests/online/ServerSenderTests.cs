/*
 * Tests the request path of the Auth client against a loopback HTTPS server, and its separate
 * parts without one. RecordingGameServer picks a canned answer by the last path segment and
 * records what arrives, so a test chooses its outcome through the path it asks for. Each class of
 * network tests shares one server, so tests that count or inspect requests use a base path of
 * their own and filter the record by it. The last class covers query encoding, language codes and
 * the public key check.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using RwSocket;
using Tests.Shared;

namespace Game.Tests.Online;

/// <summary>A loopback HTTPS server with an RSA key, answering by the last path segment; shared by the sender's tests.</summary>
public sealed class RecordingGameServer : IDisposable
{
    /// <summary>
    /// An answer is the status, the body, a redirect target and a delay in milliseconds. The
    /// guarded "auth" arms must stay above the plain one, which would otherwise take their
    /// requests. An unlisted segment gets a plain success.
    /// </summary>
    internal TinyHttpsServer Server { get; } = new(target => LastSegment(target) switch
    {
        "auth" when target.Contains("/refuse/", StringComparison.Ordinal) => (200, """{"success":false,"message":"closed","token":"not-for-you"}""", null, 0),
        "auth" when target.Contains("/silent/", StringComparison.Ordinal) => (200, "", null, 0),
        "auth" => (200, """{"success":true,"token":"server-token","account":{"account_idx":7}}""", null, 0),
        "notfound" => (404, """{"success":false}""", null, 0),
        "boom" => (500, """{"success":false,"message":"down"}""", null, 0),
        "moved" => (302, "", "https://127.0.0.1:1/elsewhere", 0),
        "superseded" => (401, """{"success":false,"status":2}""", null, 0),
        "unknown" => (401, """{"success":false}""", null, 0),
        "slow" => (200, "{}", null, 60_000),
        "empty" => (200, "", null, 0),
        "broken" => (200, "{", null, 0),
        _ => (200, """{"success":true}""", null, 0),
    }, rsaKey: true);

    /// <summary>The server key's RSAPublicKey bytes as hex: the client's pinned key.</summary>
    public string PinnedKey => Convert.ToHexString(Server.Certificate.GetPublicKey());

    /// <summary>
    /// Only a null pin falls back to the server's real key. An empty string is passed on as it is,
    /// which the pin test relies on.
    /// </summary>
    internal Auth Client(string basePath, string? pin = null, int timeoutMs = 5000) =>
        new(new Uri(Server.BaseAddress, basePath), pin ?? PinnedKey, TimeSpan.FromMilliseconds(timeoutMs));

    /// <summary>The requests whose path starts with the test's own base path.</summary>
    internal IReadOnlyList<RecordedRequest> Sent(string basePath) =>
        [.. Server.Recorded.Where(r => r.Target.StartsWith(basePath, StringComparison.Ordinal))];

    public void Dispose() => Server.Dispose();

    /// <summary>
    /// Drops the query and any closing slashes first: "/b3/season/ranks/v1?season_idx=3" gives
    /// "v1", and "/refuse/auth" gives "auth".
    /// </summary>
    private static string LastSegment(string target) => target.Split('?')[0].TrimEnd('/').Split('/')[^1];
}

[Tier(TestTier.Host)]
public class ServerSenderTests(RecordingGameServer fixture) : IClassFixture<RecordingGameServer>
{
    private static readonly byte[] Body = Encoding.UTF8.GetBytes("""{"portrait":3}""");

    /// <summary>
    /// Doubled slashes collapse but a closing one stays, so "/b1//v1/" with "//inven/" gives
    /// "/b1/v1/inven/". A query on the base address is dropped. Both a null query and one without
    /// pairs leave no question mark behind.
    /// </summary>
    [Theory]
    [InlineData("/api/", "/inven", null, "/api/inven")]
    [InlineData("/", "/inven", null, "/inven")]
    [InlineData("", "inven", null, "/inven")]
    [InlineData("/b1//v1/", "//inven/", null, "/b1/v1/inven/")]
    [InlineData("/b2/", "/mission", new string[0], "/b2/mission")]
    [InlineData("/b3/?old=1", "/season/ranks/v1", new[] { "season_idx", "3", "group_idx", "12" }, "/b3/season/ranks/v1?season_idx=3&group_idx=12")]
    [InlineData("/b4/", "/social/platform", new[] { "platform_ids", "'12','34'" }, "/b4/social/platform?platform_ids=%2712%27%2C%2734%27")]
    [InlineData("/b5/", "/x", new[] { "name", "a b" }, "/b5/x?name=a+b")]
    public async Task The_target_is_the_base_path_and_segment_with_slashes_collapsed_and_the_query_only_when_there_is_one(
        string basePath, string segments, string[]? pairs, string expected)
    {
        HttpQSCollection? query = null;
        if (pairs is not null)
        {
            query = HttpUtility.ParseQueryString("");
            // The pairs are a flat list of name, value, name, value, since attribute arguments
            // can't hold a dictionary.
            for (var i = 0; i < pairs.Length; i += 2)
            {
                query[pairs[i]] = pairs[i + 1];
            }
        }

        using var auth = fixture.Client(basePath);
        await auth.Request<Result>("GET", segments, query);

        // Looks through the whole record, because the base paths "/" and "" give no prefix of
        // their own to filter by.
        Assert.Contains(fixture.Server.Recorded, r => r.Target == expected);
    }

    [Theory]
    [InlineData("GET", false)]
    [InlineData("POST", false)]
    [InlineData("POST", true)]
    public async Task Every_request_asks_for_json_forbids_caching_and_names_a_content_type_only_with_a_body(string method, bool withBody)
    {
        var basePath = $"/h-{method}-{withBody}/";
        using var auth = fixture.Client(basePath);
        await auth.Request<Result>(method, "/attend/daily", body: withBody ? Body : null);

        var sent = Assert.Single(fixture.Sent(basePath));
        Assert.Equal(method, sent.Method);
        Assert.Equal("application/json", sent.Header("Accept"));
        Assert.Equal("max-age=0, no-cache, no-store", sent.Header("Cache-Control"));
        Assert.Equal("no-cache", sent.Header("Pragma"));
        // A POST without a body must not name a content type, so the header depends on the body
        // and not on the method.
        Assert.Equal(withBody ? "application/json" : null, sent.Header("Content-Type"));
        Assert.Equal(withBody ? Body : [], sent.Body);
        Assert.Null(sent.Header("Idempotency-Key"));
        Assert.Null(sent.Header("Purchase-Receipt"));
    }

    /// <summary>
    /// An explicit credential wins even after a sign-in. Without one the token from the login's
    /// answer is used, and before a login there is no header at all.
    /// </summary>
    [Theory]
    [InlineData(false, null, null)]
    [InlineData(false, "platform-credential", "Bearer platform-credential")]
    [InlineData(true, null, "Bearer server-token")]
    [InlineData(true, "platform-credential", "Bearer platform-credential")]
    public async Task The_bearer_is_the_explicit_credential_else_the_server_token_else_none(bool signedIn, string? userToken, string? expected)
    {
        var basePath = $"/bearer-{signedIn}-{userToken}/";
        using var auth = fixture.Client(basePath);
        if (signedIn)
        {
            await auth.Login(Body, "guest-id");
        }

        await auth.Request<Result>("GET", "/player", userToken: userToken);

        // A signed-in case has recorded its login under the same base path too, so the request is
        // picked by its ending.
        Assert.Equal(expected, fixture.Sent(basePath).Single(r => r.Target.EndsWith("/player", StringComparison.Ordinal)).Header("Authorization"));
    }

    [Fact]
    public async Task An_idempotency_key_and_a_receipt_travel_as_their_headers()
    {
        using var auth = fixture.Client("/idem/");
        await auth.Request<UserItemActionResponse>("POST", "/item", body: Body, idempotencyKey: "op-41", purchaseReceipt: "receipt-9");

        var sent = Assert.Single(fixture.Sent("/idem/"));
        Assert.Equal("op-41", sent.Header("Idempotency-Key"));
        Assert.Equal("receipt-9", sent.Header("Purchase-Receipt"));
    }

    /// <summary>
    /// The two 401 rows differ only in the body: status 2 there becomes DUPLICATE_LOGIN, and a body
    /// without it gives NONE. A redirect is reported and not followed. Broken JSON keeps its HTTP
    /// status 200 but still fails, as BadAnswer.
    /// </summary>
    [Theory]
    [InlineData("notfound", ServerRequestFailure.Status, 404, eRETURNTYPE.NONE)]
    [InlineData("boom", ServerRequestFailure.Status, 500, eRETURNTYPE.NONE)]
    [InlineData("unknown", ServerRequestFailure.Status, 401, eRETURNTYPE.NONE)]
    [InlineData("superseded", ServerRequestFailure.Status, 401, eRETURNTYPE.DUPLICATE_LOGIN)]
    [InlineData("moved", ServerRequestFailure.Redirect, 302, eRETURNTYPE.NONE)]
    [InlineData("broken", ServerRequestFailure.BadAnswer, 200, eRETURNTYPE.NONE)]
    public async Task A_failed_answer_is_an_error_that_carries_its_status_and_no_credential(string segment, ServerRequestFailure failure, int status, eRETURNTYPE answerStatus)
    {
        var basePath = $"/err-{segment}/";
        using var auth = fixture.Client(basePath);
        var query = HttpUtility.ParseQueryString("");
        // This value and the bearer below both contain "credential", so one search of the error's
        // text covers the two.
        query["token"] = "query-credential";

        var error = await Assert.ThrowsAsync<ServerRequestException>(() => auth.Request<UserPlayer>("GET", "/" + segment, query, userToken: "bearer-credential"));

        Assert.Equal((failure, status, answerStatus), (error.Failure, error.Status, error.AnswerStatus));
        Assert.DoesNotContain("credential", error.ToString(), StringComparison.Ordinal);
        // One recorded request shows that a failure is not retried by the client itself.
        Assert.Single(fixture.Sent(basePath));
    }

    [Fact]
    public async Task No_answer_within_the_time_out_is_an_error_of_that_attempt()
    {
        // The server holds its answer for 60 seconds, so a limit of 150 ms runs out long before.
        using var auth = fixture.Client("/slow-base/", timeoutMs: 150);
        var error = await Assert.ThrowsAsync<ServerRequestException>(() => auth.Request<Result>("GET", "/slow"));
        Assert.Equal(ServerRequestFailure.TimedOut, error.Failure);
    }

    [Fact]
    public async Task An_empty_answer_gives_no_record()
    {
        using var auth = fixture.Client("/empty-base/");
        // No body is a null result and not an error, unlike the broken JSON above. Login treats
        // the same case as a failure.
        Assert.Null(await auth.Request<Result>("GET", "/empty"));
    }

    [Theory]
    [InlineData("other")]
    [InlineData("")]
    public async Task A_server_whose_key_is_not_the_pin_gets_no_request_at_all(string pin)
    {
        var basePath = $"/pin-{pin}/";
        using var other = RSA.Create(2048);
        // "other" is a well-formed key that belongs to another server; the empty pin is passed on
        // unchanged. Both have to fail.
        using var auth = fixture.Client(basePath, pin == "other" ? Convert.ToHexString(other.ExportRSAPublicKey()) : pin);

        // The second round shows that a refused connection is not taken as accepted on the next
        // attempt.
        for (var i = 0; i < 2; i++)
        {
            var error = await Assert.ThrowsAsync<ServerRequestException>(() => auth.Request<Result>("POST", "/item", body: Body));
            Assert.Equal(ServerRequestFailure.Connection, error.Failure);
        }

        // The connection ends at the key check, before the request's headers or body go out.
        Assert.Empty(fixture.Sent(basePath));
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/api/")]
    [InlineData("ws://127.0.0.1:1/api/")]
    [InlineData("/api/")]
    public void A_base_address_that_is_not_absolute_https_is_refused(string address) =>
        Assert.Throws<ArgumentException>(() => new Auth(new Uri(address, UriKind.RelativeOrAbsolute), fixture.PinnedKey, TimeSpan.FromSeconds(1)));

    [Fact]
    public async Task An_accepted_login_arms_the_client_and_a_refused_or_empty_one_does_not()
    {
        using var accepted = fixture.Client("/ok/");
        var answer = await accepted.Login(Body, "guest-id");
        Assert.True(answer.success);
        Assert.Equal(("server-token", true), (accepted.Token, accepted.isLogined()));
        accepted.Logout();
        // Logging out ends the signed-in state but keeps the token's text, so Token alone does not
        // say whether the client is signed in.
        Assert.Equal(("server-token", false), (accepted.Token, accepted.isLogined()));

        using var refused = fixture.Client("/refuse/");
        // A refusal comes back as a normal answer with its message. The token that the server put
        // into it must not be stored.
        Assert.Equal("closed", (await refused.Login(Body, "guest-id")).message);
        Assert.Equal(("", false, false), (refused.Token, refused.HasToken(), refused.isLogined()));

        using var silent = fixture.Client("/silent/");
        // An empty answer gives the login nothing to judge, so it throws and leaves the client
        // without a token.
        await Assert.ThrowsAsync<ServerRequestException>(() => silent.Login(Body, "guest-id"));
        Assert.Equal(("", false), (silent.Token, silent.isLogined()));
    }
}

[Tier(TestTier.Pure)]
public class ServerSenderPartsTests
{
    /// <summary>
    /// Setting a name again replaces its value but keeps its first place: a=1, b=2, a=3 gives
    /// "a=3&amp;b=2". A null value leaves "name=". Of the punctuation in the fifth row only the
    /// tilde is escaped, and é becomes its two UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "stage", "15" }, "stage=15")]
    [InlineData(new[] { "a", "1", "b", "2", "a", "3" }, "a=3&b=2")]
    [InlineData(new[] { "platform_ids", null }, "platform_ids=")]
    [InlineData(new[] { "v", "-_.!*()~" }, "v=-_.!*()%7E")]
    [InlineData(new[] { "v", "é/&=+" }, "v=%C3%A9%2F%26%3D%2B")]
    public void A_query_keeps_first_set_order_and_form_encodes_its_values(string?[] pairs, string expected)
    {
        // The argument has no effect: the row without pairs expects an empty string.
        var query = HttpUtility.ParseQueryString("ignored");
        for (var i = 0; i < pairs.Length; i += 2)
        {
            query[pairs[i]!] = pairs[i + 1];
        }

        Assert.Equal(expected, query.ToString());
    }

    /// <summary>
    /// Names are matched with their qualifiers, so the two Chinese scripts get codes of their own
    /// while plain "Chinese" gives "zh". Unknown and empty names fall back to "zz".
    /// </summary>
    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("Serbo-Croatian", "sr")]
    [InlineData("Chinese (Simplified)", "zh-hans")]
    [InlineData("Chinese (Traditional)", "zh-hant")]
    [InlineData("Chinese", "zh")]
    [InlineData("English (Canada)", "en")]
    [InlineData("Norwegian Bokmål", "no")]
    [InlineData("Klingon", "zz")]
    [InlineData("Unknown", "zz")]
    [InlineData("", "zz")]
    public void A_language_outside_the_table_gives_zz(string systemLanguage, string code) =>
        Assert.Equal(code, Auth.GetLanguageCode(systemLanguage));

    [Fact]
    public void The_certificate_hook_accepts_only_the_exact_public_key_bytes()
    {
        using var rsa = RSA.Create(2048);
        using var certificate = new CertificateRequest("CN=game", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)
            .CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var der = certificate.RawData;
        var key = rsa.ExportRSAPublicKey();
        // A 2048-bit key with the usual exponent encodes to 270 bytes, hence 540 hex digits. This
        // confirms that the pin is the bare RSA key and not a longer wrapped form.
        Assert.Equal(540, Convert.ToHexString(key).Length);

        var flipped = (byte[])key.Clone();
        // Changes one bit in the last byte, the smallest difference that the comparison has to
        // notice.
        flipped[^1] ^= 1;
        Assert.True(new QuorvelWebRequestCert(Convert.ToHexString(key)).ValidateCertificate(der));
        // The case of the hex digits does not matter.
        Assert.True(new QuorvelWebRequestCert(Convert.ToHexString(key).ToLowerInvariant()).ValidateCertificate(der));
        Assert.False(new QuorvelWebRequestCert(Convert.ToHexString(flipped)).ValidateCertificate(der));
        // A SHA-256 hash of the key information is a common form of pin, but here it does not
        // match, because the key's own bytes are compared.
        Assert.False(new QuorvelWebRequestCert(Convert.ToHexString(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()))).ValidateCertificate(der));
        // A pin that can't be parsed, and below it data that is no certificate, both give false
        // and not an exception.
        Assert.False(new QuorvelWebRequestCert("not hex").ValidateCertificate(der));
        Assert.False(new QuorvelWebRequestCert(Convert.ToHexString(key)).ValidateCertificate([0x30, 0x03, 0x02, 0x01, 0x00]));
    }
}
