namespace Engine.Net;

/// <summary>Downloads pictures (profile photos, banners) with the system's standard certificate validation.</summary>
public sealed class PictureDownloader : IDisposable
{
    private readonly HttpClient client;

    public PictureDownloader()
        : this([])
    {
    }

    /// <param name="anchors">Extra roots for our own self-signed server; the system's roots are trusted as well.</param>
    public PictureDownloader(IReadOnlyList<System.Security.Cryptography.X509Certificates.X509Certificate2> anchors) =>
        client = new HttpClient(TrustAnchors.Handler(anchors, allowRedirects: true)) { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>The bytes at an http(s) address; a failed request (address, connection, status or certificate) ends the task with its error.</summary>
    public async Task<byte[]> DownloadAsync(Uri address, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp)
        {
            throw new ArgumentException("picture address is not http(s): " + address.Scheme, nameof(address));
        }

        // Delivered in a frame when asked for in one, as the game server's answers are.
        return await PendingWork.Deliver("GET " + address.AbsolutePath, () => client.GetByteArrayAsync(address, cancel)).ConfigureAwait(false);
    }

    /// <summary>The bytes at an http(s) address, or null on any failure.</summary>
    public async Task<byte[]?> GetAsync(Uri address, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            return await DownloadAsync(address, cancel).ConfigureAwait(false);
        }
        catch (ArgumentException)
        {
            return null;
        }
        catch (HttpRequestException)
        {
            return null;
        }
        catch (TaskCanceledException)
        {
            return null;
        }
    }

    public void Dispose() => client.Dispose();
}
