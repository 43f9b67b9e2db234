/*
 * Turns a handler from ServerRequest to Answer into an ASP.NET Core RequestDelegate. Wrap captures
 * the handler, and RunAsync takes each request through the kill check, a possible injected
 * failure, ReadBodyAsync, the handler and WriteAsync. The status that WriteAsync returns feeds the
 * closing log line. Requests share the killed flag: once it is set, later ones are aborted before
 * a failure is taken or a body read.
 */
using System.Diagnostics;
using GameServer.Faults;

namespace GameServer.Http;

/// <summary>
/// Runs every handler the same way: injected failures first, the body read with its size limit, the
/// handler, the answer written as JSON, and one log line of method, path (never the query) and status.
/// </summary>
internal sealed class RequestPipeline(FailureInjection faults, long maxBodyBytes, ILogger log, Action kill)
{
    /// <summary>
    /// Set by KillAfterCommit and not reset; volatile so that requests on other threads see it
    /// without a lock.
    /// </summary>
    private volatile bool killed;

    /// <param name="injectable">False for the control that sets the failures, which must always get through.</param>
    public RequestDelegate Wrap(Func<ServerRequest, Task<Answer>> handle, bool injectable = true) => http => RunAsync(http, handle, injectable);

    private async Task RunAsync(HttpContext http, Func<ServerRequest, Task<Answer>> handle, bool injectable)
    {
        var started = Stopwatch.GetTimestamp();
        // Stays 0 until WriteAsync returns, so aborted requests and failed writes are logged as
        // "dropped".
        var status = 0;
        try
        {
            if (killed)
            {
                http.Abort();
                return;
            }

            // Taken once per request and consulted twice, before and after the handler. Null
            // matches no case in either switch, so the request runs normally.
            var injected = injectable ? faults.Take(http.Request.Path.Value ?? "/") : null;
            switch (injected?.Kind)
            {
                case FailureKind.DropBefore:
                    http.Abort();
                    return;
                case FailureKind.ErrorBefore:
                    status = await WriteAsync(http, Answer.Failure(500, "injected failure")).ConfigureAwait(false);
                    return;
                case FailureKind.Empty:
                    status = await WriteAsync(http, Answer.Empty).ConfigureAwait(false);
                    return;
                case FailureKind.Delay:
                    // A delayed request goes on to the handler afterwards; a client that leaves
                    // during the wait cancels it through RequestAborted.
                    await faults.Wait(injected.Value.Delay, http.RequestAborted).ConfigureAwait(false);
                    break;
            }

            var (body, refusal) = await ReadBodyAsync(http).ConfigureAwait(false);
            if (refusal is { } tooBig)
            {
                status = await WriteAsync(http, tooBig).ConfigureAwait(false);
                return;
            }

            var answer = await handle(new ServerRequest(http, body)).ConfigureAwait(false);
            switch (injected?.Kind)
            {
                case FailureKind.HandleTwice:
                    // Runs the handler again on the same body bytes, as a client's retry would,
                    // and sends the second answer.
                    answer = await handle(new ServerRequest(http, body)).ConfigureAwait(false);
                    break;
                case FailureKind.DropAfter:
                    // The handler has already run, so its effects stand although the client sees
                    // only a broken connection.
                    http.Abort();
                    return;
                case FailureKind.ErrorAfter:
                    answer = Answer.Failure(500, "injected failure");
                    break;
                case FailureKind.KillAfterCommit:
                    // Set before the abort and kill(), so a request arriving while the server goes
                    // down is not handled.
                    killed = true;
                    http.Abort();
                    kill();
                    return;
            }

            status = await WriteAsync(http, answer).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            log.LogError("{Method} {Path} failed: {Error}: {Message}", http.Request.Method, http.Request.Path.Value, e.GetType().Name, e.Message);
            // Once the response has started its status can no longer change, so a late failure is
            // only logged.
            if (!http.Response.HasStarted)
            {
                status = await WriteAsync(http, Answer.Failure(500, "internal error")).ConfigureAwait(false);
            }
        }
        finally
        {
            log.LogInformation("{Method} {Path} {Status} {Elapsed:0.0} ms", http.Request.Method, http.Request.Path.Value, status == 0 ? "dropped" : status, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private async Task<(byte[] Body, Answer? Refusal)> ReadBodyAsync(HttpContext http)
    {
        // A chunked request has no ContentLength; the comparison with null is then false and the
        // loop below enforces the limit.
        if (http.Request.ContentLength > maxBodyBytes)
        {
            return ([], Answer.Failure(413, "request body too large"));
        }

        try
        {
            using var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int read;
            while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored, so the buffer never exceeds the limit. With
                // a limit of 65536, a body of exactly 65536 bytes passes and one more byte gives
                // 413.
                if (buffer.Length + read > maxBodyBytes)
                {
                    return ([], Answer.Failure(413, "request body too large"));
                }

                buffer.Write(chunk, 0, read);
            }

            return (buffer.ToArray(), null);
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the status the web server chose for the broken request instead of the general
            // 500 in RunAsync.
            return ([], Answer.Failure(e.StatusCode, "request body could not be read"));
        }
    }

    private static async Task<int> WriteAsync(HttpContext http, Answer answer)
    {
        // Status and headers must be set before the first body write, which sends them.
        http.Response.StatusCode = answer.Status;
        http.Response.Headers.CacheControl = "no-store";
        if (answer.Body is { } body)
        {
            http.Response.ContentType = answer.ContentType;
            http.Response.ContentLength = body.Length;
            await http.Response.Body.WriteAsync(body, http.RequestAborted).ConfigureAwait(false);
        }
        else
        {
            http.Response.ContentLength = 0;
        }

        return answer.Status;
    }
}
