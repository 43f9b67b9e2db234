/*
 * Runs a coroutine that asks the board for the game's status and turns the answer into a status, a
 * server address and a popup. Start builds the request address and starts CheckLoop, which repeats
 * Check; Check fetches, parses through TryRead and passes an answer to Handle. The first normal
 * answer sets bAfterSuccessed: until then a check shows its progress and keeps trying, afterwards
 * a failed pass is left to the next round. Retry and a return from pause restart the loop. A
 * normal answer that names a maintenance start also launches Countdown.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Net;
using RwSocket;

namespace Game;

/// <summary>
/// The board check: asks the board service whether the game may be played (normal with the game
/// server's address, maintenance, or a required update), at start and every 600 s of game time, keeps
/// the status the sign-in waits on, shows <see cref="Popup_GPR"/>, and sends the maintenance notices.
/// </summary>
public partial class GprMgr : Behaviour
{
    public const float CheckIntervalSeconds = 600f;

    /// <summary>Seconds before a planned maintenance from which notices are sent, every 20 s.</summary>
    public const int NoticeWindowSeconds = 1799;

    public const int NoticeStepSeconds = 20;

    public const int NoticeTextId = 90001;

    public static GprMgr? Static;

    [ResetsStatics(nameof(Static))]
    internal static void ResetStatics() => Static = null;

    /// <summary>
    /// Reset to None as each check begins, then set by the answer's handling, so None also means a
    /// check is still running.
    /// </summary>
    public eGPRStatus m_eGprStatus = eGPRStatus.None;

    public string m_strStoreUpdateUrl = "";

    public string m_strServerUrl = "";

    /// <summary>
    /// Picks the board's base address, which is read only in Start; a later change does not move
    /// m_strGPRRequestBaseUrl, not even through Retry.
    /// </summary>
    public SERVER_LOCATION m_gprServer = SERVER_LOCATION.REL;

    /// <summary>
    /// Picks the address GetServerUrl gives; LOCAL also keeps a return from pause from starting a
    /// check. Start sets it to REL, so a value set earlier is lost.
    /// </summary>
    public SERVER_LOCATION m_gameServer = SERVER_LOCATION.REL;

    /// <summary>
    /// Stored before the answer is checked, so its message may be null; the text getters allow for
    /// that.
    /// </summary>
    public GPRDataStruct? m_GPRRequestResultData;

    public string m_strGPRRequestBaseUrl = "";

    public string m_strGPRRequestUrl = "";

    public string m_strSSNCode = "9";

    public string m_strMarketCodeGooglePlay = "1";

    /// <summary>
    /// In the device's zone; written only when a normal answer carries a readable maintenance
    /// start.
    /// </summary>
    public DateTime m_localTime_MaintenanceStart;

    public Popup_GPR? m_scriptPopup;

    /// <summary>
    /// Set by the first normal answer with a usable address, and not cleared again in this class.
    /// </summary>
    public bool bAfterSuccessed;

    /// <summary>Sends one board request and gives the body (empty for none); tests may hand in their own.</summary>
    public Func<string, Task<string>>? fetch;

    /// <summary>Where the progress lines go (the platform log).</summary>
    public Action<string> logLine = static line => Debug.Log(line);

    /// <summary>
    /// Made on the first request that does not go through the fetch delegate, then reused until
    /// OnDestroy disposes it.
    /// </summary>
    private HttpClient? http;
    private Coroutine? loop;
    private Coroutine? countdown;

    /// <summary>
    /// Normal, Maintenance, Update and NetError are compared with the number the board sends, so
    /// their values are part of the protocol. None and Error have no case in Handle and end in Fail
    /// when received.
    /// </summary>
    public enum eGPRStatus
    {
        None = -10,
        NetError = -3,
        Error = -2,
        Normal = 0,
        Maintenance = 1,
        Update = 2,
    }

    /// <summary>Builds the board check's object with its popup; it keeps itself across scene loads.</summary>
    public static GprMgr Create()
    {
        var root = new GameObject("GprMgr");
        // Kept inactive while it is put together, so Awake and Start do not run before the popup
        // is assigned.
        root.SetActive(false);
        var mgr = root.AddComponent<GprMgr>();
        mgr.m_scriptPopup = Popup_GPR.Build(root.transform);
        root.SetActive(true);
        return mgr;
    }

    protected override void Awake()
    {
        if (Static != null && Static != this)
        {
            Destroy(gameObject);
            return;
        }

        Static = this;
        DontDestroyOnLoad(gameObject);
        JxEventListener.AddListener(nameof(EVENT_GO_BACK_TO_TITLE), this);
    }

    protected override void Start()
    {
        // A duplicate that Awake has marked for destruction must not start a second loop.
        if (Static != this)
        {
            return;
        }

        m_gprServer = SERVER_LOCATION.REL;
        m_gameServer = SERVER_LOCATION.REL;
        m_strGPRRequestBaseUrl = BoardBaseUrl(m_gprServer);
        m_strStoreUpdateUrl = string.Format(CultureInfo.InvariantCulture, "market://details?id={0}", PackageId);
        m_strServerUrl = "";
        BuildRequestUrl();
        StartLoop();
    }

    protected override void OnDestroy()
    {
        JxEventListener.RemoveListener(this);
        http?.Dispose();
        // A duplicate's destruction must leave the live instance registered.
        if (Static == this)
        {
            Static = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The device may have slept past a status change, so a return checks at once, which also
        // starts the interval afresh.
        if (!paused && m_gameServer != SERVER_LOCATION.LOCAL)
        {
            StartLoop();
        }
    }

    public void EVENT_GO_BACK_TO_TITLE() => Destroy(gameObject);

    public eGPRStatus GetCurrentGprStatus() => m_eGprStatus;

    public string GetStoreUpdateUrl() => m_strStoreUpdateUrl;

    /// <summary>The game server's base address of the current setting.</summary>
    public string GetServerUrl() => m_gameServer switch
    {
        SERVER_LOCATION.LOCAL => AppConfig.Current.GetString("Server:LocalGameHost", ""),
        SERVER_LOCATION.DEV1 => Join(AppConfig.Current.GetString("Server:DevHost", ""), "/dev/tz4_space"),
        _ => m_strServerUrl,
    };

    /// <summary>Rebuilds the request address and checks again at once.</summary>
    public void Retry()
    {
        BuildRequestUrl();
        StartLoop();
    }

    public string GetMaintenanceMsg(KvLanguage language) => Pick(m_GPRRequestResultData?.message?.uc_msg, language);

    public string GetUpdateMsg(KvLanguage language) => Pick(m_GPRRequestResultData?.message?.market_msg, language);

    /// <summary>A Korea-time date text as local "MM-dd HH:mm"; the text unchanged when it cannot be read.</summary>
    public string ConvertKoToLocalTime(string text)
    {
        if (TryKoreaToLocal(text, out var local))
        {
            return local.ToString("MM-dd HH:mm", CultureInfo.InvariantCulture);
        }

        logLine($"GprMgr.ConvertKoToLocalTime - unreadable date '{text}'");
        return text;
    }

    /// <summary>Reads a board date as Korea time (UTC+9) unless it names its zone, and gives it in the device's zone.</summary>
    public static bool TryKoreaToLocal(string? text, out DateTime local)
    {
        local = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        // Both tests are needed: the parser also accepts a text without a zone and assumes the
        // machine's own, which would be wrong for a Korea time.
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var withZone) && HasZone(text))
        {
            local = ToDeviceLocal(withZone.UtcDateTime);
            return true;
        }

        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var korea))
        {
            return false;
        }

        // Korea keeps UTC+9 all year, so a fixed shift is enough: 10:00 becomes 01:00 UTC, then
        // 03:00 on a device at UTC+2.
        local = ToDeviceLocal(DateTime.SpecifyKind(korea.AddHours(-9), DateTimeKind.Utc));
        return true;
    }

    // The device zone is the engine clock's, so a test's clock decides it; its two readings differ by a tick, zones by whole minutes.
    private static DateTime ToDeviceLocal(DateTime utc) =>
        DateTime.SpecifyKind(utc + TimeSpan.FromMinutes(Math.Round((Clock.Now - Clock.UtcNow).TotalMinutes)), DateTimeKind.Local);

    private static bool HasZone(string text)
    {
        var t = text.Trim();
        // Accepts a final Z or an offset such as +09:00, with its sign sixth and its colon third
        // from the end. The colon test keeps out a bare date: one ending in -05-01 has a dash in
        // both places.
        return t.EndsWith('Z') || (t.Length > 6 && (t[^6] is '+' or '-') && t[^3] == ':');
    }

    private void StartLoop()
    {
        // One loop at a time: a second would reset and overwrite the status the first is working
        // on.
        if (loop is not null)
        {
            StopCoroutine(loop);
        }

        loop = StartCoroutine(CheckLoop());
    }

    private IEnumerator CheckLoop()
    {
        while (true)
        {
            yield return Check();
            // Counted from the end of the check, so a slow check pushes the next one back.
            yield return new WaitForSeconds(CheckIntervalSeconds);
        }
    }

    /// <summary>
    /// Each pass makes up to AttemptsPerPass requests. The method ends once an answer is handled,
    /// or after a failed pass if the game has already been let in; otherwise it waits for the
    /// network popup to close and starts another pass.
    /// </summary>
    private IEnumerator Check()
    {
        m_eGprStatus = eGPRStatus.None;
        while (true)
        {
            // Read once per pass, so the opening and closing broadcasts stay paired.
            var blocking = !bAfterSuccessed;
            if (blocking)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, ePOPUP_PROCEEDING.GPR_CHECKING);
            }

            GPRDataStruct? answer = null;
            var answered = false;
            for (var attempt = 1; attempt <= KvServer.AttemptsPerPass && !answered; attempt++)
            {
                var request = Fetch(m_strGPRRequestUrl);
                yield return request;
                // Result is read only after success, so a failed or cancelled request becomes a
                // failed attempt instead of an exception that would end the coroutine.
                if (request.IsCompletedSuccessfully && TryRead(request.Result, out answer))
                {
                    answered = true;
                    break;
                }

                logLine($"GprMgr - board check attempt {attempt} failed: {(request.Exception?.InnerException ?? request.Exception)?.Message ?? "not a board answer"}");
                yield return new WaitForSecondsRealtime(KvServer.AttemptGapSeconds);
            }

            if (blocking)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UI_CLOSE_PROCEEDING_POPUP, ePOPUP_PROCEEDING.GPR_CHECKING);
            }

            // An answered pass can still have no answer here, as an empty body ends the attempts
            // with null.
            if (answer is not null)
            {
                // Any parsed answer ends the check, even one Handle turns into an Error; the next
                // request comes with the interval, a Retry or a return from pause.
                Handle(answer);
                yield break;
            }

            if (bAfterSuccessed)
            {
                yield break;
            }

            if (PopupMgr.Static?.CreateNetworkConnectionAsyncPopup() is { } popup)
            {
                yield return popup.WaitClose();
            }
            else
            {
                // Without a popup to wait for, this pause keeps the loop from spinning, since an
                // empty body skips the gap between attempts.
                yield return new WaitForSecondsRealtime(KvServer.AttemptGapSeconds);
            }
        }
    }

    private Task<string> Fetch(string url)
    {
        if (fetch is not null)
        {
            return fetch(url);
        }

        http ??= new HttpClient(TrustAnchors.Handler(TrustAnchors.FromConfiguration(), allowRedirects: false)) { Timeout = Auth.ConfiguredTimeout };
        var address = new Uri(url, UriKind.Absolute);
        // Delivered in a frame, as the game server's answers are.
        return PendingWork.Deliver("GET " + address.AbsolutePath, () => FetchAsync(http, address));
    }

    private static async Task<string> FetchAsync(HttpClient client, Uri address)
    {
        using var response = await client.GetAsync(address).ConfigureAwait(false);
        // An error status becomes an exception and so a failed attempt; with redirects off, a
        // redirect answer ends the same way.
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
    }

    // An empty body is no answer; a body that is not the answer's JSON fails the attempt.
    private static bool TryRead(string body, out GPRDataStruct? answer)
    {
        answer = null;
        if (string.IsNullOrWhiteSpace(body))
        {
            return true;
        }

        try
        {
            // The JSON literal null also gives a null answer and true, so Check treats it like an
            // empty body.
            answer = JsonSerializer.Deserialize<GPRDataStruct>(body, BoardJson);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The serializer skips public fields by default; without IncludeFields the whole answer would
    /// keep its default values.
    /// </summary>
    [StaticCache("fixed reader options")]
    private static readonly JsonSerializerOptions BoardJson = new() { IncludeFields = true };

    private void Handle(GPRDataStruct answer)
    {
        try
        {
            m_GPRRequestResultData = answer;
            // The throw lands in the catch below, so a missing message shows the Error popup like
            // other unusable answers.
            var message = answer.message ?? throw new InvalidDataException("board answer without a message");
            switch (message.status)
            {
                case (int)eGPRStatus.Normal:
                    HandleNormal(message);
                    break;
                case (int)eGPRStatus.Maintenance:
                    m_eGprStatus = eGPRStatus.Maintenance;
                    Open(eGPRStatus.Maintenance, DateText(message.uc_sdate), DateText(message.uc_edate));
                    break;
                case (int)eGPRStatus.Update:
                    // An update demand without a store address gives the player nowhere to go, so
                    // it counts as an Error.
                    if (string.IsNullOrEmpty(message.marketurl))
                    {
                        Fail();
                        break;
                    }

                    m_strStoreUpdateUrl = message.marketurl;
                    m_eGprStatus = eGPRStatus.Update;
                    Open(eGPRStatus.Update, "", "");
                    break;
                case (int)eGPRStatus.NetError:
                    if (!bAfterSuccessed)
                    {
                        m_eGprStatus = eGPRStatus.NetError;
                        Open(eGPRStatus.NetError, "", "");
                    }

                    break;
                default:
                    Fail();
                    break;
            }
        }
#pragma warning disable CA1031 // any failure while handling the answer is an Error, with its popup
        catch (Exception e)
#pragma warning restore CA1031
        {
            Debug.LogError($"GprMgr - board answer not handled: {e.GetType().Name}: {e.Message}");
            Fail();
        }
    }

    private void HandleNormal(MessageStruct message)
    {
        // The address must be one the game's client will speak to: absolute https.
        if (!Uri.TryCreate(message.serverurl, UriKind.Absolute, out var server) || server.Scheme != Uri.UriSchemeHttps)
        {
            logLine("GprMgr - normal board answer without an https game-server address");
            Fail();
            return;
        }

        // Reached only with an accepted address, so a refused answer leaves the previous address
        // and this flag as they were.
        bAfterSuccessed = true;
        m_strServerUrl = message.serverurl!;
        m_strStoreUpdateUrl = message.marketurl ?? "";
        m_eGprStatus = eGPRStatus.Normal;
        // Takes down a popup that an earlier maintenance or error answer left open.
        m_scriptPopup?.ClosePopup();
        if (!string.IsNullOrEmpty(message.uc_sdate) && TryKoreaToLocal(message.uc_sdate, out var start))
        {
            m_localTime_MaintenanceStart = start;
            // Later checks may bring the same date again; stopping the old countdown keeps each
            // notice from being sent twice.
            if (countdown is not null)
            {
                StopCoroutine(countdown);
            }

            countdown = StartCoroutine(Countdown(start));
        }
    }

    private void Fail()
    {
        m_eGprStatus = eGPRStatus.Error;
        Open(eGPRStatus.Error, "", "");
    }

    private void Open(eGPRStatus status, string start, string end) => m_scriptPopup?.OpenPopup(status, start, end);

    private string DateText(string? text) => string.IsNullOrEmpty(text) ? "" : ConvertKoToLocalTime(text);

    /// <summary>
    /// Every second of real time, the seconds left are read again from the device clock, so paused play
    /// never holds a notice back; each multiple of 20 s within the last 30 minutes gets one notice.
    /// </summary>
    private IEnumerator Countdown(DateTime start)
    {
        var notice = string.Format(CultureInfo.InvariantCulture, PopupCtrl.GetString(NoticeTextId),
            start.ToString("HH", CultureInfo.InvariantCulture), start.ToString("mm", CultureInfo.InvariantCulture));
        var last = SecondsLeft(start);
        // A start already in the past gives a negative count, so no notice is sent.
        while (last >= 0)
        {
            yield return new WaitForSecondsRealtime(1f);
            var left = SecondsLeft(start);
            if (left < 0)
            {
                yield break;
            }

            // The multiple of 20 at or above the seconds left: passed since the last look when below it.
            var step = (left + NoticeStepSeconds - 1) / NoticeStepSeconds * NoticeStepSeconds;
            // With 41 s left before and 39 now, step is 40 and below 41, so a notice goes out; a
            // second later 40 is not below 39 and nothing is sent. A jump from 45 to 15 sends one
            // notice, for 20. The window's limit of 1799 shuts out 1800, so the earliest notice is
            // at 1780.
            if (step < last && step <= NoticeWindowSeconds)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_NOTI_ALARM, notice);
            }

            last = left;
        }
    }

    /// <summary>
    /// Floor, not truncation: half a second past the start gives -1 and ends the countdown, where a
    /// plain cast would give 0.
    /// </summary>
    private static long SecondsLeft(DateTime start) => (long)Math.Floor((start - Clock.Now).TotalSeconds);

    /// <summary>
    /// The board reads its parameters from the path by position: base, game code, package, market
    /// code, version, as in BASE/9/PACKAGE/1/1.0.0.
    /// </summary>
    private void BuildRequestUrl() =>
        m_strGPRRequestUrl = string.Join('/', m_strGPRRequestBaseUrl.TrimEnd('/'), m_strSSNCode, PackageId, m_strMarketCodeGooglePlay, ApplicationVersion);

    private static string BoardBaseUrl(SERVER_LOCATION location) => location switch
    {
        SERVER_LOCATION.LOCAL => Join(AppConfig.Current.GetString("Server:LocalBoardHost", ""), "/v4/global/board"),
        SERVER_LOCATION.DEV1 => Join(AppConfig.Current.GetString("Server:DevHost", ""), "/dev/gpr/v4/global/board"),
        _ => Join(AppConfig.Current.GetString("Server:ReleaseBoardHost", ""), "/service/gpr/v4/global/board"),
    };

    private static string Join(string host, string path) => host.TrimEnd('/') + path;

    private static string PackageId => AppConfig.Current.GetString("Apps:PackageId", KvConfig.constAppId);

    private static string ApplicationVersion => typeof(GprMgr).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>
    /// Languages other than Japanese and Korean get the English text; a missing message or text
    /// gives an empty string, never null.
    /// </summary>
    private static string Pick(LocalizedMessage? message, KvLanguage language) => language switch
    {
        KvLanguage.Japanese => message?.jp ?? "",
        KvLanguage.Korean => message?.ko ?? "",
        _ => message?.en ?? "",
    } ?? "";
}
