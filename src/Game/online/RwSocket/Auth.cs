using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Net;
using Engine.Services;
using Game;

namespace RwSocket;

/// <summary>
/// The game server's client: the base address, the server token and the one sender every operation
/// goes through. It keeps no queue and never retries; each request has a time-out. It writes nothing
/// to any log.
/// </summary>
public partial class Auth : IDisposable
{
    /// <summary>Seconds a request may take before it fails as timed out.</summary>
    public const string TimeoutSetting = "Server:RequestTimeoutSeconds";

    public const int DefaultTimeoutSeconds = 15;

    /// <summary>The code of a language the table does not list.</summary>
    public const string UnknownLanguageCode = "zz";

    /// <summary>System language (its English name) to the code the login sends.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageCodes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = "af",
        ["Arabic"] = "ar",
        ["Basque"] = "eu",
        ["Belarusian"] = "be",
        ["Bulgarian"] = "bg",
        ["Catalan"] = "ca",
        ["Chinese"] = "zh",
        ["Czech"] = "cs",
        ["Danish"] = "da",
        ["Dutch"] = "nl",
        ["English"] = "en",
        ["Estonian"] = "et",
        ["Faroese"] = "fo",
        ["Finnish"] = "fi",
        ["French"] = "fr",
        ["German"] = "de",
        ["Greek"] = "el",
        ["Hebrew"] = "he",
        ["Hungarian"] = "hu",
        ["Icelandic"] = "is",
        ["Indonesian"] = "id",
        ["Italian"] = "it",
        ["Japanese"] = "ja",
        ["Korean"] = "ko",
        ["Latvian"] = "lv",
        ["Lithuanian"] = "lt",
        ["Norwegian"] = "no",
        ["Polish"] = "pl",
        ["Portuguese"] = "pt",
        ["Romanian"] = "ro",
        ["Russian"] = "ru",
        ["Serbo-Croatian"] = "sr",
        ["Slovak"] = "sk",
        ["Slovenian"] = "sl",
        ["Spanish"] = "es",
        ["Swedish"] = "sv",
        ["Thai"] = "th",
        ["Turkish"] = "tr",
        ["Ukrainian"] = "uk",
        ["Vietnamese"] = "vi",
        ["Chinese (Simplified)"] = "zh-hans",
        ["Chinese (Traditional)"] = "zh-hant",
        ["Unknown"] = UnknownLanguageCode,
    };

    private static readonly Regex RepeatedSlashes = new("/+", RegexOptions.CultureInvariant);

    private readonly GameHttpClient http;

    /// <summary>A client of the server at <paramref name="endpoint"/>, pinned to the configured key, with the configured time-out.</summary>
    public Auth(Uri endpoint)
        : this(endpoint, QuorvelWebRequestCert.PUB_KEY, ConfiguredTimeout)
    {
    }

    /// <summary>A client of the server at <paramref name="endpoint"/>; an address that is not absolute https is refused here, before any request.</summary>
    /// <param name="pinnedPublicKey">The server key's bytes as hexadecimal text.</param>
    public Auth(Uri endpoint, string pinnedPublicKey, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(endpoint);
        if (!endpoint.IsAbsoluteUri || endpoint.Scheme != Uri.UriSchemeHttps)
        {
            // Plain http would skip the pin and carry the bearer in clear.
            throw new ArgumentException("the game server's address must be absolute https", nameof(endpoint));
        }

        Endpoint = endpoint;
        var key = pinnedPublicKey ?? "";
        http = new GameHttpClient(endpoint, () => new QuorvelWebRequestCert(key), timeout);
    }

    /// <summary>The game server's base address.</summary>
    public Uri Endpoint { get; }

    /// <summary>The server token of the last accepted login; empty before. Held in memory only.</summary>
    public string Token { get; private set; } = "";

    /// <summary>True once a login has been accepted, until <see cref="Logout"/>.</summary>
    public bool bLogin { get; private set; }

    public bool HasToken() => !string.IsNullOrEmpty(Token);

    public bool isLogined() => bLogin;

    /// <summary>Ends the sign-in; the token stays, and the next sign-in makes a new client.</summary>
    public void Logout() => bLogin = false;

    /// <summary>The device's unique identifier, unchanged.</summary>
    public string GetDeviceId() => DeviceId;

    /// <summary>The code of the device's system language; "zz" for one the table does not list.</summary>
    public string GetLanguageCode() =>
        GetLanguageCode(PlatformServices.Current?.Device.SystemLanguage ?? CultureInfo.CurrentUICulture.EnglishName);

    /// <summary>The code of a system language by its English name; a regional name ("English (Canada)") falls back to its language.</summary>
    public static string GetLanguageCode(string? systemLanguage)
    {
        if (string.IsNullOrWhiteSpace(systemLanguage))
        {
            return UnknownLanguageCode;
        }

        if (LanguageCodes.TryGetValue(systemLanguage.Trim(), out var code))
        {
            return code;
        }

        var cut = systemLanguage.IndexOfAny([' ', '(']);
        return cut > 0 && LanguageCodes.TryGetValue(systemLanguage[..cut], out code) ? code : UnknownLanguageCode;
    }

    /// <summary>
    /// Sends one request and reads its answer into a new <typeparamref name="T"/>; an empty answer gives
    /// none. A failed connection, the time-out, a redirect, a status of 400 or above and an answer that
    /// is not JSON of <typeparamref name="T"/> end the task with a <see cref="ServerRequestException"/>.
    /// </summary>
    /// <param name="segments">The path under the base address's path.</param>
    /// <param name="body">The record's JSON in UTF-8, or none.</param>
    /// <param name="userToken">An explicit bearer (the login's platform credential); otherwise the server token when one is held.</param>
    /// <param name="idempotencyKey">Kept across the retries of one logical operation, so the server applies it once.</param>
    /// <param name="purchaseReceipt">The store's receipt of a gem purchase.</param>
    public async Task<T?> Request<T>(string method, string segments, HttpQSCollection? query = null, byte[]? body = null, string? userToken = null,
        string? idempotencyKey = null, string? purchaseReceipt = null)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        query ??= new HttpQSCollection();
        var path = RepeatedSlashes.Replace(Endpoint.AbsolutePath + segments, "/");
        var queryText = query.ToString();
        var request = new GameRequest(new HttpMethod(method), queryText.Length == 0 ? path : path + "?" + queryText)
        {
            Body = body,
            Bearer = !string.IsNullOrEmpty(userToken) ? userToken : HasToken() ? Token : null,
            Headers = [new("Idempotency-Key", idempotencyKey), new("Purchase-Receipt", purchaseReceipt)],
        };

        // Messages name the method and path only: a query may carry a platform credential.
        var what = $"{method} {path}";
        var result = await http.SendAsync(request).ConfigureAwait(true);
        if (result.Error is not null)
        {
            throw Failure(what, result);
        }

        try
        {
            return ProtocolJson.Decode<T>(result.Body);
        }
        catch (JsonException e)
        {
            throw new ServerRequestException(ServerRequestFailure.BadAnswer, $"{what}: the answer is not a {typeof(T).Name}", (int?)result.Status, innerException: e);
        }
    }

    /// <summary>
    /// Sends a login body with the platform credential as bearer. An accepted answer (its `success`
    /// true) arms the client with its token; a refused one leaves it unarmed. An empty answer is an error.
    /// </summary>
    public async Task<UserAuth> Login(byte[] body, string userToken)
    {
        var answer = await Request<UserAuth>("POST", "/auth", null, body, userToken).ConfigureAwait(true)
            ?? throw new ServerRequestException(ServerRequestFailure.BadAnswer, "POST /auth: empty login answer");
        if (answer.success)
        {
            Token = answer.token ?? "";
            bLogin = true;
        }

        return answer;
    }

    public void Dispose()
    {
        http.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The configured time-out of one request; the default for a missing or non-positive value.</summary>
    public static TimeSpan ConfiguredTimeout
    {
        get
        {
            var seconds = AppConfig.Current.GetInt(TimeoutSetting, DefaultTimeoutSeconds);
            return TimeSpan.FromSeconds(seconds > 0 ? seconds : DefaultTimeoutSeconds);
        }
    }

    private static ServerRequestException Failure(string what, HttpResult result)
    {
        if (result.TimedOut)
        {
            return new ServerRequestException(ServerRequestFailure.TimedOut, $"{what}: {result.Error}");
        }

        if (result.Status is not { } status)
        {
            return new ServerRequestException(ServerRequestFailure.Connection, $"{what}: {result.Error}");
        }

        var code = (int)status;
        if (code < 400)
        {
            return new ServerRequestException(ServerRequestFailure.Redirect, $"{what}: {result.Error}", code);
        }

        var answerStatus = code == 401 ? StatusOf(result.Body) : eRETURNTYPE.NONE;
        return new ServerRequestException(ServerRequestFailure.Status, $"{what}: HTTP {code}", code, answerStatus);
    }

    private static eRETURNTYPE StatusOf(string body)
    {
        try
        {
            return ProtocolJson.Decode<StatusAnswer>(body)?.status ?? eRETURNTYPE.NONE;
        }
        catch (JsonException)
        {
            return eRETURNTYPE.NONE;
        }
    }

    // The part of a refusal the retry rule needs: whether another sign-in superseded this one.
    private sealed class StatusAnswer
    {
        public eRETURNTYPE status { get; init; }
    }
}
