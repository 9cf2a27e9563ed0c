/*
 * Sends requests the server must refuse and checks that each gets the right status and a readable
 * error body. The first theory goes through a logged-in client and compares a digest of the
 * database before and after, the second leaves the login out, and the third writes raw bytes to a
 * socket for requests that an ordinary HTTP client would not send as they are. The tests use a
 * shared server fixture, so each opens its own client or connection.
 */
using System.Net;
using System.Text;
using Tasino.Protocol.Api;

namespace Tasino.Server.Tests.Http;

[Collection(SharedServer.Name)]
public sealed class BadInputTests(ServerFixture fixture)
{
    /// <summary>
    /// 1,048,576 + 1 = 1,048,577 bytes. The stored value alone has this length, so the whole body
    /// is past 1 MiB whatever surrounds it.
    /// </summary>
    private const int OversizedBytes = (1 << 20) + 1;

    /// <summary>
    /// Columns are case name, method, path, body, expected status and expected error code. The body
    /// OVERSIZED is a marker that the test swaps for a large one, which keeps a megabyte of text
    /// out of the case list and the test names.
    /// </summary>
    public static TheoryData<string, string, string, string, HttpStatusCode, int> Cases => new()
    {
        { "malformed JSON to a procedure", "POST", "/v2/rpc/CheckOnline", "{\"payload\":", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "unknown procedure", "POST", "/v2/rpc/NoSuchProcedure", "{\"payload\":\"{}\"}", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "payload of the wrong type", "POST", "/v2/rpc/CheckOnline", "{\"payload\":42}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "empty body", "POST", "/v2/rpc/CheckOnline", "", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "JSON null body", "PUT", "/v2/storage", "null", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "oversized body", "PUT", "/v2/storage", "OVERSIZED", HttpStatusCode.RequestEntityTooLarge, ErrorCodes.InvalidArgument },
        { "storage objects not a list", "PUT", "/v2/storage", "{\"objects\":{\"collection\":\"a\"}}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "storage value not JSON", "PUT", "/v2/storage", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"not json\"}]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "storage value not an object", "PUT", "/v2/storage", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"[1,2]\"}]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "storage value missing", "PUT", "/v2/storage", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\"}]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "storage permission out of range", "PUT", "/v2/storage", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"{}\",\"permission_read\":7}]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "permission of the wrong type", "PUT", "/v2/storage", "{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"{}\",\"permission_read\":\"1\"}]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "empty collection name", "PUT", "/v2/storage", "{\"objects\":[{\"collection\":\"\",\"key\":\"b\",\"value\":\"{}\"}]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "null entry in a read", "POST", "/v2/storage", "{\"object_ids\":[null]}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "list limit out of range", "GET", "/v2/storage/Test?limit=1000", "", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "list limit not a number", "GET", "/v2/notification?limit=ten", "", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "bad cursor", "GET", "/v2/notification?cursor=%%%", "", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "display name with control characters", "PUT", "/v2/account", "{\"display_name\":\"a\\u0007b\"}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "account field of the wrong type", "PUT", "/v2/account", "{\"display_name\":5}", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "unknown endpoint", "GET", "/v2/nothing-here", "", HttpStatusCode.NotFound, ErrorCodes.NotFound },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task BadInputGetsAClearErrorAndChangesNothing(string name, string method, string path, string body, HttpStatusCode status, int code)
    {
        // The name serves to tell the cases apart in the test results; the discard marks it as
        // used.
        _ = name;
        using var client = fixture.Client();
        await client.LoginAsync();
        // Taken after the login, so that whatever the login writes is already part of the
        // baseline.
        var before = await fixture.DatabaseDigestAsync();
        // A GET is sent with null, meaning no body, while the empty-body case becomes a
        // zero-length array and is still sent as a body. The oversized JSON is well formed, so its
        // size is what gets it refused.
        var bytes = body == "OVERSIZED"
            ? Encoding.UTF8.GetBytes("{\"objects\":[{\"collection\":\"a\",\"key\":\"b\",\"value\":\"" + new string('x', OversizedBytes) + "\"}]}")
            : method == "GET" ? null : Encoding.UTF8.GetBytes(body);
        // Sent as raw bytes because several bodies are broken JSON and must reach the server
        // unchanged.
        var reply = await client.SendRawAsync(new HttpMethod(method), path, bytes);
        reply.AssertError(status, code);
        Assert.Equal(before, await fixture.DatabaseDigestAsync());
    }

    [Theory]
    [InlineData("GET", "/v2/account")]
    [InlineData("POST", "/v2/rpc/CheckOnline")]
    [InlineData("PUT", "/v2/storage")]
    [InlineData("GET", "/v2/notification")]
    public async Task BearerEndpointsNeedAToken(string method, string path)
    {
        using var client = fixture.Client();
        // No login has happened on this client. The other methods carry a valid JSON object, so
        // the answer cannot be put down to a malformed body.
        var reply = await client.SendAsync(new HttpMethod(method), path, method == "GET" ? null : "{}");
        reply.AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
    }

    // Kestrel refuses these before any middleware runs; they still carry the error body.
    [Theory]
    [InlineData("a long query on /v2/user", "GET /v2/user?LONG HTTP/1.1", "", 414)]
    [InlineData("a long query on DELETE /v2/notification", "DELETE /v2/notification?LONG HTTP/1.1", "", 414)]
    [InlineData("%00 in the path", "GET /v2/us%00er HTTP/1.1", "", 400)]
    [InlineData("a NUL in the Authorization header", "GET /v2/user HTTP/1.1", "Authorization: Bearer a\0b\r\n", 400)]
    public async Task RequestsRefusedBeforeTheAppStillGetTheErrorBody(string name, string requestLine, string header, int status)
    {
        _ = name;
        // Each of the 400 parts is 34 characters and 399 ampersands join them, which gives 13,999
        // characters, well over Kestrel's default request line limit of 8 KB. Lines without LONG
        // pass through unchanged.
        var line = requestLine.Replace("LONG", string.Join('&', Enumerable.Repeat("ids=" + new string('x', 30), 400)), StringComparison.Ordinal);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(fixture.Server.BaseAddress.Host, fixture.Server.BaseAddress.Port);
        var stream = tcp.GetStream();
        // Latin-1 writes one byte per character, so \0 goes out as a real zero byte. A header
        // carries its own line end and an empty one adds nothing, so the last \r\n is in both
        // cases the blank line that ends the headers.
        await stream.WriteAsync(Encoding.Latin1.GetBytes($"{line}\r\nHost: localhost\r\n{header}\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Reading to the end returns when the server closes the connection. If it kept the
        // connection open, the ten-second limit would fail the test.
        var answer = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));

        Assert.StartsWith($"HTTP/1.1 {status} ", answer, StringComparison.Ordinal);
        // The body starts four characters after the start of the blank line's \r\n\r\n. The rest
        // must be one JSON value, since the deserializer throws on trailing text.
        var body = answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..];
        var error = System.Text.Json.JsonSerializer.Deserialize(body, Tasino.Protocol.ProtocolJson.Default.ErrorReply)!;
        Assert.Equal(ErrorCodes.InvalidArgument, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }
}
