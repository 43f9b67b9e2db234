using System.Net.Http.Headers;
using System.Security.Authentication;
using System.Text;

namespace Engine.Net;

/// <summary>
/// The client for the game's own servers: HTTPS only, a bearer header, JSON bodies, a time-out per
/// attempt, no automatic redirects and a certificate accepted only when its public key matches the pin.
/// It never retries: the callers own their retry rule.
/// </summary>
public sealed class GameHttpClient : IDisposable
{
    private readonly HttpClient client;

    /// <summary>Makes a client for one base address.</summary>
    /// <param name="baseAddress">Must be https.</param>
    /// <param name="pinnedKey">SHA-256 of the server's SubjectPublicKeyInfo, hex.</param>
    /// <param name="timeout">Per attempt.</param>
    public GameHttpClient(Uri baseAddress, string pinnedKey, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (baseAddress.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"the game server must be reached over https, not {baseAddress.Scheme}", nameof(baseAddress));
        }

        if (string.IsNullOrWhiteSpace(pinnedKey))
        {
            throw new ArgumentException("a pinned server key is required", nameof(pinnedKey));
        }

        BaseAddress = baseAddress;
        Timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        handler.SslOptions.RemoteCertificateValidationCallback = PinnedKey.Validator(pinnedKey);
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress { get; }

    public TimeSpan Timeout { get; }

    /// <summary>Sends one request; failures come back as results, never as exceptions.</summary>
    public async Task<HttpResult> SendAsync(HttpMethod method, string path, string? jsonBody = null, string? bearer = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(path);
        // An absolute or scheme-relative path would carry the bearer to another host or over plain http.
        var address = new Uri(BaseAddress, path);
        if (address.Scheme != Uri.UriSchemeHttps || !string.Equals(address.Authority, BaseAddress.Authority, StringComparison.OrdinalIgnoreCase))
        {
            return HttpResult.Failure($"path '{path}' leaves the game server {BaseAddress.Authority}; not sent");
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        request.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true, NoStore = true };
        if (!string.IsNullOrEmpty(bearer))
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        if (jsonBody is not null)
        {
            request.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        }

        try
        {
            using var response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is >= 300 and < 400)
            {
                return new HttpResult(response.StatusCode, body, $"redirect to {response.Headers.Location} not followed");
            }

            return new HttpResult(response.StatusCode, body, (int)response.StatusCode >= 400 ? $"HTTP {(int)response.StatusCode}" : null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpResult.Failure($"no answer within {Timeout.TotalSeconds:0.##} s", timedOut: true);
        }
        catch (HttpRequestException e) when (e.InnerException is AuthenticationException)
        {
            return HttpResult.Failure("the server's certificate does not match the pinned key");
        }
        catch (HttpRequestException e)
        {
            return HttpResult.Failure(e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
