/*
 * Checks setFriendCode and setSignature: which referral codes are refused, and what an accepted
 * one changes in the user record and the wallet. Refusals come as HTTP errors, so those tests call
 * RpcAsync directly, while accepted calls go through fx.CallAsync. The age of an account matters,
 * so the order in which a test signs up its players is part of its setup.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;

namespace Tasino.Server.Tests.Procedures;

[Collection(PhoneServer.Name)]
public sealed class ReferralProcedureTests(PhoneFixture fx)
{
    /// <summary>
    /// Expects the record to exist already; a player without one fails the test here.
    /// </summary>
    private async Task<JsonObject> UserDataAsync(ApiClient client) =>
        (JsonObject)JsonNode.Parse(Assert.Single(await client.ReadAsync(new StorageObjectId { Collection = "User", Key = "UserData" })).Value)!;

    private async Task<long> CoinsAsync(ApiClient client) =>
        JsonNode.Parse((await fx.AccountAsync(client)).Wallet)!["coin"]!.GetValue<long>();

    /// <summary>
    /// The first column is a case name and not an id, because accounts are made only while the test
    /// runs.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, int> Refusals => new()
    {
        { "self", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "unknown", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "newer", HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition },
        { "twice", HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition },
        { "signed", HttpStatusCode.BadRequest, ErrorCodes.FailedPrecondition },
        { "no id", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Referral_codes_the_server_refuses_change_nothing(string @case, HttpStatusCode status, int code)
    {
        // Sign-up order decides the "newer" case: a player may name an older account as referrer,
        // but not one made later.
        var (older, olderId) = await fx.NewUserAsync();
        var (me, myId) = await fx.NewUserAsync();
        var (newer, newerId) = await fx.NewUserAsync();
        using (older)
        using (me)
        using (newer)
        {
            // Uses up the one allowed referral in advance, so the valid older id sent below is
            // refused only for being the second.
            if (@case == "twice")
                await me.RpcAsync("setFriendCode", new JsonObject { ["ID"] = olderId }.ToJsonString());
            if (@case == "signed")
                await me.RpcAsync("setSignature", "");
            // "twice" and "signed" fall through to the older player's id, which would be accepted
            // without the call made before.
            var id = @case switch { "self" => myId, "unknown" => Guid.NewGuid().ToString(), "newer" => newerId, "no id" => "", _ => olderId };
            // Taken after the preparing calls, so that only the refused one is measured.
            var before = await fx.DatabaseDigestAsync();
            (await me.RpcAsync("setFriendCode", new JsonObject { ["ID"] = id }.ToJsonString())).AssertError(status, code);
            Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
        }
    }

    [Fact]
    public async Task A_referral_code_is_kept_as_the_referrer_name_and_brings_the_gift()
    {
        var (older, olderId) = await fx.NewUserAsync();
        var (me, _) = await fx.NewUserAsync();
        using (older)
        using (me)
        {
            var coins = await CoinsAsync(me);
            Assert.Equal("true", await fx.CallAsync(me, "setFriendCode", new JsonObject { ["ID"] = olderId }.ToJsonString()));
            // The request carries the referrer's id, but the record must hold the username.
            Assert.Equal((await fx.AccountAsync(older)).User.Username, (await UserDataAsync(me))["friendCode"]!.GetValue<string>());
            Assert.Equal(coins + 100, await CoinsAsync(me));
        }
    }

    [Fact]
    public async Task The_signature_is_recorded_in_the_user_record()
    {
        var (me, _) = await fx.NewUserAsync();
        using (me)
        {
            // A new player's record already has the field set to false, so the true read below
            // comes from the call.
            Assert.False((await UserDataAsync(me))["signature"]!.GetValue<bool>());
            Assert.Equal("true", await fx.CallAsync(me, "setSignature", ""));
            Assert.True((await UserDataAsync(me))["signature"]!.GetValue<bool>());
        }
    }
}
