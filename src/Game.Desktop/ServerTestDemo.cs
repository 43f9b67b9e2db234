using System.Collections;
using Engine;
using Engine.Services;
using GameServer;
using Microsoft.Extensions.Logging;

namespace Game.Desktop;

/// <summary>
/// The server test demo: starts our game server in this process on a fresh folder, runs the two
/// developer test sequences against it one after the other, prints their lines and quits.
/// Development builds only.
/// </summary>
public sealed class ServerTestDemo : Behaviour
{
    public const string SceneName = "ServerTest";

    private GameServerHost? server;
    private string folder = "";

    /// <summary>True once both sequences have ended.</summary>
    public bool done;

    public static ServerTestDemo? Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.MakeCurrent();
        if (!KvSceneStarter.isDevelopmentBuild())
        {
            Debug.LogError("servertest: the server test runs in development builds only");
            host.RequestQuit(1);
            return null;
        }

        var settings = ServiceSettings.FromConfig(AppConfig.Current, Path.Combine(LocalStorage.Current.Folder, "services"));
        var services = new PlatformServices(host, settings, ServicePromptOverlay.Create(host));
        var root = new GameObject(host, SceneName);
        root.AddComponent<KvInven>();
        var demo = root.AddComponent<ServerTestDemo>();
        demo.folder = Path.Combine(Path.GetTempPath(), "rk-servertest-" + Environment.ProcessId);
        var options = new ServerOptions
        {
            DataFolder = demo.folder,
            Port = 0,
            ServicesPublicKey = services.Signer.PublicKey,
            AllowTestLogin = true,
        };
        // Off the main thread: its context is pumped by the frames this start would block.
        demo.server = Task.Run(() => GameServerHost.StartAsync(options, logging => logging.AddSimpleConsole(c => c.SingleLine = true)
            .SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning))).GetAwaiter().GetResult();
        Debug.Log($"servertest: game server at {demo.server.BaseAddress}");
        return demo;
    }

    protected override void Start() => StartCoroutine(RunBoth());

    protected override void OnDestroy() => StopServer();

    protected override void OnApplicationQuit() => StopServer();

    private IEnumerator RunBoth()
    {
        var kvTest = gameObject.AddComponent<KvTest>();
        (kvTest.serverAddress, kvTest.pinnedPublicKey) = (server!.BaseAddress, server.PublicKey);
        yield return null;
        yield return new WaitUntil(() => kvTest.sequence is null || kvTest.sequence.IsCompleted);

        var testSv = gameObject.AddComponent<TestSV>();
        (testSv.serverAddress, testSv.pinnedPublicKey) = (server.BaseAddress, server.PublicKey);
        yield return null;
        yield return new WaitUntil(() => testSv.sequence is null || testSv.sequence.IsCompleted);

        Debug.Log("servertest: both sequences ended");
        done = true;
        EngineHost.Current.RequestQuit();
    }

    private void StopServer()
    {
        if (server is null)
        {
            return;
        }

        var stopping = server;
        server = null;
        Task.Run(stopping.StopAsync).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Another run may still hold it; the temporary folder is the system's to clear.
        }
    }
}
