using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>A loopback HTTPS server with a self-signed key, answering each path from a table; enough to test the client.</summary>
internal sealed class TinyHttpsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free one, so tests running side by side don't collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, (int Status, string Body, string? Location, int DelayMs)> answer;

    /// <summary>
    /// The certificate must be ready before the listener starts, because the accept loop hands it
    /// to each handshake.
    /// </summary>
    public TinyHttpsServer(Func<string, (int Status, string Body, string? Location, int DelayMs)> answer)
    {
        this.answer = answer;
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        // Clients connect by IP address, so the certificate names that as well as localhost.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The round trip through PFX gives a certificate that holds its own private key and stays
        // usable after the key and the first certificate are disposed at the end of the
        // constructor.
        Certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public X509Certificate2 Certificate { get; }

    /// <summary>
    /// Only meaningful once the listener has started, as the real port isn't known before that.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Uri BaseAddress => new($"https://127.0.0.1:{Port}/");

    /// <summary>
    /// A field and not a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Requests;

    /// <summary>
    /// Null until a request brings the header; a later request without one leaves the earlier
    /// value.
    /// </summary>
    public string? LastAuthorization;

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancelling the token or stopping the listener makes this throw, and that is how
                // the loop ends.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Each connection gets its own task, so a delayed answer doesn't hold up the next
            // client.
            _ = Task.Run(() => Serve(client));
        }
    }

    /// <summary>
    /// Answers one request and closes the connection: handshake, request line, headers, body, then
    /// the reply from the table.
    /// </summary>
    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            await using var ssl = new SslStream(client.GetStream());
            // Throws when the client rejects the certificate during the handshake, which skips
            // everything below, including the count.
            await ssl.AuthenticateAsServerAsync(Certificate);
            using var reader = new StreamReader(ssl, Encoding.ASCII, leaveOpen: true);
            var first = await reader.ReadLineAsync();
            // The client may also close right after the handshake. Nothing was asked then, so
            // nothing is counted.
            if (string.IsNullOrEmpty(first))
            {
                return;
            }

            string? line;
            var length = 0;
            // An empty line ends the headers; null means the stream ended early and stops the loop
            // too.
            while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
            {
                if (line.StartsWith("Authorization:", StringComparison.OrdinalIgnoreCase))
                {
                    LastAuthorization = line["Authorization:".Length..].Trim();
                }

                if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                {
                    length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            // The body is read in full and then dropped. ASCII decoding gives one character per
            // byte, so the byte count in the header fits the character buffer.
            if (length > 0)
            {
                var buf = new char[length];
                await reader.ReadBlockAsync(buf, 0, length);
            }

            // Connections are served in parallel, so a plain increment could lose a count.
            Interlocked.Increment(ref Requests);
            // The request line "GET /ok HTTP/1.1" splits into three parts, and the second is the
            // path.
            var path = first.Split(' ').ElementAtOrDefault(1) ?? "/";
            var (status, body, location, delay) = answer(path);
            if (delay > 0)
            {
                await Task.Delay(delay, stop.Token);
            }

            // Encoded before the header is built, because Content-Length counts bytes and not
            // characters.
            var bytes = Encoding.UTF8.GetBytes(body);
            var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n" +
                       (location is null ? "" : $"Location: {location}\r\n") + "\r\n";
            await ssl.WriteAsync(Encoding.ASCII.GetBytes(head));
            await ssl.WriteAsync(bytes);
            await ssl.FlushAsync();
        }
        catch (Exception)
        {
            // A refused handshake or a cancelled delay ends the connection; the client reports it.
        }
    }

    public void Dispose()
    {
        // Ends the waiting accept and any running delay, so a slow answer doesn't outlive the
        // test.
        stop.Cancel();
        listener.Stop();
        Certificate.Dispose();
    }
}
