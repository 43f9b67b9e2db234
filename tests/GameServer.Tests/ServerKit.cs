using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Engine.Services;
using Microsoft.Extensions.Logging;
using RwSocket;

namespace GameServer.Tests;

/// <summary>A server in this process on a free port, over a fresh data folder, with its log captured.</summary>
public sealed class ServerKit : IAsyncDisposable
{
    private ServerKit(string folder, GameServerHost host, LogCapture log)
    {
        Folder = folder;
        Host = host;
        Log = log;
        Client = TestClient.Pinned(host.BaseAddress, host.PublicKey);
    }

    public string Folder { get; }

    public GameServerHost Host { get; private set; }

    public LogCapture Log { get; }

    public TestClient Client { get; private set; }

    /// <summary>The stand-ins' key pair of the tests: the servers trust its public half.</summary>
    public static DevTokenSigner Signer { get; } = DevTokenSigner.Create();

    public static async Task<ServerKit> StartAsync(Action<ServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rk-server-tests", Guid.NewGuid().ToString("N"));
        var log = new LogCapture();
        var host = await GameServerHost.StartAsync(Options(folder, configure), b => b.AddProvider(log).SetMinimumLevel(LogLevel.Trace));
        return new ServerKit(folder, host, log);
    }

    /// <summary>Starts the server again on the same data folder (after a stop or an injected kill).</summary>
    public async Task RestartAsync(Action<ServerOptions>? configure = null)
    {
        await Host.StopAsync();
        Client.Dispose();
        Host = await GameServerHost.StartAsync(Options(Folder, configure), b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        Client = TestClient.Pinned(Host.BaseAddress, Host.PublicKey);
    }

    /// <summary>A stand-in token as the game's platform stand-ins sign it.</summary>
    public static string PlatformToken(string platform, string sub, DevTokenSigner? key = null) =>
        (key ?? Signer).Sign($"{{\"platform\":\"{platform}\",\"sub\":\"{sub}\",\"name\":\"P\",\"iat\":1}}");

    public static UserLogin Login(string platform) => new()
    {
        pushtoken = "",
        platform_type = platform,
        account_name = "Knight",
        account_pic_url = "",
        country = "KR",
        language = "en",
        timezone = "UTC",
        market = "12",
        ostype = "2",
        pushalarm = "1",
        device_model = "desk",
        device_os_ver = "Linux 6",
    };

    /// <summary>Signs in over the plain client and gives the server token.</summary>
    public async Task<string> SignInAsync(string platform, string credential)
    {
        var auth = await Client.PostAsync<UserAuth>("/auth", Login(platform), credential);
        Assert.True(auth.Record?.success, auth.Text);
        return auth.Record!.token!;
    }

    /// <summary>The game's own client, pinned on this server's key.</summary>
    public Auth GameClient(string? pinnedKey = null) => new(Host.BaseAddress, pinnedKey ?? Host.PublicKey, TimeSpan.FromSeconds(20));

    /// <summary>A game client signed in with the credential; the sign-in must be accepted.</summary>
    public async Task<Auth> SignedInAsync(string platform, string credential)
    {
        var client = GameClient();
        var answer = await client.SignInAsync(platform, credential);
        Assert.True(answer.success, answer.message);
        return client;
    }

    public static UserPlayer NewPlayer() => new() { level = 1 };

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.StopAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static ServerOptions Options(string folder, Action<ServerOptions>? configure)
    {
        var options = new ServerOptions { DataFolder = folder, Port = 0, ServicesPublicKey = Signer.PublicKey };
        configure?.Invoke(options);
        return options;
    }
}

/// <summary>The game client's requests as the tests use them.</summary>
public static class GameClientCalls
{
    public static Task<UserAuth> SignInAsync(this Auth client, string platform, string credential) =>
        client.Login(ProtocolJson.EncodeUtf8(ServerKit.Login(platform)), credential);

    public static Task<T?> GetAsync<T>(this Auth client, string path, HttpQSCollection? query = null) where T : class =>
        client.Request<T>("GET", path, query);

    public static Task<T?> PostAsync<T>(this Auth client, string path, object body) where T : class =>
        client.Request<T>("POST", path, body: ProtocolJson.EncodeUtf8(body));

    public static HttpQSCollection Query(params (string Key, string Value)[] pairs)
    {
        var query = HttpUtility.ParseQueryString("");
        foreach (var (key, value) in pairs)
        {
            query[key] = value;
        }

        return query;
    }
}

/// <summary>Every log line the server wrote, formatted, with its category.</summary>
public sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    private readonly Lock gate = new();
    private readonly List<(Func<string, bool> Match, TaskCompletionSource Seen)> waiters = [];

    public string All => string.Join('\n', Lines);

    /// <summary>
    /// Completes once a line matching <paramref name="match"/> is written: the server logs a request after its
    /// answer has left, so a client can hold the answer before the line exists. The limit only stops a hang.
    /// </summary>
    public async Task WaitForLineAsync(Func<string, bool> match, int limitSeconds = 60)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (Lines.Any(match))
            {
                return;
            }

            waiters.Add((match, seen));
        }

        await seen.Task.WaitAsync(TimeSpan.FromSeconds(limitSeconds));
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    private void Add(string line)
    {
        lock (gate)
        {
            Lines.Enqueue(line);
            foreach (var waiter in waiters.Where(w => w.Match(line)).ToList())
            {
                waiters.Remove(waiter);
                waiter.Seen.TrySetResult();
            }
        }
    }

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Add($"{category} {logLevel}: {formatter(state, exception)} {exception}");
    }
}

/// <summary>An answer: status, body text and the record read from it (when it is JSON of that shape).</summary>
public sealed record Reply<T>(HttpStatusCode Status, string Text, T? Record);

/// <summary>A plain HTTPS client pinned on the server's RSA key, speaking the wire records.</summary>
public sealed class TestClient(HttpClient http) : IDisposable
{
    public HttpClient Http { get; } = http;

    public static TestClient Pinned(Uri baseAddress, string publicKeyHex)
    {
        var pin = Convert.FromHexString(publicKeyHex);
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false };
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, _) => cert is X509Certificate2 c && c.GetRSAPublicKey() is { } rsa
            && CryptographicOperations.FixedTimeEquals(rsa.ExportRSAPublicKey(), pin);
        return new TestClient(new HttpClient(handler) { BaseAddress = baseAddress });
    }

    public Task<Reply<T>> PostAsync<T>(string path, object? body, string? bearer) where T : class =>
        SendAsync<T>(HttpMethod.Post, path, body is null ? null : body is byte[] raw ? raw : ProtocolJson.EncodeUtf8(body), bearer);

    public Task<Reply<T>> GetAsync<T>(string path, string? bearer) where T : class => SendAsync<T>(HttpMethod.Get, path, null, bearer);

    public async Task<Reply<T>> SendAsync<T>(HttpMethod method, string path, byte[]? body, string? bearer) where T : class
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (bearer is not null)
        {
            request.Headers.Authorization = new("Bearer", bearer);
        }

        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new("application/json");
        }

        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        T? record = null;
        try
        {
            record = ProtocolJson.Decode<T>(text);
        }
        catch (System.Text.Json.JsonException)
        {
        }

        return new Reply<T>(response.StatusCode, text, record);
    }

    public void Dispose() => Http.Dispose();

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
