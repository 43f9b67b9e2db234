using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Services;
using GameServer.Accounts;
using GameServer.Board;
using GameServer.Endpoints;
using GameServer.Faults;
using GameServer.Http;
using GameServer.Live;
using GameServer.Storage;

namespace GameServer;

/// <summary>
/// The game server and board service, running in this process on loopback HTTPS: started by the
/// desktop game when no server address is configured, by its own executable, and by the tests.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly SqliteGameStore store;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int stopping;
    private GameApi? api;

    private GameServerHost(WebApplication app, SqliteGameStore store, X509Certificate2 certificate, BoardSwitch board, FailureInjection faults, string? devKey)
    {
        this.app = app;
        this.store = store;
        Certificate = certificate;
        PublicKey = ServerCertificate.PublicKeyHex(certificate);
        Board = board;
        Faults = faults;
        DevKey = devKey;
    }

    /// <summary>"https://127.0.0.1:port/": the game server's base address and the board's host.</summary>
    public Uri BaseAddress { get; private set; } = new("https://127.0.0.1/");

    /// <summary>The client's pinned key: RSAPublicKey DER as hex.</summary>
    public string PublicKey { get; }

    /// <summary>The certificate the server presents (a board client may trust it as its root).</summary>
    public X509Certificate2 Certificate { get; }

    public BoardSwitch Board { get; }

    public FailureInjection Faults { get; }

    /// <summary>The key of the /dev control, or null when not in development mode.</summary>
    public string? DevKey { get; }

    /// <summary>The server's clock; its offset moves the day and the time box in tests and development.</summary>
    public LiveClock Clock { get; } = new();

    /// <summary>Puts a mail in an account's box; gives its number, or null when no such account exists.</summary>
    public Task<long?> SendMailAsync(long accountIdx, MailRecord mail, TimeSpan lifetime) =>
        api?.SendMailAsync(accountIdx, mail, lifetime) ?? Task.FromResult<long?>(null);

    /// <summary>The database file.</summary>
    public string DatabasePath => store.FilePath;

    /// <summary>Completes when the host has stopped, by <see cref="StopAsync"/> or by an injected kill.</summary>
    public Task Stopped => stopped.Task;

    /// <summary>Starts the server; the port is free and chosen by the system when the options give 0.</summary>
    /// <param name="logging">Replaces the console log (tests capture the log here).</param>
    public static async Task<GameServerHost> StartAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var certificate = ServerCertificate.LoadOrCreate(options.DataFolder);
        var tables = ServerTables.Load(options.TablesFolder);
        var store = new SqliteGameStore(Path.Combine(options.DataFolder, SqliteGameStore.FileName));
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
                EnvironmentName = options.Development ? Environments.Development : Environments.Production,
            });
            builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(2));
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.Logging.ClearProviders();
            // The host's own request lines carry the whole query (credentials travel there); ours log the path only.
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
            builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
            if (logging is null)
            {
                builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
            }
            else
            {
                logging(builder.Logging);
            }

            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Listen(IPAddress.Loopback, options.Port, listen => listen.UseHttps(certificate));
            });

            var app = builder.Build();
            var board = new BoardSwitch(BoardSwitch.TryParse(options.BoardStatus, out var status) ? status : BoardStatus.Normal, options.BoardMaintenanceStart, options.BoardMaintenanceEnd);
            var faults = new FailureInjection();
            var devKey = options.Development ? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) : null;
            var host = new GameServerHost(app, store, certificate, board, faults, devKey);
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameServer.Requests");
            var pipe = new RequestPipeline(faults, options.MaxBodyBytes, log, host.Kill);
            var signer = DevTokenSigner.FromPublicKey(options.ServicesPublicKey);
            var operators = new OperatorData(options.DataFolder, options.FixturesFolder);
            var api = new GameApi(store, new CredentialCheck(signer, options.AllowTestLogin), options, tables, signer, host.Clock, operators, () => host.BaseAddress);
            api.Map(app, pipe);
            host.api = api;
            new BoardService(board, () => host.BaseAddress, options.StoreUrl).Map(app, pipe);
            if (devKey is not null)
            {
                new DevControl(devKey, board, faults, host.Clock, api.SendMailAsync).Map(app, pipe);
            }

            await store.ForgetAnswersBeforeAsync(DateTime.UtcNow.AddDays(-Math.Max(1, options.Confirm.AnswerDays))).ConfigureAwait(false);
            await store.ForgetSupersededTokensBeforeAsync(DateTime.UtcNow.AddDays(-Math.Max(1, options.SupersededTokenDays))).ConfigureAwait(false);
            await app.StartAsync(cancel).ConfigureAwait(false);
            var address = new Uri(app.Urls.First());
            host.BaseAddress = new Uri($"https://127.0.0.1:{address.Port}/");
            return host;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>Stops the server and closes its database.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopping, 1) == 0)
        {
            await ShutDownAsync().ConfigureAwait(false);
        }

        await Stopped.ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // An injected kill: the change is committed, the answer never leaves, and the host goes away.
    private void Kill()
    {
        if (Interlocked.Exchange(ref stopping, 1) == 0)
        {
            _ = Task.Run(ShutDownAsync);
        }
    }

    private async Task ShutDownAsync()
    {
        try
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            store.Dispose();
            stopped.TrySetResult();
        }
    }
}
