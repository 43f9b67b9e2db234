namespace Engine.Net;

/// <summary>Downloads pictures (profile photos, banners) with the system's standard certificate validation.</summary>
public sealed class PictureDownloader : IDisposable
{
    private readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = TimeSpan.FromSeconds(15),
    };

    /// <summary>The bytes at an http(s) address, or null on any failure.</summary>
    public async Task<byte[]?> GetAsync(Uri address, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp)
        {
            return null;
        }

        try
        {
            return await client.GetByteArrayAsync(address, cancel).ConfigureAwait(false);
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
