using System.Text.Json.Nodes;
using Engine;
using RwSocket;

namespace Game;

/// <summary>
/// What the two server test components share: the client they make, the server they test, where
/// their lines go, and the rule that they run in development builds only.
/// </summary>
public abstract class ServerTestComponent : Behaviour
{
    /// <summary>Host of the development game server.</summary>
    public const string DevHostSetting = "Server:DevHost";

    /// <summary>The development server's path under its host.</summary>
    public const string DevServerPath = "/dev/tz4_space";

    /// <summary>The tester's Google ID token: development configuration only (user settings or environment), never scene data.</summary>
    public const string GoogleTokenSetting = "ServerTest:GoogleUserToken";

    public const string ErrorLinePrefix = "Server API error: ";

    public Auth? auth;

    /// <summary>The server to test; the development server unless set.</summary>
    public Uri? serverAddress;

    /// <summary>The server's pinned key; the configured one unless set.</summary>
    public string? pinnedPublicKey;

    /// <summary>The running sequence, once started.</summary>
    public Task? sequence;

    /// <summary>Where the sequence writes its lines: the platform log.</summary>
    public Action<string> logLine = static line => Debug.Log(line);

    /// <summary>The development server's address: its configured host and path.</summary>
    public static Uri DevServerAddress() =>
        new(AppConfig.Current.GetString(DevHostSetting, "https://dev.rampart-knights.invalid").TrimEnd('/') + DevServerPath);

    /// <summary>The login answer as JSON with its token left out.</summary>
    internal static string WithoutToken(UserAuth? answer)
    {
        if (JsonNode.Parse(ProtocolJson.Encode(answer)) is not JsonObject json)
        {
            return "null";
        }

        json.Remove("token");
        return json.ToJsonString();
    }

    internal static string ErrorLine(Exception e) => ErrorLinePrefix + e;

    protected override void Start()
    {
        if (!KvSceneStarter.isDevelopmentBuild())
        {
            Debug.LogWarning($"{GetType().Name}: the server test runs in development builds only");
            return;
        }

        sequence = RunAsync();
    }

    protected override void OnDestroy() => auth?.Dispose();

    /// <summary>The component's fixed sequence of requests.</summary>
    protected abstract Task RunAsync();

    /// <summary>Makes <see cref="auth"/>; an address it refuses is logged as an error line and gives false.</summary>
    protected bool CreateClient()
    {
        try
        {
            auth = new Auth(serverAddress ?? DevServerAddress(), pinnedPublicKey ?? QuorvelWebRequestCert.PUB_KEY, Auth.ConfiguredTimeout);
            return true;
        }
        catch (ArgumentException e)
        {
            logLine(ErrorLine(e));
            return false;
        }
    }
}
