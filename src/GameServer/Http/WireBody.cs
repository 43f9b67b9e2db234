/*
 * Checks a request body in three steps, UTF-8, JSON shape and presence, and gives each failure its
 * own 400 message.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using RwSocket;

namespace GameServer.Http;

/// <summary>Reads a request body as a wire record; anything that is not JSON of its shape is a 400.</summary>
internal static class WireBody
{
    public static bool TryRead<T>(ServerRequest request, [NotNullWhen(true)] out T? record, out Answer refusal) where T : class
    {
        // On success this stays a default Answer with status 0, so callers may send it only after
        // a false return.
        refusal = default;
        if (!System.Text.Unicode.Utf8.IsValid(request.Body))
        {
            record = null;
            refusal = Answer.BadRequest("the body is not UTF-8");
            return false;
        }

        try
        {
            record = ProtocolJson.Decode<T>(request.Body);
        }
        catch (JsonException)
        {
            record = null;
            refusal = Answer.BadRequest("the body is not JSON of the expected shape");
            return false;
        }

        // A JSON text of null can decode without an exception, so it is refused here.
        if (record is null)
        {
            refusal = Answer.BadRequest("a JSON body is required");
            return false;
        }

        return true;
    }
}
