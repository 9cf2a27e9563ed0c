/*
 * Tests remote procedure calls from request to reply on a server with a small call budget. The
 * fixture registers four handlers that echo, refuse, read JSON or fail halfway through a
 * transaction, next to those the server brings itself. The tests log a client in, call a procedure
 * by its id, and compare the reply or error with the expected outcome. Failed calls must also
 * leave the database digest as it was.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Rpc;

public sealed class RpcServerFixture : ServerFixture
{
    /// <summary>
    /// Shared with the budget test, which sends twice this number of calls.
    /// </summary>
    public const int Burst = 6;

    /// <summary>
    /// Replaces the base settings with a budget of six calls that refills by one each second, small
    /// enough to exhaust within one test.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:RpcRateLimit:PermitsPerSecond"] = "1",
        ["Tasino:RpcRateLimit:Burst"] = Burst.ToString(CultureInfo.InvariantCulture),
    };

    protected override void ConfigureServices(IServiceCollection services)
    {
        // Handlers are found by their Id, so these names must match the ones used in Outcomes and
        // in the budget test.
        services.AddSingleton<IRpcHandler>(new TestHandler("TestEcho", (_, payload) => Task.FromResult(payload)));
        services.AddSingleton<IRpcHandler>(new TestHandler("TestRefuse", (_, _) =>
            throw new RpcException(ErrorCodes.FailedPrecondition, "not enough coins")));
        // Malformed text makes JsonDocument.Parse throw inside the handler, and the test expects
        // this to reach the caller as an invalid argument, not as an internal error.
        services.AddSingleton<IRpcHandler>(new TestHandler("TestReadsJson", (_, payload) =>
            Task.FromResult(JsonDocument.Parse(payload).RootElement.GetProperty("n").GetInt32().ToString(CultureInfo.InvariantCulture))));
        services.AddSingleton<IRpcHandler>(new TestHandler("TestFailsAfterWriting", async (context, _) =>
        {
            var database = context.Services.GetRequiredService<IDatabase>();
            var storage = context.Services.GetRequiredService<StorageService>();
            return await database.InTransactionAsync<string>(async (_, tx) =>
            {
                // The write takes part in the transaction through tx, so the exception on the next
                // step must roll it back. Without tx the row could outlive the failure and change
                // the digest.
                await storage.WriteAsServerAsync([new ServerStorageWrite("Rpc", "half-done", context.UserId, "{}")], tx);
                throw new InvalidOperationException("secret detail");
            });
        }));
    }

    private sealed class TestHandler(string id, Func<RpcContext, string, Task<string>> handle) : IRpcHandler
    {
        public string Id => id;
        public Task<string> HandleAsync(RpcContext context, string payload) => handle(context, payload);
    }
}

public sealed class RpcTests(RpcServerFixture fixture) : IClassFixture<RpcServerFixture>
{
    [Fact]
    public async Task CheckOnlineAnswersTheServerTimeInMilliseconds()
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        // The clock is read on both sides of the call. Server and test share the machine's clock,
        // so the answer must lie between the two readings, ends included.
        var before = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
        var reply = await (await client.RpcAsync("CheckOnline", client.Token!)).ReadAsync(client.Json.RpcReply);
        var after = TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal("CheckOnline", reply.Id);
        // NumberStyles.None accepts digits alone, so a sign, a space or a separator in the payload
        // fails the test.
        var ms = long.Parse(reply.Payload, NumberStyles.None, CultureInfo.InvariantCulture);
        Assert.InRange(ms, before, after);
        // The payload must be a bare JSON number; the same digits in quotes would be a string.
        Assert.Equal(JsonValueKind.Number, JsonDocument.Parse(reply.Payload).RootElement.ValueKind);
    }

    /// <summary>
    /// Columns are procedure id, payload, HTTP status, error code and text. The text is the whole
    /// payload for a success, but only a part of the message for an error. "Missing" has no
    /// handler, and its error must name the id.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode, int, string> Outcomes => new()
    {
        { "TestEcho", "hello", HttpStatusCode.OK, 0, "hello" },
        { "TestReadsJson", "{\"n\":7}", HttpStatusCode.OK, 0, "7" },
        { "TestReadsJson", "not json", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument, "payload" },
        { "TestRefuse", "{}", HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition, "not enough coins" },
        { "TestFailsAfterWriting", "{}", HttpStatusCode.InternalServerError, ErrorCodes.Internal, "internal error" },
        { "Missing", "{}", HttpStatusCode.NotFound, ErrorCodes.NotFound, "Missing" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task ProceduresAnswerOrFailCleanly(string id, string payload, HttpStatusCode status, int code, string text)
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        // Taken after the login, because the digest covers the users, devices and sessions tables
        // that a login may change.
        var before = await fixture.DatabaseDigestAsync();
        var reply = await client.RpcAsync(id, payload);
        if (status == HttpStatusCode.OK)
        {
            Assert.Equal(text, (await reply.ReadAsync(client.Json.RpcReply)).Payload);
            return;
        }
        reply.AssertError(status, code);
        Assert.Contains(text, reply.Error().Message);
        Assert.DoesNotContain("secret detail", reply.Body);
        // For TestFailsAfterWriting this proves the rollback, since its storage row was written
        // before the exception.
        Assert.Equal(before, await fixture.DatabaseDigestAsync());
    }

    [Fact]
    public async Task CallsBeyondTheBudgetAreRefused()
    {
        using var client = fixture.Client();
        await client.LoginAsync();
        var replies = new List<Reply>();
        // Twelve calls go out one after another against six permits plus one for each second that
        // passes. How many are refused therefore depends on speed, so the test asks for at least
        // one and not for exactly six.
        for (var i = 0; i < RpcServerFixture.Burst * 2; i++)
            replies.Add(await client.RpcAsync("TestEcho", "x"));
        var refused = replies.Where(r => r.Status == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(refused);
        Assert.All(refused, r => r.AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.ResourceExhausted));

        // Another user's budget is untouched.
        using var other = fixture.Client();
        await other.LoginAsync();
        Assert.Equal(HttpStatusCode.OK, (await other.RpcAsync("TestEcho", "x")).Status);
    }
}
