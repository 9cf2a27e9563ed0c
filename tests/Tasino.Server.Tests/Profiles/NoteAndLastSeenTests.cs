/*
 * Tests two things one player can do towards another: send a friend a note and ask when someone
 * was last seen. FriendsAsync prepares recipient A and VIP sender B, and the fixture's clock is
 * moved by hand to cross the daily limit. Refusals are checked by comparing a digest of the
 * database before and after the call, so a stray row or charge would show. Everything that
 * prepares a refusal therefore has to happen before the first digest is taken.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Procedures;
using Tasino.Server.Profiles;
using Tasino.Server.Storage;

namespace Tasino.Server.Tests.Profiles;

[Collection(ProfilesServer.Name)]
public sealed class NoteAndLastSeenTests(ProfilesFixture fx)
{
    /// <summary>
    /// "T" is always written: "CHANGE" asks to send again before the day is over, and otherwise it
    /// is a JSON null.
    /// </summary>
    private static string Note(string to, string text, bool again = false) =>
        new JsonObject { ["ID"] = to, ["M"] = text, ["T"] = again ? "CHANGE" : null }.ToJsonString();

    /// <summary>
    /// A receives and B sends. VIP is set on B alone, since the sender is the one who needs it, and
    /// it runs for 7 days so that the clock can be advanced past a day without ending it.
    /// </summary>
    private async Task<(ApiClient A, string AId, ApiClient B, string BId)> FriendsAsync()
    {
        var (a, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        await fx.SetVipUntilAsync(bId, fx.Clock.GetUtcNow().AddDays(7));
        await fx.BefriendAsync(aId, bId);
        return (a, aId, b, bId);
    }

    /// <summary>
    /// Keeps only notifications with the note code, so others that the account holds do not disturb
    /// the counts.
    /// </summary>
    private async Task<List<ApiNotification>> NotesOfAsync(ApiClient client) =>
        [.. (await client.GetAsync("/v2/notification?limit=100", client.Json.NotificationListReply)).Notifications
            .Where(n => n.Code == NotificationCodes.UserMessage)];

    [Fact]
    public async Task A_vip_friends_note_is_stored_and_pushed_once_a_day_and_sent_again_early_only_for_gems()
    {
        var (a, aId, b, bId) = await FriendsAsync();
        // A is online before the note is sent; a socket opened later could miss the push.
        await using var socket = await fx.OnlineAsync(a.Token!);
        var gems = (await fx.WalletAsync(bId))["gem"];

        // The text has spaces at both ends, and the push is compared below with the trimmed text.
        var first = JsonNode.Parse(await fx.RpcPayloadAsync(b, "sendUserMessage", Note(aId, "  فردا ساعت ۸ بازی کنیم؟ ")))!;
        var pushed = (await socket.WaitForAsync(e => e.Notifications?.Notifications.Any(n => n.Code == NotificationCodes.UserMessage) == true, "A's note"))
            .Notifications!.Notifications.Single();
        // A second note on the same day, without "CHANGE". It is answered with a normal reply, not
        // an error, but nothing may be stored or charged.
        var soon = JsonNode.Parse(await fx.RpcPayloadAsync(b, "sendUserMessage", Note(aId, "another one")))!;

        Assert.Equal(SendUserMessageRpc.Sent, (string)first["M"]!);
        // Exact equality works because the fixture's clock stands still until Advance is called.
        Assert.Equal(fx.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), (string)first["T"]!);
        Assert.Equal((bId, "فردا ساعت ۸ بازی کنیم؟"), (pushed.SenderId, (string)JsonNode.Parse(pushed.Content)!["M"]!));
        Assert.Contains("24", (string)soon["M"]!, StringComparison.Ordinal);
        // The refused second note reports the time of the first, the one the waiting period counts
        // from.
        Assert.Equal((string)first["T"]!, (string)soon["T"]!);
        Assert.Single(await NotesOfAsync(a));
        Assert.Equal(gems, (await fx.WalletAsync(bId))["gem"]);

        // One hour is well inside the 24, so "CHANGE" has to be paid for here.
        fx.Clock.Advance(TimeSpan.FromHours(1));
        var paid = JsonNode.Parse(await fx.RpcPayloadAsync(b, "sendUserMessage", Note(aId, "changed my mind", again: true)))!;
        Assert.Equal(SendUserMessageRpc.Sent, (string)paid["M"]!);
        Assert.Equal(gems - ProfilesFixture.NoteAgainGems, (await fx.WalletAsync(bId))["gem"]);
        Assert.Equal(2, (await NotesOfAsync(a)).Count);

        // A day after the last note, "CHANGE" costs nothing.
        fx.Clock.Advance(TimeSpan.FromHours(24));
        // The clock is now 25 hours past the first note and exactly 24 past the paid one, so the
        // boundary itself already counts as a new day and the gems stay as they were.
        Assert.Equal(SendUserMessageRpc.Sent, (string)JsonNode.Parse(await fx.RpcPayloadAsync(b, "sendUserMessage", Note(aId, "next day", again: true)))!["M"]!);
        Assert.Equal(gems - ProfilesFixture.NoteAgainGems, (await fx.WalletAsync(bId))["gem"]);
    }

    /// <summary>
    /// The case name drives the test: the recipient, the text and ArrangeAsync all switch on it. A
    /// name changed here but not there would fall through to the default and send a note that is
    /// not refused for the intended reason.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, int> RefusedNotes => new()
    {
        { "no friend", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a request not yet answered", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "no VIP", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "no verified mobile", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "the placeholder name", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "below the level gate", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a chat limit", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "101 characters", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "only spaces", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "an unknown recipient", HttpStatusCode.NotFound, ErrorCodes.NotFound },
        { "CHANGE short of gems", HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
    };

    [Theory]
    [MemberData(nameof(RefusedNotes))]
    public async Task A_refused_note_stores_nothing_and_charges_nothing(string @case, HttpStatusCode status, int code)
    {
        var (_, aId, b, bId) = await FriendsAsync();
        // Cyrus has a complete profile, so a refusal can only come from the missing friendship.
        var (_, cId) = await fx.CompleteUserAsync("Cyrus");
        var to = @case switch { "no friend" or "a request not yet answered" => cId, "an unknown recipient" => "no-such-player", _ => aId };
        var text = @case switch { "101 characters" => new string('ق', 101), "only spaces" => "    ", _ => "قرار" };
        await ArrangeAsync(@case, b, bId, aId, cId);
        // Taken after the arranging, which itself writes to the database; in the "CHANGE" case it
        // even sends a note.
        var before = await fx.DatabaseDigestAsync();

        (await b.RpcAsync("sendUserMessage", Note(to, text, again: @case.StartsWith("CHANGE", StringComparison.Ordinal)))).AssertError(status, code);

        Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
    }

    /// <summary>
    /// Puts the sender into the state that the case names. "no friend", "101 characters", "only
    /// spaces" and "an unknown recipient" have no branch, because their recipient or text is reason
    /// enough for the refusal.
    /// </summary>
    private async Task ArrangeAsync(string @case, ApiClient b, string bId, string aId, string cId)
    {
        switch (@case)
        {
            case "a request not yet answered":
                // Only B asks; without an answer from Cyrus the two are not yet friends.
                await fx.Service<Tasino.Server.Social.FriendStore>().AddAsync(bId, [cId]);
                break;
            case "no VIP":
                // Ends the VIP period a minute ago by the fixture's clock, replacing the 7 days
                // given by FriendsAsync.
                await fx.SetVipUntilAsync(bId, fx.Clock.GetUtcNow().AddMinutes(-1));
                break;
            case "no verified mobile":
                await fx.ClearMobileAsync(bId);
                break;
            case "the placeholder name":
                // Written by SQL, so the name gets into the row without passing the rename rules.
                await fx.Service<Tasino.Server.Data.IDatabase>().InTransactionAsync(async (c, tx) =>
                    await Dapper.SqlMapper.ExecuteAsync(c, "UPDATE users SET display_name = 'کاربر12345' WHERE id = @bId", new { bId }, tx));
                break;
            case "below the level gate":
                await fx.Service<Tasino.Server.Accounts.AccountService>().UpdateMetadataAsync(bId, m => m["S"] = 0);
                break;
            case "a chat limit":
                await fx.LimitForAnHourAsync(bId, "chat");
                break;
            case "CHANGE short of gems":
                // The first note is free and uses up the day, so the one under test has to be paid
                // for. The gems are then taken away, which leaves the price as the only obstacle.
                await fx.RpcPayloadAsync(b, "sendUserMessage", Note(aId, "the first"));
                await fx.TakeAllAsync(bId, "gem");
                break;
        }
    }

    [Fact]
    public async Task The_precise_last_seen_costs_the_server_price_whatever_price_is_stated_and_tells_of_an_open_game()
    {
        // The two are neither made friends nor given VIP: asking for the last-seen time needs
        // neither.
        var (a, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        var gems = (await fx.WalletAsync(bId))["gem"];
        Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(a, "mainRPC", """{"LastView":1,"Price":0}"""));
        var seen = fx.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Separates the time A was seen from the time of B's question, so a reply with the current
        // time would fail.
        fx.Clock.Advance(TimeSpan.FromMinutes(5));

        var idle = JsonNode.Parse(await fx.RpcPayloadAsync(b, "mainRPC", $$"""{"LastUserView":"{{aId}}","Price":0}"""))!;
        // A's game runs: the match exists and A's "Match"/"GameID" names it, as its start writes.
        var game = await fx.RpcPayloadAsync(a, "JoinOrCreateLudoMatchRpc", """{"public":false,"label":"PrivateSolo","modern":false,"team":false,"players":2}""");
        await MatchStorage.WriteAsync(fx.Service<StorageService>(), aId, MatchStorage.GameKey, game);
        var playing = JsonNode.Parse(await fx.RpcPayloadAsync(b, "mainRPC", $$"""{"LastUserView":"{{aId}}","Price":999}"""))!;
        // A random id names no running match. The stored key alone must not count as an open game,
        // so "game" goes back to 0.
        await MatchStorage.WriteAsync(fx.Service<StorageService>(), aId, MatchStorage.GameKey, Guid.NewGuid().ToString());
        var gone = JsonNode.Parse(await fx.RpcPayloadAsync(b, "mainRPC", $$"""{"LastUserView":"{{aId}}","Price":0}"""))!;

        Assert.Equal((seen, 0), ((long)idle["time"]!, (int)idle["game"]!));
        Assert.Equal((seen, 1), ((long)playing["time"]!, (int)playing["game"]!));
        Assert.Equal(0, (int)gone["game"]!);
        // Three inquiries with stated prices of 0, 999 and 0 cost the server's price each time,
        // also when no game is found.
        Assert.Equal(gems - 3 * ProfilesFixture.LastViewGems, (await fx.WalletAsync(bId))["gem"]);

        await fx.TakeAllAsync(bId, "gem");
        // Covers both refusals that follow. B has no gems left, yet the unknown player is reported
        // as not found and not as a failed payment.
        var before = await fx.DatabaseDigestAsync();
        (await b.RpcAsync("mainRPC", $$"""{"LastUserView":"{{aId}}","Price":0}""")).AssertError(HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition);
        (await b.RpcAsync("mainRPC", """{"LastUserView":"no-such-player","Price":0}""")).AssertError(HttpStatusCode.NotFound, ErrorCodes.NotFound);
        Assert.True(before == await fx.DatabaseDigestAsync(), "a refused inquiry changed the database");
    }
}
