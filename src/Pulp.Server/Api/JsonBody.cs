/*
 * Reads a request body into a pooled buffer that grows as needed up to a byte limit, then
 * deserializes it with the given metadata. Exactly one half of the returned pair is set, so
 * callers test Error first and may then rely on Value.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pulp.Server.Api;

/// <summary>
/// Reads a request's JSON body by hand, bounded, so that a body too large is a 413 and one that
/// is not the expected JSON is a 400 saying where, both in the usual error shape.
/// </summary>
public static class JsonBody
{
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context, int maxBytes, JsonTypeInfo<T> type)
        where T : class
    {
        // A chunked request has no ContentLength; null compares as false here, and the count kept
        // in the loop enforces the limit instead.
        if (context.Request.ContentLength > maxBytes)
        {
            return (null, TooLarge(maxBytes));
        }

        // A missing content type is accepted, and the prefix test lets "application/json;
        // charset=utf-8" through.
        if (context.Request.ContentType is { } contentType && !contentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            return (null, ApiError.Of(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json"));
        }

        // The extra byte lets a read go past the limit and so reveal a body that is too large.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, 64 * 1024));
        var length = 0;
        try
        {
            while (true)
            {
                // A full buffer must grow before the next read, because reading into zero bytes
                // returns 0 and would look like the end of the body.
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                    {
                        return (null, TooLarge(maxBytes));
                    }

                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                var read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                length += read;
                if (length > maxBytes)
                {
                    return (null, TooLarge(maxBytes));
                }
            }

            if (length == 0)
            {
                return (null, ApiError.BadRequest("the body is empty: a JSON object is expected"));
            }

            try
            {
                var value = JsonSerializer.Deserialize(buffer.AsSpan(0, length), type);
                // The JSON literal null parses without an exception but yields no object, so it is
                // refused here.
                return value is null ? (null, ApiError.BadRequest("the body must be a JSON object")) : (value, null);
            }
            catch (JsonException error)
            {
                // The path "$" is the whole document and tells the client nothing; "$.score" is
                // added as " at $.score".
                var where = string.IsNullOrEmpty(error.Path) || error.Path == "$" ? "" : $" at {error.Path}";
                return (null, ApiError.BadRequest($"the body is not valid JSON for this request{where}"));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static IResult TooLarge(int maxBytes) =>
        ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes");
}
