/*
 * Takes the sign-in from the first wait to FINISH or to a failure state. START_STATE picks a
 * platform, the platform's routine obtains a credential, and then the server steps sign in, read
 * the player's data and, for a new account, upload the starting values. The server steps are async
 * tasks that choose the next state themselves; Step merely waits for them and turns an exception
 * into CONNECT_FAIL. The credential passes between the states through the current login info, and
 * CoroutineNetworkConnectCheck watches m_State to open the lobby or show a message.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The sign-in's state routines, all on game time.</summary>
public partial class KvNetManager
{
    /// <summary>
    /// Both the pause between two credential reads and the unit in which PlatformPoll measures
    /// TIMEOUT, so changing it leaves the time limit about the same.
    /// </summary>
    public const float PollStepSeconds = 0.5f;

    public IEnumerator START_STATE()
    {
        yield return new WaitForSeconds(0.5f);
        // There is no time limit here: the sign-in goes no further until the status is Normal.
        while (GprMgr.Static is not { } gpr || gpr.GetCurrentGprStatus() != GprMgr.eGPRStatus.Normal)
        {
            yield return new WaitForSeconds(0.1f);
        }

        if (KvData.Static is { } data)
        {
            yield return StartCoroutine(data.CoroutineReadData(false));
        }

        // The stored type decides, and linking updates it: after NewLink succeeds with "7", the
        // next start goes to GPGS_CONNECT_TRY instead of the guest.
        switch (GetStringLastLoginPlatformType())
        {
            case "4":
                SetNextState(State.FACEBOOK_CONNECT_TRY);
                break;
            case "7":
                SetNextState(State.GPGS_CONNECT_TRY);
                break;
            case "6":
                SetNextState(State.APPLE_CONNECT_TRY);
                break;
            default:
                // Only this game writes the preference; anything else signs in as the guest.
                SetNextState(State.GUEST_CONNECT_TRY);
                break;
        }

        NextState();
    }

    public IEnumerator GUEST_CONNECT_TRY_STATE()
    {
        yield return new WaitForSeconds(0.5f);
        var guest = ReadGuestId();
        // An empty id means there is no guest yet; a stored one is used again, so the same guest
        // account returns.
        if (guest.Length == 0)
        {
            guest = NewGuestId();
        }

        SetCurrentLoginInfo("5", guest, "");
        Goto(State.SERVER_CONNECT_TRY);
    }

    /// <summary>
    /// With no JxGPGS component the credential reads as empty, so the poll runs to its limit and
    /// ends in GPGS_FAIL.
    /// </summary>
    public IEnumerator GPGS_CONNECT_TRY_STATE() =>
        PlatformPoll("7", State.GPGS_FAIL, static () => JxGPGS.Static?.Login(), null,
            static () => JxGPGS.Static?.strLoginToken ?? "", static () => JxGPGS.Static?.strUserName ?? "");

    public IEnumerator APPLE_CONNECT_TRY_STATE() =>
        PlatformPoll("6", State.APPLE_FAIL, static () => AppleSignInPlugin.Static?.StartSignIn(false), null,
            static () => AppleSignInPlugin.Static?.loginToken ?? "", static () => AppleSignInPlugin.Static?.userName ?? "");

    // The credential is the signed access token, taken once the profile has given the user id.
    public IEnumerator FACEBOOK_CONNECT_TRY_STATE() =>
        PlatformPoll("4", State.FACEBOOK_FAIL, static () => FacebookMgr.Static?.LoginCheck(), static () => FacebookMgr.Static?.GetIsInitialized() ?? false,
            static () => FacebookMgr.Static is { m_strUserID.Length: > 0 } fb ? fb.GetFacebookTokenString() ?? "" : "", static () => FacebookMgr.Static?.m_strUserName ?? "");

    /// <summary>
    /// The task starts when this method is called, not when the routine is first advanced. Since
    /// the step is async, even a throw before its first await lands in the task, where Step finds
    /// it.
    /// </summary>
    public IEnumerator SERVER_CONNECT_TRY_STATE() => Step(SignInToServer());

    public IEnumerator SERVER_DATA_EXIST_CHECK_STATE() => Step(ReadPlayerData());

    public IEnumerator USER_DATA_SYNC_TRY_STATE() => Step(SyncNewAccount());

    /// <summary>Offered to the scene's controls: the new account's upload sequence again.</summary>
    public void StartCoSaveDataToServer()
    {
        // This ends the earlier wait, not the upload behind it, which runs on beside the new one.
        StopCoroutine(nameof(CoSaveDataToServer));
        StopCoroutine(nameof(CoAwaitSaveDataToServer));
        StartCoroutine(nameof(CoSaveDataToServer));
    }

    public IEnumerator CoSaveDataToServer()
    {
        var upload = CoAwaitSaveDataToServer();
        while (!upload.IsCompleted)
        {
            yield return null;
        }
    }

    /// <summary>The upload sequence of a new account and the reads after it.</summary>
    public async Task CoAwaitSaveDataToServer()
    {
        var kv = Server();
        await kv.UpdatePlayer().ConfigureAwait(true);
        await kv.UpdateInven().ConfigureAwait(true);
        await ReadLiveFeatures(kv).ConfigureAwait(true);
    }

    /// <summary>
    /// Shared by the three platforms. The credential function must return "" while there is nothing
    /// yet, never null, because its Length is read on each pass.
    /// </summary>
    private IEnumerator PlatformPoll(string platform, State fail, Action start, Func<bool>? ready, Func<string> credential, Func<string> userName)
    {
        yield return new WaitForSeconds(0.5f);
        if (ready is not null)
        {
            // This wait comes before the count starts, so slow initialisation uses up none of
            // TIMEOUT.
            while (!ready())
            {
                yield return new WaitForSeconds(PollStepSeconds);
            }
        }

        start();
        int counted = 0;
        while (true)
        {
            // Checked before the read: with a TIMEOUT of 10, passes 0 to 19 read the credential,
            // and pass 20 fails because 20 * 0.5 reaches 10.
            if (counted * PollStepSeconds >= TIMEOUT)
            {
                Log($"<KvNetManager> sign-in of platform {platform}: no credential within {TIMEOUT} s");
                SetNextState(fail);
                yield break;
            }

            var token = credential();
            if (token.Length > 0)
            {
                SetCurrentLoginInfo(platform, token, userName());
                Goto(State.SERVER_CONNECT_TRY);
                yield break;
            }

            // The state can turn to the failure during a wait; the poll then stops without setting
            // it again. The credential is tested first, so one that is present still wins.
            if (m_State == fail)
            {
                yield break;
            }

            counted++;
            yield return new WaitForSeconds(PollStepSeconds);
        }
    }

    // Any error of a step ends the sign-in in CONNECT_FAIL: its detail goes to the log, the screen gets the message.
    private IEnumerator Step(Task step)
    {
        while (!step.IsCompleted)
        {
            yield return null;
        }

        if (step.Exception is { } error)
        {
            // Logged before the state changes, so the line names the step that failed and not
            // CONNECT_FAIL.
            Log("<KvNetManager> sign-in step in " + m_State + " failed: " + error.GetBaseException().Message);
            SetNextState(State.CONNECT_FAIL);
        }
    }

    private KvServer Server() => m_server ?? throw new InvalidOperationException("no server component beside the online manager");

    private async Task SignInToServer()
    {
        var kv = Server();
        var url = GprMgr.Static?.GetServerUrl() ?? throw new InvalidOperationException("no board check to name the game server");
        // Set before Create, which receives only the address.
        kv.loginValues = new KvServer.LoginValues(m_currentLoginToken, m_currentLoginPlatformType, m_currentLoginUserName);
        await kv.Create(url).ConfigureAwait(true);
        switch (kv.userAuth)
        {
            // No answer counts as a connection failure, while an answer without success is a
            // refusal whose message the gate shows.
            case null:
                SetNextState(State.CONNECT_FAIL);
                break;
            case { success: true }:
                GameSaveData.SignedIn(GetAccountIdx());
                Goto(State.SERVER_DATA_EXIST_CHECK);
                break;
            default:
                SetNextState(State.USERAUTH_FAIL);
                break;
        }
    }

    private async Task ReadPlayerData()
    {
        var kv = Server();
        // Before the read, so the goods a closed game held back come back with the player's data.
        await kv.SendHeldBack(heldBack).ConfigureAwait(true);
        await kv.GetPlayer().ConfigureAwait(true);
        // Must come before the existence test: a failed read taken for a new account would reset
        // the inventory and upload starting values.
        if (kv.IsNullPlayerData())
        {
            SetNextState(State.CONNECT_FAIL);
            return;
        }

        if (!kv.IsExistPlayerData())
        {
            // The starting values have to be in the inventory before either path reaches the
            // upload.
            KvInven.Static?.SetInitValue();
            Goto(OffersCloudChoice() ? State.CLOUD_DATA_GET : State.USER_DATA_SYNC_TRY);
            return;
        }

        kv.SetPlayerDataFromServer();
        await kv.GetInven().ConfigureAwait(true);
        await ReadLiveFeatures(kv).ConfigureAwait(true);
        // Set last, because the lobby opens on FINISH and the reads above must be done by then.
        SetNextState(State.FINISH);
    }

    private async Task SyncNewAccount()
    {
        await CoAwaitSaveDataToServer().ConfigureAwait(true);
        SetNextState(State.FINISH);
    }

    /// <summary>
    /// The reads run one after another; one that throws skips the rest, and during sign-in Step
    /// then ends in CONNECT_FAIL.
    /// </summary>
    private static async Task ReadLiveFeatures(KvServer kv)
    {
        await kv.GetAttend().ConfigureAwait(true);
        await kv.GetEvents().ConfigureAwait(true);
        await kv.GetKnightOpen().ConfigureAwait(true);
        await kv.GetAttendRewards().ConfigureAwait(true);
        await kv.GetPromos().ConfigureAwait(true);
    }
}
