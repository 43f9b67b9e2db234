using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tests.Shared;

/// <summary>One request as it reached the server: the request line's parts, the headers as sent and the body's bytes.</summary>
internal sealed record RecordedRequest(string Method, string Target, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>The value of a header sent once, or null when it was not sent; a header sent twice fails the test.</summary>
    public string? Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).SingleOrDefault();
}

/// <summary>
/// A loopback HTTPS server with a self-signed key (ECDSA, or RSA 2048 when asked), answering each
/// request target from a table and recording every request it read; enough to test the clients.
/// </summary>
internal sealed class TinyHttpsServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, (int Status, string Body, string? Location, int DelayMs)> answer;
    private readonly ConcurrentQueue<RecordedRequest> recorded = new();

    public TinyHttpsServer(Func<string, (int Status, string Body, string? Location, int DelayMs)> answer, bool rsaKey = false)
    {
        this.answer = answer;
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        san.AddIpAddress(IPAddress.Loopback);
        using AsymmetricAlgorithm key = rsaKey ? RSA.Create(2048) : ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = key is RSA rsa
            ? new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1)
            : new CertificateRequest("CN=localhost", (ECDsa)key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(san.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        Certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public X509Certificate2 Certificate { get; }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Uri BaseAddress => new($"https://127.0.0.1:{Port}/");

    /// <summary>Requests read whole, in the order they arrived.</summary>
    public IReadOnlyList<RecordedRequest> Recorded => [.. recorded];

    public int Requests => recorded.Count;

    public string? LastAuthorization => recorded.LastOrDefault()?.Header("Authorization");

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            await using var ssl = new SslStream(client.GetStream());
            await ssl.AuthenticateAsServerAsync(Certificate);
            var head = await ReadHead(ssl);
            if (head is null)
            {
                return;
            }

            var lines = head.Split("\r\n");
            var first = lines[0].Split(' ');
            var headers = lines.Skip(1).Where(l => l.Contains(':', StringComparison.Ordinal))
                .Select(l => new KeyValuePair<string, string>(l[..l.IndexOf(':', StringComparison.Ordinal)].Trim(), l[(l.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim()))
                .ToList();
            var lengthText = headers.FirstOrDefault(h => string.Equals(h.Key, "Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
            var body = new byte[lengthText is null ? 0 : int.Parse(lengthText, System.Globalization.CultureInfo.InvariantCulture)];
            await ssl.ReadExactlyAsync(body, stop.Token);
            var target = first.ElementAtOrDefault(1) ?? "/";
            recorded.Enqueue(new RecordedRequest(first[0], target, headers, body));

            var (status, text, location, delay) = answer(target);
            if (delay > 0)
            {
                await Task.Delay(delay, stop.Token);
            }

            var bytes = Encoding.UTF8.GetBytes(text);
            var reply = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n" +
                        (location is null ? "" : $"Location: {location}\r\n") + "\r\n";
            await ssl.WriteAsync(Encoding.ASCII.GetBytes(reply));
            await ssl.WriteAsync(bytes);
            await ssl.FlushAsync();
        }
        catch (Exception)
        {
            // A refused handshake, a dropped connection or a cancelled delay ends the connection; the client reports it.
        }
    }

    // The request line and headers, up to the blank line, read byte by byte so the body stays in the stream.
    private async Task<string?> ReadHead(SslStream ssl)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 65536)
        {
            if (await ssl.ReadAsync(one, stop.Token) == 0)
            {
                return null;
            }

            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
            {
                return Encoding.ASCII.GetString([.. head], 0, head.Count - 4);
            }
        }

        return null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        Certificate.Dispose();
    }
}
