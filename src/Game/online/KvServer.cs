using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// The server API layer beside the online manager: owns the game server's client, keeps the login
/// answer and the last player record, and runs every operation under one retry rule (a pass of ten
/// attempts 100 ms apart, then the network popup, as often as it takes). Three background updates are
/// silent: what a pass could not deliver stays pending with its key and goes out again later.
/// </summary>
public partial class KvServer : Behaviour
{
    public const int AttemptsPerPass = 10;

    /// <summary>Real seconds between two attempts of a pass (after the last one too).</summary>
    public const float AttemptGapSeconds = 0.1f;

    /// <summary>Real seconds between two sends of the pending silent operations.</summary>
    public const float PendingResendSeconds = 60f;

    public Auth? auth;

    public UserAuth? userAuth;

    public UserPlayer? userPlayer;

    /// <summary>What the next login sends: the current sign-in's credential, platform number and name.</summary>
    public LoginValues loginValues = new("", "", "");

    /// <summary>Makes the client of a base address (tests hand in a pinned one with a short time-out).</summary>
    public Func<Uri, Auth> clientFactory = static uri => new Auth(uri);

    /// <summary>Where the log lines go, after redaction; the silent log manager unless a test listens.</summary>
    public Action<string> logLine = static line => LogMgr.Instance.Log(line);

    private readonly List<Pending> pending = [];
    private readonly HashSet<string> draining = [];
    private Task? duplicateLogin;
    private Coroutine? resendRoutine;

    /// <summary>How an operation treats a pass without an answer.</summary>
    public enum FailureKind
    {
        /// <summary>The network popup, then the whole operation again.</summary>
        NetworkPopup,

        /// <summary>No popup; the operation is kept pending and sent again later.</summary>
        Silent,

        /// <summary>One attempt; an error goes to the platform log.</summary>
        SingleAttempt,

        /// <summary>One pass; without an answer it completes with none and the caller raises its own popup.</summary>
        SinglePass,
    }

    /// <summary>The values of a login that come from the sign-in.</summary>
    public sealed record LoginValues(string Credential, string PlatformType, string UserName);

    /// <summary>The silent operations sent but not yet answered, oldest first.</summary>
    public IReadOnlyList<string> PendingLabels => [.. pending.Select(p => p.Label)];

    // Cleared on waking, so a Create called before the first frame keeps its client.
    protected override void Awake()
    {
        auth = null;
        userAuth = null;
        userPlayer = null;
    }

    protected override void Start() => resendRoutine ??= StartCoroutine(ResendRoutine());

    protected override void OnDestroy()
    {
        auth?.Dispose();
        auth = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            DrainAll();
        }
    }

    /// <summary>Makes a new client for the base address and signs in; the caller judges <see cref="userAuth"/>.</summary>
    public async Task Create(string serverUrl)
    {
        var address = new UriBuilder(new Uri(serverUrl, UriKind.Absolute)).Uri;
        var old = auth;
        auth = clientFactory(address);
        old?.Dispose();
        await Login().ConfigureAwait(true);
    }

    public bool isLogined() => auth is not null && auth.isLogined();

    public void Logout() => auth?.Logout();

    /// <summary>
    /// The one place a log line passes: drops the values of token keys from JSON and any bearer, and
    /// blanks the current server token and platform credential wherever they appear.
    /// </summary>
    public string Redact(string line)
    {
        line = ServerLog.Redact(line);
        foreach (var secret in new[] { auth?.Token, loginValues.Credential })
        {
            if (!string.IsNullOrEmpty(secret) && secret.Length >= 8)
            {
                line = line.Replace(secret, "***", StringComparison.Ordinal);
            }
        }

        return line;
    }

    private void Log(string line) => logLine(Redact(line));

    /// <summary>
    /// One operation under the rule of its kind. A state-changing call gets one idempotency key here,
    /// sent on every attempt, pass and restart. Completes with the answer (applied), or with none only
    /// for a single attempt or a silent operation left pending.
    /// </summary>
    internal async Task<T?> Run<T>(string label, ePOPUP_PROCEEDING? busy, FailureKind kind, bool changesState,
        Func<Auth, string?, Task<T?>> call, Action<T>? apply = null, string? idempotencyKey = null)
        where T : class
    {
        var key = changesState ? idempotencyKey ?? NewKey() : null;
        switch (kind)
        {
            case FailureKind.SingleAttempt:
                return await RunOnce(label, key, call, apply).ConfigureAwait(true);
            case FailureKind.Silent:
                return await RunSilent(label, key, call, apply).ConfigureAwait(true);
            case FailureKind.SinglePass:
                return await RunPass(label, key, call, apply).ConfigureAwait(true);
        }

        while (true)
        {
            Log($"[KvServer] {label}() Entered");
            if (busy is { } open)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_PROCEEDING_POPUP, open);
            }

            var (answered, answer, superseded) = await Pass(key, call, logFailures: true).ConfigureAwait(true);
            if (busy is { } shut)
            {
                JxEventListener.Broadcast(GameEvents.EVENT_UI_CLOSE_PROCEEDING_POPUP, shut);
            }

            if (superseded)
            {
                await DuplicateLogin().ConfigureAwait(true);
            }

            if (answered && answer is not null)
            {
                Apply(label, answer, apply);
                return answer;
            }

            Log($"[KvServer] {label}() response is null");
            await NetworkPopup().ConfigureAwait(true);
        }
    }

    private async Task<T?> RunOnce<T>(string label, string? key, Func<Auth, string?, Task<T?>> call, Action<T>? apply)
        where T : class
    {
        try
        {
            var answer = await call(Client(), key).ConfigureAwait(true);
            if (answer is not null)
            {
                Apply(label, answer, apply);
            }

            return answer;
        }
        catch (ServerRequestException e) when (e.IsSupersededSignIn)
        {
            await DuplicateLogin().ConfigureAwait(true);
            return null;
        }
        catch (Exception e) when (e is ServerRequestException or InvalidOperationException or HttpRequestException)
        {
            Debug.LogWarning(Redact($"[KvServer] {label}() failed: {e.Message}"));
            return null;
        }
    }

    private async Task<T?> RunPass<T>(string label, string? key, Func<Auth, string?, Task<T?>> call, Action<T>? apply)
        where T : class
    {
        Log($"[KvServer] {label}() Entered");
        var (answered, answer, superseded) = await Pass(key, call, logFailures: false).ConfigureAwait(true);
        if (superseded)
        {
            await DuplicateLogin().ConfigureAwait(true);
        }

        if (!answered || answer is null)
        {
            return null;
        }

        Apply(label, answer, apply);
        return answer;
    }

    private Task<T?> RunSilent<T>(string label, string? key, Func<Auth, string?, Task<T?>> call, Action<T>? apply)
        where T : class
    {
        var done = new TaskCompletionSource<T?>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending.Add(new Pending(label, async () =>
        {
            Log($"[KvServer] {label}() Entered");
            var (answered, answer, superseded) = await Pass(key, call, logFailures: false).ConfigureAwait(true);
            if (superseded)
            {
                await DuplicateLogin().ConfigureAwait(true);
            }

            if (!answered || answer is null)
            {
                return false;
            }

            try
            {
                Apply(label, answer, apply);
                done.TrySetResult(answer);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }

            return true;
        }, () => done.TrySetResult(null)));
        _ = Drain(label);
        return done.Task;
    }

    // Sends the pending operations of one kind oldest first; the first that stays unanswered keeps its place and the ones behind it.
    private async Task Drain(string label)
    {
        if (!draining.Add(label))
        {
            return;
        }

        try
        {
            while (pending.FirstOrDefault(p => p.Label == label) is { } next)
            {
                if (!await next.Send().ConfigureAwait(true))
                {
                    foreach (var left in pending.Where(p => p.Label == label))
                    {
                        left.Settled();
                    }

                    return;
                }

                pending.Remove(next);
            }
        }
        finally
        {
            draining.Remove(label);
        }
    }

    /// <summary>Sends every pending silent operation again (at resume and once a minute).</summary>
    public void DrainAll()
    {
        foreach (var label in pending.Select(p => p.Label).Distinct().ToList())
        {
            _ = Drain(label);
        }
    }

    private IEnumerator ResendRoutine()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(PendingResendSeconds);
            DrainAll();
        }
    }

    // Up to ten attempts; an answer (none included) ends the pass, a superseded sign-in ends it without a retry.
    private async Task<(bool Answered, T? Answer, bool Superseded)> Pass<T>(string? key, Func<Auth, string?, Task<T?>> call, bool logFailures)
        where T : class
    {
        for (var attempt = 1; attempt <= AttemptsPerPass; attempt++)
        {
            try
            {
                return (true, await call(Client(), key).ConfigureAwait(true), false);
            }
            catch (ServerRequestException e) when (e.IsSupersededSignIn)
            {
                return (false, null, true);
            }
#pragma warning disable CA1031 // any error of an attempt fails that attempt, as the rule says
            catch (Exception e)
#pragma warning restore CA1031
            {
                if (logFailures)
                {
                    Log($"[KvServer] attempt {attempt} failed: {e.GetType().Name}: {e.Message}");
                }
            }

            await RealSeconds(AttemptGapSeconds).ConfigureAwait(true);
        }

        return (false, null, false);
    }

    private void Apply<T>(string label, T answer, Action<T>? apply)
        where T : class
    {
        Log($"[KvServer] {label}(){ProtocolJson.Encode(answer)}");
        apply?.Invoke(answer);
    }

    private Auth Client() => auth ?? throw new InvalidOperationException("no game-server client before Create");

    /// <summary>Waits on a network popup's confirmation; without a popup manager, waits one gap so a pass cannot spin.</summary>
    private async Task NetworkPopup()
    {
        if (PopupMgr.Static?.CreateNetworkConnectionAsyncPopup() is { } popup)
        {
            await popup.WaitClose().ConfigureAwait(true);
        }
        else
        {
            Debug.LogWarning("[KvServer] no popup manager for the network popup; trying again");
            await RealSeconds(AttemptGapSeconds).ConfigureAwait(true);
        }
    }

    // One duplicate-login popup however many operations meet it; its OK quits, so they wait on it for good.
    internal Task DuplicateLogin()
    {
        if (duplicateLogin is null)
        {
            JxEventListener.Broadcast(GameEvents.EVENT_UI_OPEN_COMMON_POPUP, eCOMMON_POPUP.DUPLICATE_LOGIN);
            duplicateLogin = new TaskCompletionSource().Task;
        }

        return duplicateLogin;
    }

    /// <summary>Completes after that many seconds of real time, stepped by the frame loop.</summary>
    private Task RealSeconds(float seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (this == null || !isActiveAndEnabled)
        {
            done.SetResult();
            return done.Task;
        }

        StartCoroutine(Wait(seconds, done));
        return done.Task;
    }

    private static IEnumerator Wait(float seconds, TaskCompletionSource done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done.TrySetResult();
    }

    internal static string NewKey() => Guid.NewGuid().ToString("N");

    private sealed class Pending(string label, Func<Task<bool>> send, Action settle)
    {
        public string Label { get; } = label;

        public Func<Task<bool>> Send { get; } = send;

        /// <summary>Tells the caller the operation was left pending: its task completes with none.</summary>
        public Action Settled { get; } = settle;
    }
}

/// <summary>The redaction of server log lines: no token, credential or bearer survives it.</summary>
internal static partial class ServerLog
{
    public static string Redact(string line) => Bearer().Replace(TokenKeys().Replace(line, ""), "Bearer ***");

    // A JSON member whose key names a token, with the comma that follows it.
    [GeneratedRegex("\"(?:token|pushtoken|push_token|userToken|access_token|id_token|receipt)\"\\s*:\\s*(?:\"(?:[^\"\\\\]|\\\\.)*\"|null)\\s*,?", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex TokenKeys();

    [GeneratedRegex("Bearer\\s+\\S+", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex Bearer();
}
