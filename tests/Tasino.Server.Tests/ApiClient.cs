/*
 * Wraps HttpClient for the server tests: requests are built as JSON, sent with the right
 * authorization, and returned as a Reply holding status, body text and date. LoginAsync stores the
 * session token, which later calls send as a bearer token. The typed helpers all go through
 * SendAsync and SendRawAsync, and Reply turns a body into a typed value or checks it as an error.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tasino.Protocol;
using Tasino.Protocol.Api;

namespace Tasino.Server.Tests;

/// <summary>A thin HTTP client of the wire protocol for tests.</summary>
public sealed class ApiClient(Uri baseAddress, string serverKey) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Tests may replace it to act under another token, or set it to null to send no authorization
    /// header.
    /// </summary>
    public string? Token { get; set; }
    public SessionReply? Session { get; private set; }
    public ProtocolJson Json => ProtocolJson.Default;

    /// <summary>
    /// A new GUID each time, so logins without a given id do not share a device.
    /// </summary>
    public static string NewDeviceId() => "test-device-" + Guid.NewGuid().ToString("N");

    public async Task<SessionReply> LoginAsync(string? deviceId = null, bool create = true)
    {
        // Uses the server key because there is no session yet. A reply other than 200 fails the
        // test in ReadAsync, before Session and Token are replaced.
        var reply = await SendAsync(HttpMethod.Post, $"/v2/account/authenticate/device?create={(create ? "true" : "false")}",
            JsonSerializer.Serialize(new AuthenticateDeviceRequest { Id = deviceId ?? NewDeviceId() }, Json.AuthenticateDeviceRequest), basic: true);
        Session = await reply.ReadAsync(Json.SessionReply);
        Token = Session.Token;
        return Session;
    }

    public Task<Reply> SendAsync(HttpMethod method, string path, string? body = null, bool basic = false, string? key = null) =>
        SendRawAsync(method, path, body is null ? null : Encoding.UTF8.GetBytes(body), basic, key);

    /// <summary>
    /// Takes bytes so that a test can send a body that is not valid text or JSON.
    /// </summary>
    public async Task<Reply> SendRawAsync(HttpMethod method, string path, byte[]? body, bool basic = false, string? key = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        // Basic wins over a stored token. The key is the user name and the password is empty,
        // hence the trailing colon; a key passed by the caller replaces the server key.
        if (basic)
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes((key ?? serverKey) + ":")));
        else if (Token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        using var response = await _http.SendAsync(request);
        // Error statuses do not throw here; they are carried in the Reply for the test to judge.
        // The body is read in full before the response is disposed.
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Date);
    }

    public async Task<T> GetAsync<T>(string path, JsonTypeInfo<T> type) => await (await SendAsync(HttpMethod.Get, path)).ReadAsync(type);

    /// <summary>
    /// Returns the raw Reply, so refused calls can be examined too.
    /// </summary>
    public async Task<Reply> RpcAsync(string id, string payload) =>
        await SendAsync(HttpMethod.Post, "/v2/rpc/" + id, JsonSerializer.Serialize(new RpcCall { Payload = payload }, Json.RpcCall));

    public Task<Reply> WriteAsync(params WriteStorageObject[] objects) =>
        SendAsync(HttpMethod.Put, "/v2/storage", JsonSerializer.Serialize(new WriteStorageRequest { Objects = objects }, Json.WriteStorageRequest));

    public async Task<IReadOnlyList<ApiStorageObject>> ReadAsync(params StorageObjectId[] ids) =>
        (await (await SendAsync(HttpMethod.Post, "/v2/storage", JsonSerializer.Serialize(new ReadStorageRequest { ObjectIds = ids }, Json.ReadStorageRequest)))
            .ReadAsync(Json.StorageObjectsReply)).Objects;

    public void Dispose() => _http.Dispose();
}

public sealed record Reply(HttpStatusCode Status, string Body, DateTimeOffset? Date)
{
    /// <summary>
    /// Does not look at the status, which lets Error reuse it for failed replies.
    /// </summary>
    public T ReadAs<T>(JsonTypeInfo<T> type) => JsonSerializer.Deserialize(Body, type)!;

    /// <summary>
    /// Runs synchronously, so a wrong status throws at the call itself; the body goes into the
    /// message to show the server's reason.
    /// </summary>
    public Task<T> ReadAsync<T>(JsonTypeInfo<T> type)
    {
        Assert.True(Status == HttpStatusCode.OK, $"expected 200, got {(int)Status}: {Body}");
        return Task.FromResult(ReadAs(type));
    }

    public ErrorReply Error()
    {
        Assert.NotEqual(HttpStatusCode.OK, Status);
        return ReadAs(ProtocolJson.Default.ErrorReply);
    }

    /// <summary>
    /// Checks the status first so that a mismatch prints the body, then requires the error code and
    /// a message that is not blank.
    /// </summary>
    public void AssertError(HttpStatusCode status, int code)
    {
        Assert.True(Status == status, $"expected {(int)status}, got {(int)Status}: {Body}");
        var error = Error();
        Assert.Equal(code, error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }
}
