using System.Net.Http.Headers;
using System.Net.Security;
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

    /// <summary>Makes a client for one base address that trusts the server whose key hash matches the pin.</summary>
    /// <param name="baseAddress">Must be https.</param>
    /// <param name="pinnedKey">SHA-256 of the server's SubjectPublicKeyInfo, hex.</param>
    /// <param name="timeout">Per attempt.</param>
    public GameHttpClient(Uri baseAddress, string pinnedKey, TimeSpan timeout)
        : this(baseAddress, timeout, string.IsNullOrWhiteSpace(pinnedKey)
            ? throw new ArgumentException("a pinned server key is required", nameof(pinnedKey))
            : PinnedKey.Validator(pinnedKey))
    {
    }

    /// <summary>Makes a client for one base address that trusts a server only when a new hook made for its connection accepts the certificate.</summary>
    /// <param name="baseAddress">Must be https.</param>
    /// <param name="certificateHandler">Made once per TLS connection and disposed after its answer.</param>
    /// <param name="timeout">Per attempt.</param>
    public GameHttpClient(Uri baseAddress, Func<CertificateHandler> certificateHandler, TimeSpan timeout)
        : this(baseAddress, timeout, HookValidator(certificateHandler ?? throw new ArgumentNullException(nameof(certificateHandler))))
    {
    }

    private GameHttpClient(Uri baseAddress, TimeSpan timeout, RemoteCertificateValidationCallback validator)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || baseAddress.Scheme != Uri.UriSchemeHttps)
        {
            throw new ArgumentException($"the game server must be reached over https, not {(baseAddress.IsAbsoluteUri ? baseAddress.Scheme : "a relative address")}", nameof(baseAddress));
        }

        BaseAddress = baseAddress;
        Timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        handler.SslOptions.RemoteCertificateValidationCallback = validator;
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress { get; }

    public TimeSpan Timeout { get; }

    /// <summary>Sends one request; failures come back as results, never as exceptions.</summary>
    public Task<HttpResult> SendAsync(HttpMethod method, string path, string? jsonBody = null, string? bearer = null, CancellationToken cancel = default) =>
        SendAsync(new GameRequest(method, path) { Body = jsonBody is null ? null : Encoding.UTF8.GetBytes(jsonBody), Bearer = bearer }, cancel);

    /// <summary>
    /// Sends one request with "Accept: application/json" and caching forbidden; failures (no connection,
    /// a refused certificate, the time-out, a redirect, a status of 400 or more) come back as results,
    /// never as exceptions. The body is read whole, also for an error status.
    /// </summary>
    public Task<HttpResult> SendAsync(GameRequest request, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Sent from a frame, the answer comes back in a frame: a test holding the fixed clock waits for it there.
        var path = request.PathAndQuery ?? "";
        return PendingWork.Deliver($"{request.Method} {path.Split('?')[0]}", () => SendCoreAsync(request, cancel));
    }

    private async Task<HttpResult> SendCoreAsync(GameRequest request, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(request.Method);
        ArgumentNullException.ThrowIfNull(request.PathAndQuery);
        // An absolute or scheme-relative path would carry the bearer to another host or over plain http.
        var address = new Uri(BaseAddress, request.PathAndQuery);
        if (address.Scheme != Uri.UriSchemeHttps || !string.Equals(address.Authority, BaseAddress.Authority, StringComparison.OrdinalIgnoreCase))
        {
            return HttpResult.Failure($"path '{address.AbsolutePath}' leaves the game server {BaseAddress.Authority}; not sent");
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        using var message = new HttpRequestMessage(request.Method, address);
        if (request.Body is { } body)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        message.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (!string.IsNullOrEmpty(request.Bearer))
        {
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", request.Bearer);
        }

        // Both forms, for proxies that know only the older one.
        message.Headers.TryAddWithoutValidation("Cache-Control", "max-age=0, no-cache, no-store");
        message.Headers.TryAddWithoutValidation("Pragma", "no-cache");
        foreach (var (name, value) in request.Headers)
        {
            if (!string.IsNullOrEmpty(value) && !message.Headers.TryAddWithoutValidation(name, value))
            {
                return HttpResult.Failure($"header '{name}' cannot be sent; not sent");
            }
        }

        try
        {
            using var response = await client.SendAsync(message, timeout.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if ((int)response.StatusCode is >= 300 and < 400)
            {
                return new HttpResult(response.StatusCode, text, $"redirect with status {(int)response.StatusCode} not followed");
            }

            return new HttpResult(response.StatusCode, text, (int)response.StatusCode >= 400 ? $"HTTP {(int)response.StatusCode}" : null);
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

    private static RemoteCertificateValidationCallback HookValidator(Func<CertificateHandler> makeHook) =>
        (_, certificate, _, _) =>
        {
            if (certificate is null)
            {
                return false;
            }

            using var hook = makeHook();
            return hook.ValidateCertificate(certificate.GetRawCertData());
        };

    public void Dispose() => client.Dispose();
}
