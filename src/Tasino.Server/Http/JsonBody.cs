/*
 * Reads a request body into a typed object and wraps replies as JSON results. ReadAsync takes the
 * size limit from ServerSettings and gets its bytes from ReadBytesAsync, so an oversized body is
 * refused before any parsing. An empty body, a JSON null and malformed JSON each become a
 * bad-request ApiException.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tasino.Protocol;
using Tasino.Server.Hosting;

namespace Tasino.Server.Http;

/// <summary>Reads bounded JSON request bodies and writes source-generated replies.</summary>
public static class JsonBody
{
    private const int ReadChunk = 8192;

    public static async Task<T> ReadAsync<T>(HttpContext context, JsonTypeInfo<T> type) where T : class
    {
        var settings = context.RequestServices.GetRequiredService<ServerSettings>();
        var bytes = await ReadBytesAsync(context, settings.MaxJsonBodyBytes);
        if (bytes.Length == 0)
            throw ApiException.BadRequest("request body is empty");
        try
        {
            return JsonSerializer.Deserialize(bytes, type) ?? throw ApiException.BadRequest("request body is null");
        }
        catch (JsonException e)
        {
            // The path names the JSON element where parsing stopped, such as " at $.name"; it is
            // left out when the exception carries none.
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : "";
            throw ApiException.BadRequest($"malformed JSON request body{where}");
        }
    }

    /// <summary>The body, refusing anything above <paramref name="limit"/> bytes without reading it all.</summary>
    public static async Task<byte[]> ReadBytesAsync(HttpContext context, int limit)
    {
        // A body sent without a Content-Length gives null here, which compares as false, so the
        // loop below has to count for itself.
        if (context.Request.ContentLength > limit)
            throw ApiException.TooLarge($"request body larger than {limit} bytes");
        using var buffer = new MemoryStream();
        var chunk = new byte[ReadChunk];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            // Checked before the write, so the buffer never holds more than the limit. With a
            // limit of 10000, reads of 8192 and 1808 bytes pass, while 8192 and 1809 are refused.
            if (buffer.Length + read > limit)
                throw ApiException.TooLarge($"request body larger than {limit} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public static IResult Reply<T>(T value, JsonTypeInfo<T> type) => TypedResults.Json(value, type);

    /// <summary>The empty object reply.</summary>
    public static IResult Empty() => TypedResults.Content("{}", "application/json");

    internal static ProtocolJson Protocol => ProtocolJson.Default;
}
