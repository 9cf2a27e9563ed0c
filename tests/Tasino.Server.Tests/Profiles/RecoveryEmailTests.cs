/*
 * Checks the recovery e-mail calls from the outside: a player asks for a code, the test reads it
 * from the mail outbox file, and the code is then spent to set an address or to change to the
 * account that owns it. SendCodeAsync and CheckAsync wrap the two calls, and the tests compare the
 * reply words, error codes and stored account. Sends are limited by time, so tests move the shared
 * clock by 31 seconds between sends that would otherwise fall within the 30 second wait.
 */
using System.Net;
using Tasino.Protocol.Api;
using Tasino.Server.Profiles;

namespace Tasino.Server.Tests.Profiles;

[Collection(ProfilesServer.Name)]
public sealed class RecoveryEmailTests(ProfilesFixture fx)
{
    /// <summary>
    /// Twelve hex digits of a new GUID keep addresses apart in the shared database. The result is
    /// all lower case, which the comparison with the stored address relies on.
    /// </summary>
    private static string NewAddress() => "player." + Guid.NewGuid().ToString("N")[..12] + "@example.org";

    private async Task<string> SendCodeAsync(ApiClient client, string address)
    {
        Assert.Equal("\"true\"", await fx.RpcPayloadAsync(client, "sendEmailTokenRpc", address));
        // The outbox is searched for the lower-case form, so a caller may pass capitals and still
        // find the code.
        return fx.LastCodeFor(address.ToLowerInvariant());
    }

    private Task<string> CheckAsync(ApiClient client, string code, string act) => fx.RpcPayloadAsync(client, "checkEmailTokenRpc", code + "," + act);

    /// <summary>
    /// Gives a well-formed code that differs from the real one: 000000 becomes 000001, and any
    /// other code becomes 000000.
    /// </summary>
    private static string Wrong(string code) => code == "000000" ? "000001" : "000000";

    [Fact]
    public async Task An_address_set_by_its_code_moves_another_device_to_that_account_and_ends_the_old_session()
    {
        var (a, aId) = await fx.NewUserAsync();
        var address = NewAddress();
        var code = await SendCodeAsync(a, address.ToUpperInvariant());

        // A wrong guess comes first, to show that it does not use up the code that is then
        // accepted.
        Assert.Equal(CheckEmailTokenRpc.WrongPassword, await CheckAsync(a, Wrong(code), "set"));
        Assert.Equal(CheckEmailTokenRpc.EmailSet, await CheckAsync(a, code, "set"));
        Assert.Equal(address, (await fx.AccountAsync(a)).Email);
        // Only the owner may read or write the outbox, since it holds live codes. Unix file modes
        // cannot be read on Windows, so the check is left out there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(fx.MailOutbox));

        var cDevice = ApiClient.NewDeviceId();
        using var c = fx.Client();
        await c.LoginAsync(cDevice);
        var cId = (await fx.AccountAsync(c)).User.Id;
        // Kept from before the change, to prove afterwards that the old session cannot be
        // refreshed.
        var oldRefresh = c.Session!.RefreshToken;
        // The socket has to be open before the account changes, or there would be no connection to
        // see closed.
        await using var socket = await fx.OnlineAsync(c.Token!);
        // The first player's send started the wait for this address, and it holds for the second
        // player too.
        fx.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(CheckEmailTokenRpc.AccountChanged, await CheckAsync(c, await SendCodeAsync(c, address), "change"));

        await socket.WaitClosedAsync();
        (await c.SendAsync(HttpMethod.Get, "/v2/account")).AssertError(HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated);
        Assert.NotEqual(HttpStatusCode.OK, (await c.SendAsync(HttpMethod.Post, "/v2/account/session/refresh",
            $$"""{"token":"{{oldRefresh}}"}""", basic: true)).Status);
        // The same device id now signs in to the first player's account.
        await c.LoginAsync(cDevice);
        Assert.Equal(aId, (await fx.AccountAsync(c)).User.Id);
        // Without this the test would pass even if both clients had shared one account from the
        // start.
        Assert.NotEqual(aId, cId);
    }

    [Fact]
    public async Task The_reply_words_name_whose_address_it_is()
    {
        var (a, _) = await fx.NewUserAsync();
        var (b, _) = await fx.NewUserAsync();
        var address = NewAddress();
        Assert.Equal(CheckEmailTokenRpc.EmailSet, await CheckAsync(a, await SendCodeAsync(a, address), "set"));
        fx.Clock.Advance(TimeSpan.FromSeconds(31));

        // The owner gets one word for setting the address again and another for changing to the
        // account already in use.
        Assert.Equal(CheckEmailTokenRpc.EmailIsYours, await CheckAsync(a, await SendCodeAsync(a, address), "set"));
        fx.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(CheckEmailTokenRpc.EmailIsYourAccount, await CheckAsync(a, await SendCodeAsync(a, address), "change"));
        fx.Clock.Advance(TimeSpan.FromSeconds(31));
        Assert.Equal(CheckEmailTokenRpc.EmailUsed, await CheckAsync(b, await SendCodeAsync(b, address), "set"));
        fx.Clock.Advance(TimeSpan.FromSeconds(31));
        // Changing needs an address that some account holds, and this one is new.
        Assert.Equal(CheckEmailTokenRpc.EmailNotExist, await CheckAsync(b, await SendCodeAsync(b, NewAddress()), "change"));
        // A used code is gone.
        (await b.RpcAsync("checkEmailTokenRpc", "123456,set")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition);
    }

    [Fact]
    public async Task Five_wrong_codes_or_ten_minutes_kill_a_code()
    {
        var (a, _) = await fx.NewUserAsync();
        var code = await SendCodeAsync(a, NewAddress());
        // Five wrong guesses spend the code, so the right one is then refused as if no code were
        // waiting.
        for (var i = 0; i < 5; i++)
            Assert.Equal(CheckEmailTokenRpc.WrongPassword, await CheckAsync(a, Wrong(code), "set"));
        (await a.RpcAsync("checkEmailTokenRpc", code + ",set")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition);

        fx.Clock.Advance(TimeSpan.FromSeconds(31));
        var late = await SendCodeAsync(a, NewAddress());
        // Exactly ten minutes is already too late; the limit itself is not part of the code's
        // life.
        fx.Clock.Advance(TimeSpan.FromMinutes(10));
        (await a.RpcAsync("checkEmailTokenRpc", late + ",set")).AssertError(HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition);
        Assert.Null((await fx.AccountAsync(a)).Email);
    }

    [Fact]
    public async Task Codes_go_out_once_in_30_seconds_and_five_times_an_hour_per_player_and_per_address()
    {
        var (a, _) = await fx.NewUserAsync();
        var (b, _) = await fx.NewUserAsync();
        var address = NewAddress();
        await SendCodeAsync(a, address);
        (await a.RpcAsync("sendEmailTokenRpc", NewAddress())).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.ResourceExhausted);
        (await b.RpcAsync("sendEmailTokenRpc", address)).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.ResourceExhausted);
        // With the send above this makes five within about two minutes, each past the 30 second
        // wait.
        for (var i = 0; i < 4; i++)
        {
            fx.Clock.Advance(TimeSpan.FromSeconds(31));
            await SendCodeAsync(a, address);
        }
        // The short wait is over again, so the refusals below can only come from the hourly limit,
        // once for the player and once for the address.
        fx.Clock.Advance(TimeSpan.FromSeconds(31));

        (await a.RpcAsync("sendEmailTokenRpc", NewAddress())).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.ResourceExhausted);
        (await b.RpcAsync("sendEmailTokenRpc", address)).AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.ResourceExhausted);
        // The other player was refused just before, yet may write to a new address at once: a
        // refused send does not start a wait.
        await SendCodeAsync(b, NewAddress());
        // The latest of the five sends is now 31 seconds more than an hour old, so none of them
        // counts any more.
        fx.Clock.Advance(TimeSpan.FromHours(1));
        await SendCodeAsync(a, address);
    }

    /// <summary>
    /// The payloads cover malformed or empty addresses, a missing action, an unknown action and an
    /// empty code. They are answered as invalid arguments, unlike a readable code that is no longer
    /// valid, which is a failed precondition.
    /// </summary>
    [Theory]
    [InlineData("sendEmailTokenRpc", "not an address")]
    [InlineData("sendEmailTokenRpc", "a@b.c")]
    [InlineData("sendEmailTokenRpc", "")]
    [InlineData("checkEmailTokenRpc", "123456")]
    [InlineData("checkEmailTokenRpc", "123456,steal")]
    [InlineData("checkEmailTokenRpc", ",set")]
    public async Task A_call_the_server_cannot_read_is_refused_and_changes_nothing(string id, string payload)
    {
        var (a, _) = await fx.NewUserAsync();
        var before = await fx.DatabaseDigestAsync();

        (await a.RpcAsync(id, payload)).AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument);

        Assert.True(before == await fx.DatabaseDigestAsync(), $"{id} {payload}: the database changed");
    }
}
