/*
 * Follows a chat picture from its HTTP upload to the WebSocket line that announces it, and checks
 * what it leaves in the gem wallet, the ledger and the pictures folder. UserAsync prepares a
 * player with an exact number of gems, SeatedInChatMatchAsync puts that player into a running
 * match, and UploadAsync sends the bytes. Tests of accepted uploads inspect the stored file; the
 * refusal test compares database digests and counts files. One server serves the whole class, so
 * each test creates its own users and match.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;
using Tasino.Server.Accounts;
using Tasino.Server.Ludo;
using Tasino.Server.Matches;
using Tasino.Server.Operators;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Chat;

/// <summary>A real server where a public chat match fills with bots at once and plays at the real pace.</summary>
public sealed class ChatServerFixture : ServerFixture
{
    /// <summary>
    /// Bots fill the seats after 50 ms and ticks are 20 ms apart, so a match with one human soon
    /// reaches the board.
    /// </summary>
    protected override IDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Tasino:Ludo:BotFillDelay"] = "00:00:00.050",
        ["Tasino:Ludo:TickInterval"] = "00:00:00.020",
    };
}

public sealed class ChatPictureUploadTests(ChatServerFixture fixture) : IClassFixture<ChatServerFixture>
{
    private static readonly byte[] Jpeg = TestPictures.Jpeg;
    private static readonly byte[] Png = TestPictures.Png;
    private const long Price = 2; // the catalog's "roomPic", in gems

    private Uri SocketAddress => new UriBuilder(fixture.Server.BaseAddress) { Scheme = "ws", Path = "/ws" }.Uri;

    private async Task<(ApiClient Client, string UserId, string UserName)> UserAsync(long gems)
    {
        var client = fixture.Client();
        await client.LoginAsync();
        var account = await client.GetAsync("/v2/account", client.Json.ApiAccount);
        var wallet = fixture.Service<WalletService>();
        var now = await wallet.GetAsync(account.User.Id);
        // ChangeAsync takes a difference, not a target: with 5 gems in the wallet and 10 wanted it
        // adds 5, with 1 wanted it takes 4 away.
        await wallet.ChangeAsync(account.User.Id, new Dictionary<string, long> { ["gem"] = gems - now.GetValueOrDefault("gem") }, "{\"reason\":\"test\"}");
        return (client, account.User.Id, account.User.Username);
    }

    /// <summary>
    /// The client must already be logged in, because its token opens the socket. The caller owns
    /// the returned socket.
    /// </summary>
    private async Task<(string MatchId, TestSocket Socket)> SeatedInChatMatchAsync(ApiClient client)
    {
        // The match is created inside the server and not through a client. It has two players,
        // which leaves one seat for a bot.
        var matchId = await fixture.Service<MatchRegistry>().CreateAsync(LudoMatchHandler.Kind, 4, parameters: new Dictionary<string, string>
        {
            [LudoMatchHandler.PlayersParameter] = "2",
            [LudoMatchHandler.PublicParameter] = "true",
            [LudoMatchHandler.ChatParameter] = "true",
        });
        var socket = await TestSocket.ConnectAsync(SocketAddress, client.Token!);
        Assert.NotNull((await socket.JoinAsync(matchId)).Match);
        // Being joined is not enough: the test goes on only when a state message reports the
        // board. The op code is tested first, so data of other kinds is not parsed as this JSON.
        await socket.WaitForAsync(e => e.MatchData is { OpCode: MatchOpCodes.State } d
            && JsonDocument.Parse(d.Data!).RootElement.GetProperty("Status").GetInt32() == LudoHostState.StatusLudo, "the board");
        return (matchId, socket);
    }

    private static Task<Reply> UploadAsync(ApiClient client, string matchId, byte[] bytes) =>
        client.SendRawAsync(HttpMethod.Post, "/v2/chat/picture/" + matchId, bytes);

    /// <summary>
    /// A wallet without a gem entry counts as zero.
    /// </summary>
    private async Task<long> GemsAsync(string userId) => (await fixture.Service<WalletService>().GetAsync(userId)).GetValueOrDefault("gem");

    private Task<long> LedgerRowsAsync(string userId) =>
        fixture.CountAsync("SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @userId", new { userId });

    private string PicturesFolder => Path.Combine(fixture.DataDirectory, FileEndpoints.PicturesFolder);

    /// <summary>
    /// A folder that does not exist counts as no pictures. The underscore keeps a longer user name
    /// with the same beginning from matching.
    /// </summary>
    private int StoredPictures(string userName) =>
        Directory.Exists(PicturesFolder) ? Directory.GetFiles(PicturesFolder, userName + "_*").Length : 0;

    [Fact]
    public async Task A_seated_player_uploads_pays_the_exact_price_and_announces_the_picture_once()
    {
        var (client, userId, userName) = await UserAsync(gems: 10);
        var (matchId, socket) = await SeatedInChatMatchAsync(client);
        await using var _ = socket;
        // Counted after the setup, so the wallet change made by UserAsync is not mistaken for the
        // payment.
        var ledger = await LedgerRowsAsync(userId);

        var reply = await UploadAsync(client, matchId, Jpeg);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var name = JsonDocument.Parse(reply.Body).RootElement.GetProperty("name").GetString()!;
        Assert.Matches(@"^[0-9]+\.jpg$", name);
        // 10 gems minus the price of 2 leaves 8, and the payment adds exactly one ledger row.
        Assert.Equal(10 - Price, await GemsAsync(userId));
        Assert.Equal(ledger + 1, await LedgerRowsAsync(userId));
        // The reply carries only the last part of the file name; user name and match id go in
        // front, here and in the served address.
        var stored = Path.Combine(PicturesFolder, $"{userName}_{matchId}_{name}");
        using (var kept = SKBitmap.Decode(await File.ReadAllBytesAsync(stored)))
            Assert.Equal((TestPictures.Width, TestPictures.Height), (kept.Width, kept.Height));
        // served where the readers build its address (the "FTP" setting's picture prefix)
        using var http = new HttpClient { BaseAddress = fixture.Server.BaseAddress };
        // This client carries no session token, so the picture is served without a login.
        using var served = await http.GetAsync(FileEndpoints.PicturesPath + $"{userName}_{matchId}_{name}");
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal("nosniff", Assert.Single(served.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal("image/jpeg", served.Content.Headers.ContentType?.MediaType);

        // The chat line is the file name as a JSON string, quotes included.
        var line = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(name));
        await socket.SendDataAsync(matchId, MatchOpCodes.Chat, line);
        var relayed = (await socket.WaitForDataAsync(d => d.OpCode == MatchOpCodes.Chat, "the picture line")).MatchData!;
        Assert.Equal(userId, relayed.Presence?.UserId);
        Assert.Equal(name, JsonSerializer.Deserialize<string>(relayed.Data));

        // the same picture a second time, or a name nobody uploaded, is not relayed
        await socket.SendDataAsync(matchId, MatchOpCodes.Chat, line);
        await socket.SendDataAsync(matchId, MatchOpCodes.Chat, Encoding.UTF8.GetBytes("\"12345.jpg\""));
        // Both refusals are awaited before counting; otherwise a single chat line could just mean
        // that the later ones had not been handled yet.
        await socket.WaitForAsync(e => e.MatchData is { OpCode: MatchOpCodes.Notify } && CountNotify(socket) >= 2, "two refusals");
        Assert.Single(socket.Received, e => e.MatchData is { OpCode: MatchOpCodes.Chat });
    }

    [Fact]
    public async Task A_picture_with_a_page_appended_is_kept_as_a_new_JPEG_of_its_pixels_only()
    {
        var (client, userId, userName) = await UserAsync(gems: 10);
        var (matchId, socket) = await SeatedInChatMatchAsync(client);
        await using var _ = socket;
        // The front is a complete PNG, so it decodes as a picture in spite of the text behind it.
        byte[] upload = [.. Png, .. "<html><body><script>alert(document.cookie)</script></body></html>"u8];

        var reply = await UploadAsync(client, matchId, upload);

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(10 - Price, await GemsAsync(userId));
        var name = JsonDocument.Parse(reply.Body).RootElement.GetProperty("name").GetString()!;
        var kept = await File.ReadAllBytesAsync(Path.Combine(PicturesFolder, $"{userName}_{matchId}_{name}"));
        // The format is read from the bytes and not from the file name. The upload was a PNG, so
        // finding a JPEG shows that the pixels were encoded anew.
        Assert.Equal(SKEncodedImageFormat.Jpeg, SKCodec.Create(new MemoryStream(kept))!.EncodedFormat);
        // Latin-1 maps each byte to one character, so binary content can be searched as text.
        Assert.DoesNotContain("<html", Encoding.Latin1.GetString(kept), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0xD9, kept[^1]); // ends where its JPEG ends
    }

    private static int CountNotify(TestSocket socket) => socket.Received.Count(e => e.MatchData is { OpCode: MatchOpCodes.Notify });

    /// <summary>
    /// Columns are label, gems, whether the uploader is seated, bytes and expected status. Each row
    /// breaks one condition. The oversized one is a valid JPEG followed by 512 * 1024 = 524288 zero
    /// bytes, which puts it over 512 KB by the length of the JPEG.
    /// </summary>
    public static TheoryData<string, long, bool, byte[], HttpStatusCode> Refusals => new()
    {
        { "not a picture", 10, true, Encoding.UTF8.GetBytes("#!/bin/sh\necho hi"), HttpStatusCode.BadRequest },
        { "a PNG signature alone", 10, true, Png[..8], HttpStatusCode.BadRequest },
        { "a JPEG header alone", 10, true, Jpeg[..4], HttpStatusCode.BadRequest },
        { "a PNG cut short", 10, true, Png[..(Png.Length / 2)], HttpStatusCode.BadRequest },
        { "a page with a PNG signature", 10, true, [.. Png[..8], .. "<html><script>alert(1)</script></html>"u8], HttpStatusCode.BadRequest },
        { "larger than 512 KB", 10, true, [.. Jpeg, .. new byte[512 * 1024]], HttpStatusCode.RequestEntityTooLarge },
        { "one gem short of the price", Price - 1, true, Jpeg, HttpStatusCode.Conflict },
        { "not a member of the match", 10, false, Jpeg, HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_upload_changes_nothing(string why, long gems, bool seated, byte[] bytes, HttpStatusCode status)
    {
        _ = why;
        var player = await UserAsync(gems);
        var (matchId, socket) = await SeatedInChatMatchAsync(player.Client);
        await using var _s = socket;
        // For the unseated case a second user uploads to the first one's match, so the refusal is
        // about membership and not about an unknown match.
        var (client, _, userName) = seated ? player : await UserAsync(gems);
        // Taken after the users and the match exist, so the setup does not show up as a change.
        var digest = await fixture.DatabaseDigestAsync();

        var reply = await UploadAsync(client, matchId, bytes);

        Assert.Equal(status, reply.Status);
        Assert.Equal(digest, await fixture.DatabaseDigestAsync());
        // Files lie outside the database, so the digest cannot reveal a picture left behind.
        Assert.Equal(0, StoredPictures(userName));
    }

    [Fact]
    public async Task An_upload_needs_a_signed_in_session()
    {
        var (owner, _, _) = await UserAsync(gems: 10);
        var (matchId, socket) = await SeatedInChatMatchAsync(owner);
        await using var _ = socket;
        // Never logged in, so it has no token; match and picture are the same kind that a seated
        // player uploads with success.
        var anonymous = fixture.Client();
        Assert.Equal(HttpStatusCode.Unauthorized, (await UploadAsync(anonymous, matchId, Jpeg)).Status);
    }
}
