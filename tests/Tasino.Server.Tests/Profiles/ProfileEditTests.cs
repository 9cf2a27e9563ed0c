/*
 * Tests how users change their own profile on a running server: renaming, uploading or clearing a
 * picture, and buying a hot profile. Each test creates its own users on the shared fixture, reads
 * the wallet first and compares it after the calls, so prices are checked as differences. Refused
 * changes are checked through a digest of the database, and refused uploads also through the
 * number of files in the pictures folder. The helpers at the end build real and deliberately
 * damaged pictures in memory, so no sample files are needed.
 */
using System.Net;
using System.Text.Json.Nodes;
using SkiaSharp;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Procedures;
using Tasino.Server.Profiles;
using Tasino.Server.Tests.Procedures;

namespace Tasino.Server.Tests.Profiles;

[Collection(ProfilesServer.Name)]
public sealed class ProfileEditTests(ProfilesFixture fx)
{
    [Fact]
    public async Task The_first_rename_is_free_the_next_costs_the_name_price_whatever_price_is_stated()
    {
        var (a, aId) = await fx.NewUserAsync();
        // A new user has the free rename left but may not rename without a verified mobile. Users
        // from CompleteUserAsync have already used theirs, as the "short of coins" case below
        // relies on.
        await fx.SetMobileAsync(aId);
        var coins = (await fx.WalletAsync(aId))["coin"];

        Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(a, "mainRPC", """{"Name":"Arash","Price":0}"""));
        Assert.Equal(coins, (await fx.WalletAsync(aId))["coin"]);
        Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(a, "mainRPC", """{"Name":"Arash Two","Price":0}"""));

        // Both requests stated a price of 0, yet the second was charged the server's own price.
        Assert.Equal(coins - ProceduresFixture.NamePrice, (await fx.WalletAsync(aId))["coin"]);
        Assert.Equal("Arash Two", (await fx.AccountAsync(a)).User.DisplayName);
    }

    /// <summary>A rename or description that the server must refuse, whatever the app checked.</summary>
    public static TheoryData<string, string, HttpStatusCode, int> Refused => new()
    {
        { "no verified mobile", """{"Name":"Arash","Price":0}""", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a profile limit", """{"Name":"Arash","Price":0}""", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "an all limit", """{"Description":"a calm player","Price":0}""", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "short of coins with Price 0", """{"Name":"Arash Two","Price":0}""", HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
        { "a picture value that was never uploaded", """{"MyAvatar":"someone-1*FTP","Price":0}""", HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_refused_profile_change_changes_nothing_and_charges_nothing(string @case, string payload, HttpStatusCode status, int code)
    {
        var (client, userId) = await fx.CompleteUserAsync("Arash");
        // Cases are recognised by name. The picture that was never uploaded has no branch, since
        // its payload alone must be refused.
        if (@case == "no verified mobile")
            await fx.ClearMobileAsync(userId);
        if (@case == "a profile limit")
            await fx.LimitForAnHourAsync(userId, "profile");
        if (@case == "an all limit")
            await fx.LimitForAnHourAsync(userId, "all");
        if (@case.StartsWith("short of coins", StringComparison.Ordinal))
            await fx.TakeAllAsync(userId, "coin");
        // Must come after the arranging above, which changes the user's rows itself.
        var before = await fx.DatabaseDigestAsync();

        (await client.RpcAsync("mainRPC", payload)).AssertError(status, code);

        Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
    }

    [Fact]
    public async Task An_uploaded_picture_is_scaled_stored_under_a_new_name_paid_once_and_deleted_with_its_file()
    {
        var (a, aId) = await fx.CompleteUserAsync("Arash");
        var (b, _) = await fx.NewUserAsync();
        var coins = (await fx.WalletAsync(aId))["coin"];

        var first = await UploadAsync(a, Picture(1000, 750, SKEncodedImageFormat.Png));
        // 1000 x 333 is scaled to a width of 400; the height becomes 333 * 400 / 1000 = 133.2 and
        // is expected as 133.
        var second = await UploadAsync(a, Picture(1000, 333, SKEncodedImageFormat.Jpeg));

        Assert.NotEqual(first, second);
        Assert.Equal(second, (await fx.AccountAsync(a)).User.AvatarUrl);
        // Every upload is paid for, including the one that replaces a picture.
        Assert.Equal(coins - 2 * ProfilesFixture.UploadCoins, (await fx.WalletAsync(aId))["coin"]);
        // One ledger row for each upload, found by the word in its metadata.
        Assert.Equal(2, (await fx.Service<WalletService>().LedgerAsync(aId)).Count(r => r.Metadata.Contains("MyAvatar", StringComparison.Ordinal)));
        // B sees the picture where the "FTP" setting points; the replaced one is gone.
        Assert.Equal(HttpStatusCode.NotFound, (await b.SendAsync(HttpMethod.Get, PathOf(first))).Status);
        // Decoded from the bytes actually served, so the check covers the stored file and not only
        // the reply.
        using (var shown = SKBitmap.Decode(await DownloadAsync(PathOf(second))))
            Assert.Equal((400, 133), (shown.Width, shown.Height));
        // The upload has already put this value on the account, so naming it again has nothing to
        // change, however often it is sent.
        Assert.Equal(MainRpc.Unchanged, await fx.RpcPayloadAsync(a, "mainRPC", $$"""{"MyAvatar":"{{second}}","Price":0}"""));
        Assert.Equal(MainRpc.Unchanged, await fx.RpcPayloadAsync(a, "mainRPC", $$"""{"MyAvatar":"{{second}}","Price":0}"""));

        Assert.Equal(HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Delete, "/v2/account/avatar")).Status);
        Assert.Equal("", (await fx.AccountAsync(a)).User.AvatarUrl);
        // The file name is built from the user's id and the value. The account field and the file
        // are checked separately, since either could be cleared without the other.
        Assert.False(File.Exists(Path.Combine(fx.PicturesFolder, AvatarNames.FileOf(aId, second)!)));
        // Nothing it held can be named again afterwards.
        (await a.RpcAsync("mainRPC", $$"""{"MyAvatar":"{{second}}","Price":0}""")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
    }

    [Fact]
    public async Task A_picture_is_shown_at_its_own_size_up_to_400_wide_and_another_players_value_is_not_taken()
    {
        var (a, aId) = await fx.CompleteUserAsync("Arash");
        var (b, bId) = await fx.CompleteUserAsync("Bahar");
        // 1000 x 750 comes down by the factor 0.4 to 400 x 300.
        var small = await UploadAsync(a, Picture(1000, 750, SKEncodedImageFormat.Png));
        // 300 is below the maximum width of 400, so this picture must keep its size and not be
        // enlarged.
        var bValue = await UploadAsync(b, Picture(300, 200, SKEncodedImageFormat.Jpeg));

        using (var shown = SKBitmap.Decode(await DownloadAsync(PathOf(small))))
            Assert.Equal((400, 300), (shown.Width, shown.Height));
        using (var kept = SKBitmap.Decode(await DownloadAsync(PathOf(bValue))))
            Assert.Equal((300, 200), (kept.Width, kept.Height));
        (await a.RpcAsync("mainRPC", $$"""{"MyAvatar":"{{bValue}}","Price":0}""")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);

        // Clearing the picture by the account update removes the file too.
        Assert.Equal(HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Put, "/v2/account", """{"avatar_url":""}""")).Status);
        Assert.False(File.Exists(Path.Combine(fx.PicturesFolder, AvatarNames.FileOf(aId, small)!)));
        // B's account and file must have survived both A's refused attempt to take the value and
        // A's clearing of the picture.
        Assert.Equal(bValue, (await fx.AccountAsync(b)).User.AvatarUrl);
        Assert.True(File.Exists(Path.Combine(fx.PicturesFolder, AvatarNames.FileOf(bId, bValue)!)));
    }

    /// <summary>
    /// The first four rows are refused for their bytes. The 3 MiB row starts with a valid picture
    /// and adds 3,145,728 zero bytes, so its size is what gets it refused, with a status of its
    /// own. The last three send a good picture, so the reason must lie in the account that the test
    /// prepares.
    /// </summary>
    public static TheoryData<string, byte[], HttpStatusCode, int> RefusedUploads => new()
    {
        { "a text file", "just some words, not a picture"u8.ToArray(), HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "3 MiB", [.. Picture(40, 30, SKEncodedImageFormat.Png), .. new byte[3 * 1024 * 1024]], HttpStatusCode.RequestEntityTooLarge, ErrorCodes.InvalidArgument },
        { "a 20000 px header", PngHeader(20000, 20000), HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "a cut-off picture", Picture(200, 150, SKEncodedImageFormat.Png)[..120], HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument },
        { "no verified mobile", Picture(40, 30, SKEncodedImageFormat.Png), HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "a profile limit", Picture(40, 30, SKEncodedImageFormat.Png), HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied },
        { "short of coins", Picture(40, 30, SKEncodedImageFormat.Png), HttpStatusCode.Conflict, ErrorCodes.FailedPrecondition },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public async Task A_refused_upload_stores_nothing_and_charges_nothing(string @case, byte[] upload, HttpStatusCode status, int code)
    {
        var (client, userId) = await fx.CompleteUserAsync("Arash");
        if (@case == "no verified mobile")
            await fx.ClearMobileAsync(userId);
        if (@case == "a profile limit")
            await fx.LimitForAnHourAsync(userId, "profile");
        if (@case == "short of coins")
            await fx.TakeAllAsync(userId, "coin");
        // The digest covers only the database, so files are counted as well. The folder may not
        // exist until a first upload, which counts as 0.
        var files = Directory.Exists(fx.PicturesFolder) ? Directory.GetFiles(fx.PicturesFolder).Length : 0;
        var before = await fx.DatabaseDigestAsync();

        (await client.SendRawAsync(HttpMethod.Post, "/v2/account/avatar", upload)).AssertError(status, code);

        Assert.True(before == await fx.DatabaseDigestAsync(), $"{@case}: the database changed");
        Assert.Equal(files, Directory.Exists(fx.PicturesFolder) ? Directory.GetFiles(fx.PicturesFolder).Length : 0);
    }

    [Fact]
    public async Task A_hot_profile_is_paid_in_gems_adds_a_day_to_what_is_left_and_shows_in_the_strips()
    {
        var (a, aId) = await fx.CompleteUserAsync("Arash");
        // This user has no complete profile: reading the strips is allowed, buying a hot profile
        // is not.
        var (c, cId) = await fx.NewUserAsync();
        var gems = (await fx.WalletAsync(aId))["gem"];
        var day = (long)TimeSpan.FromDays(1).TotalMilliseconds;

        Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(a, "hotProfile", "{}"));
        // Read between the two purchases; the clock stands still, so it is the time of both.
        var now = fx.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal(MainRpc.Done, await fx.RpcPayloadAsync(a, "hotProfile", "{}"));

        Assert.Equal(gems - 2 * ProfilesFixture.HotGems, (await fx.WalletAsync(aId))["gem"]);
        var strips = JsonNode.Parse(await fx.RpcPayloadAsync(c, "getProfilesData", "{}"))!;
        // The first purchase runs to now + 1 day and the second adds a day to that end, giving now
        // + 2 days. Counting anew from the second purchase would give only now + 1 day. The strip
        // is a JSON text inside the reply, hence the second parse.
        Assert.Equal(now + 2 * day, (long)JsonNode.Parse((string)strips["hotProfiles"]!)![aId]!);
        Assert.NotNull(JsonNode.Parse((string)strips["profilesInfo"]!)![aId]);
        var before = await fx.DatabaseDigestAsync();
        (await c.RpcAsync("hotProfile", "{}")).AssertError(HttpStatusCode.Forbidden, ErrorCodes.PermissionDenied);
        Assert.True(before == await fx.DatabaseDigestAsync(), "a refused hot profile changed the database");
        // The refused buyer must not show up in the strip either.
        Assert.Null(JsonNode.Parse((string)JsonNode.Parse(await fx.RpcPayloadAsync(c, "getProfilesData", "{}"))!["hotProfiles"]!)![cId]);
    }

    /// <summary>
    /// Uploads and returns the picture value that the server put on the account. The body is the
    /// failure message, so a refused upload shows the server's error.
    /// </summary>
    private static async Task<string> UploadAsync(ApiClient client, byte[] picture)
    {
        var reply = await client.SendRawAsync(HttpMethod.Post, "/v2/account/avatar", picture);
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Body);
        return (string)JsonNode.Parse(reply.Body)!["avatar_url"]!;
    }

    /// <summary>Where the app shows a picture value from: the "FTP" setting's entries 5 and 6 around the value's name.</summary>
    private static string PathOf(string value) => "/pictures/" + value[..^AvatarNames.Marker.Length] + AvatarNames.Suffix;

    /// <summary>
    /// Uses a client without a token, as pictures are open to everyone. GetByteArrayAsync throws on
    /// an error status, so a missing picture fails the test here.
    /// </summary>
    private async Task<byte[]> DownloadAsync(string path)
    {
        using var http = new HttpClient { BaseAddress = fx.Server.BaseAddress };
        return await http.GetByteArrayAsync(path);
    }

    /// <summary>
    /// Draws a one-colour picture of exactly the given size and encodes it. The quality of 90
    /// matters for JPEG; PNG is lossless.
    /// </summary>
    private static byte[] Picture(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(SKColors.IndianRed);
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>A PNG that is only a header claiming its size: a decoder that trusted it would allocate gigabytes.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // Four bytes of chunk type, then width and height in four bytes each and five single
        // bytes: 17 in all, of which 13 are data.
        byte[] ihdr = [0x49, 0x48, 0x44, 0x52, .. BigEndian(width), .. BigEndian(height), 8, 2, 0, 0, 0];
        // The chunk's length is 13 because it does not count the type, whereas the checksum covers
        // type and data. No pixel data follows. A checksum above the int range turns negative in
        // the cast, but its bits stay the same.
        return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. BigEndian(13), .. ihdr, .. BigEndian((int)Crc32(ihdr))];
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 20000 is 0x4E20 and becomes 0, 0, 0x4E,
    /// 0x20. The byte casts keep the low 8 bits, so negative values come out right as well.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table. It has to be right, or a
    /// decoder could reject the header for its checksum and the claimed size would never be tested.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            // The byte goes into the low 8 bits, and each of the 8 rounds then shifts one bit out,
            // applying the polynomial only if that bit was 1.
            crc ^= b;
            for (var i = 0; i < 8; i++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        // The register starts with all bits set and is inverted at the end, both as the standard
        // requires.
        return ~crc;
    }
}
