/*
 * Calls the procedures that hand the app its settings and profile strips, and checks the replies
 * against the server's own constants, pages, match code and database. Most calls go through
 * CallAsync, which signs in a new user and unpacks a reply whose values are themselves JSON texts.
 * The server and its data directory come from a fixture shared by the test collection, so a test
 * that writes a settings file there must delete it again. Rows for the strips are written straight
 * into the database, past the upload and payment rules.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Cronos;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tasino.Protocol;
using Tasino.Server.Data;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Procedures;
using Tasino.Server.Tests.Matches;

namespace Tasino.Server.Tests.Procedures;

[Collection(ProceduresServer.Name)]
public sealed partial class SystemDataTests(ProceduresFixture fx)
{
    /// <summary>
    /// The exact set of top-level keys in the getSystemData reply. Both sides are sorted before
    /// comparing, so their order is free, but a missing or additional key fails.
    /// </summary>
    private static readonly string[] SystemKeys = ["messages", "winners", "productIDs", "avatars", "newProfiles", "hotProfiles", "profilesInfo"];

    /// <summary>The reply's map of texts, each parsed as the JSON text it holds.</summary>
    private async Task<Dictionary<string, JsonNode>> CallAsync(string id)
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            var reply = JsonNode.Parse(await fx.RpcPayloadAsync(client, id, "{}"))!.AsObject();
            // Two parses are needed: the payload is an object whose values are strings, and each
            // string holds a JSON document. A value sent as a plain object would fail at the cast.
            return reply.ToDictionary(p => p.Key, p => JsonNode.Parse((string)p.Value!)!);
        }
    }

    /// <summary>
    /// A Uri without a path prints a trailing slash; trimming it keeps addresses such as Base +
    /// "/help/" from getting two.
    /// </summary>
    private string Base => fx.Server.BaseAddress.ToString().TrimEnd('/');

    [Fact]
    public async Task System_data_carries_every_key_with_defaults_the_app_can_run_on()
    {
        var data = await CallAsync("getSystemData");
        Assert.Equal(SystemKeys.Order(), data.Keys.Order());
        var messages = data["messages"];

        Assert.Equal(AppRelease.VersionCode, (int)messages["UPDATE"]!["optional"]!);
        Assert.Equal(AppRelease.VersionCode, (int)messages["UPDATE"]!["unoptional"]!);
        var cron = CronExpression.Parse((string)messages["CRON"]!);
        var weekStart = LeaderboardPeriods.StartOf(LeaderboardReset.Weekly, 0, new LeaderboardOptions());
        // GetNextOccurrence leaves out its starting instant, so from one week's start it must give
        // the next one, 7 * 86,400,000 = 604,800,000 ms later. This ties the schedule sent to the
        // app to the weekly leaderboard reset. Cronos accepts only UTC times here, hence
        // UtcDateTime.
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(weekStart + 7 * 86_400_000L).UtcDateTime,
            cron.GetNextOccurrence(DateTimeOffset.FromUnixTimeMilliseconds(weekStart).UtcDateTime));
        Assert.Equal(5, (int)messages["banner"]![0]!);
        Assert.Equal(1, (int)messages["ML"]!);
        Assert.Equal(8, messages["LIMIT"]!.AsArray().Count);
        Assert.Equal(0, (int)messages["Session"]!);
        foreach (var list in new[] { "BANNER", "LUDO", "ADLISTINTER", "ADLISTNATIVE", "ADLISTBANNER", "ADLISTAVATAR", "ADLISTVIDEO", "ADLISTHTML", "OAD" })
            Assert.NotEmpty(messages[list]!.AsArray());
        Assert.Equal(14, messages["HELP"]!.AsObject().Count);

        Assert.NotEmpty(data["avatars"].AsObject());
        // The price shown to the app must equal the one the fixture's tests expect to be charged.
        Assert.Equal(ProceduresFixture.NamePrice, (long)data["productIDs"]["otherIDs"]!["name"]!);
        // no reset has run yet: only the reward rules, which are always there
        Assert.Equal(["Rules"], data["winners"].AsObject().Select(p => p.Key));
        Assert.Equal(10, (long)data["winners"]["Rules"]!["P"]!["moveUp"]!);
    }

    [Fact]
    public async Task Help_addresses_point_at_pages_this_server_serves()
    {
        var help = (await CallAsync("getSystemData"))["messages"]["HELP"]!.AsObject();
        // A plain client without a session token, so the pages have to open for someone who is not
        // signed in.
        using var http = new HttpClient();
        foreach (var (topic, address) in help)
        {
            Assert.StartsWith(Base + "/help/", (string)address!);
            var page = await http.GetAsync((string)address!);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Contains("dir=\"rtl\"", await page.Content.ReadAsStringAsync());
        }
        // An unknown topic must give 404; otherwise the 200 replies above could come from one
        // catch-all page.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(Base + "/help/nothing")).StatusCode);
    }

    [Fact]
    public async Task The_picture_setting_names_only_the_public_address_and_suffix()
    {
        var ftp = (await CallAsync("getSystemData"))["messages"]["FTP"]!.AsArray().Select(e => (string)e!).ToArray();
        // The app reads this array by position, so the length is fixed and the entries with
        // nothing to tell stay as empty strings instead of being left out.
        Assert.Equal(9, ftp.Length);
        Assert.All(new[] { ftp[1], ftp[2], ftp[3], ftp[4], ftp[7] }, Assert.Empty); // no host, user name, password or folder
        Assert.Equal(Base + "/pictures/", ftp[5]);
        Assert.Equal(".jpg", ftp[6]);
        Assert.Equal(Base + "/pictures/", ftp[8]);
    }

    [Fact]
    public async Task The_heart_reset_price_served_to_the_board_is_the_one_a_match_charges()
    {
        var served = (long)(await CallAsync("getSystemData"))["productIDs"]["ludo"]!["help"]!["reset"]!;
        Assert.Equal(ProceduresFixture.HeartResetPrice, served);

        // The handler is resolved by its match kind and driven directly with a fake context, so
        // the frames it sends can be read without a socket.
        var handler = fx.Server.Services.GetRequiredKeyedService<IMatchHandler>(LudoMatchHandler.Kind);
        var match = new FakeMatchContext(2, LudoMatchHandler.Kind) { Parameters = new Dictionary<string, string> { ["players"] = "2", ["public"] = "false" } };
        await handler.InitAsync(match);
        foreach (var name in new[] { "ana", "bob" })
            await handler.JoinedAsync(match, match.Add(name));

        // The last state frame is the one sent after both players joined. Its data is UTF-8 JSON
        // whose "State" is again a JSON text, hence the two parses.
        var start = match.Frames.Last(f => f.OpCode == MatchOpCodes.State);
        var board = JsonNode.Parse((string)JsonNode.Parse(Encoding.UTF8.GetString(start.Data!))!["State"]!)!;
        Assert.Equal(served, (long)board["help"]![3]!);
    }

    [Fact]
    public async Task An_operators_file_replaces_single_settings_and_a_broken_one_changes_nothing()
    {
        // The file lies in the directory of the shared server, so the finally block must remove it
        // even after a failed assertion, or later tests would read changed settings.
        var path = Path.Combine(fx.DataDirectory, SystemData.RemoteSettingsFile);
        try
        {
            // Written while the server runs: the next call must already show it, without a
            // restart.
            File.WriteAllText(path, """{ "MESSAGE": "سلام", "Session": 1 }""");
            var messages = (await CallAsync("getSystemData"))["messages"];
            Assert.Equal(("سلام", 1), ((string)messages["MESSAGE"]!, (int)messages["Session"]!));
            // "ML" is not in the file and keeps its default.
            Assert.Equal(1, (int)messages["ML"]!);

            File.WriteAllText(path, "{ not json");
            // The valid file had set 1, so 0 shows that a broken file brings back the default and
            // not the last good value.
            Assert.Equal(0, (int)(await CallAsync("getSystemData"))["messages"]["Session"]!);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task Profile_strips_come_from_the_users_newest_with_a_picture_hot_while_hot_and_no_banned_one()
    {
        var ids = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            var (client, id) = await fx.NewUserAsync();
            client.Dispose();
            ids.Add(id);
        }
        // Four roles: one with a picture, one hot without a picture, one banned with a picture,
        // and one with neither.
        var (pictured, hot, banned, plain) = (ids[0], ids[1], ids[2], ids[3]);
        // This test uses the real time. The hot period ends 60,000 ms later, which leaves room for
        // the calls below to run while it lasts.
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using (var connection = await fx.Service<IDatabase>().OpenAsync())
        {
            // The banned user gets a picture as well, so that only the ban can explain the absence
            // from the strip; for the plain user it is the missing picture.
            await connection.ExecuteAsync("UPDATE users SET avatar_url = 'p1*FTP' WHERE id IN (@pictured, @banned)", new { pictured, banned });
            await connection.ExecuteAsync("UPDATE users SET banned = 1 WHERE id = @banned", new { banned });
            await connection.ExecuteAsync("UPDATE users SET metadata = @m WHERE id = @hot",
                new { hot, m = new JsonObject { ["S"] = 0, [ProfileStrips.HotUntilKey] = now + 60_000 }.ToJsonString() });
        }

        // Both procedures must carry the same strips.
        foreach (var id in new[] { "getSystemData", "getProfilesData" })
        {
            var data = await CallAsync(id);
            var newest = data["newProfiles"]["newProfiles"]!.AsArray().Select(e => (string)e!).ToList();
            Assert.Contains(pictured, newest);
            Assert.DoesNotContain(banned, newest);
            Assert.DoesNotContain(plain, newest);
            // The value stored under a user's id is the time in Unix milliseconds at which the hot
            // period ends.
            Assert.Equal(now + 60_000, (long)data["hotProfiles"][hot]!);
            // The indexer gives null for an absent key, so this means the pictured user is not
            // listed as hot.
            Assert.Null(data["hotProfiles"][pictured]);
            Assert.Equal("p1*FTP", (string)data["profilesInfo"][pictured]!["A"]!);
            Assert.NotNull(data["profilesInfo"][hot]);
        }
    }

    [Fact]
    public async Task Dates_from_the_server_carry_their_zone()
    {
        var (client, _) = await fx.NewUserAsync();
        using (client)
        {
            // The raw body is searched, because parsing into a typed reply would lose whether the
            // text carried a zone.
            var account = (await client.SendAsync(HttpMethod.Get, "/v2/account")).Body;
            var dates = DateText().Matches(account).Select(m => m.Groups[1].Value).ToList();
            // Assert.All passes on an empty list, so without this check a pattern that matched
            // nothing would go unnoticed.
            Assert.NotEmpty(dates);
            // Accepts a closing "Z" or an offset such as "+03:30"; a time that ends with its
            // seconds fails.
            Assert.All(dates, d => Assert.Matches(@"(Z|[+-]\d\d:\d\d)$", d));
        }
    }

    /// <summary>
    /// Group 1 is the date text. The pattern allows no space around the colon, so it relies on the
    /// server writing compact JSON.
    /// </summary>
    [GeneratedRegex("\"(?:create|update)_time\":\"([^\"]+)\"")]
    private static partial Regex DateText();
}
