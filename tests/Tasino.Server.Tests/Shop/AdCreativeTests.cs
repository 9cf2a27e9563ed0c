/*
 * Follows the addresses the server hands out for ads and checks that it really serves what lies
 * behind them. One test fills every default placement and fetches its pictures or clip, another
 * walks the house ad lists in the system data, and a third sends fills that must be refused.
 * AssertPictureAsync is the shared check for a picture. Procedures go through the logged-in API
 * client, while pictures and clips are fetched with a plain HttpClient.
 */
using System.Net;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Ads;

namespace Tasino.Server.Tests.Shop;

[Collection(ShopServer.Name)]
public sealed class AdCreativeTests(ShopFixture fx)
{
    /// <summary>
    /// Carries no user token, so pictures and clips must be readable without a login.
    /// </summary>
    private readonly HttpClient _http = new();

    [Fact]
    public async Task A_fresh_server_fills_every_default_placement_with_pictures_and_clips_it_serves()
    {
        using var client = (await fx.NewUserAsync()).Client;
        foreach (var (placement, format) in AdNetworkCatalog.DefaultPlacements)
        {
            // Each format brings its own members: a rewarded fill has a clip and its length, the
            // others a picture, and a native one also an icon and texts.
            var fill = await fx.RpcObjectAsync(client, "adFill", ShopFixture.Fill(placement));
            Assert.Equal(format, (string?)fill["format"]);
            Assert.Equal(32, ((string)fill["viewId"]!).Length);
            if (format == AdNetworkCatalog.Rewarded)
            {
                var clip = JsonNode.Parse(await _http.GetStringAsync((string)fill["clip"]!))!["frames"]!.AsArray();
                // The announced length must equal the sum of the frame times. Frames of 1500 and
                // 2500 ms, for example, need a fill that says 4000.
                Assert.Equal((long)fill["ms"]!, clip.Sum(f => (long)f!["ms"]!));
                // A frame's picture may be relative, so it is resolved against the address of its
                // clip; an absolute address would be kept as it is.
                foreach (var frame in clip)
                    await AssertPictureAsync(new Uri(new Uri((string)fill["clip"]!), (string)frame!["picture"]!).ToString());
            }
            else
            {
                await AssertPictureAsync((string)fill["picture"]!);
            }
            if (format == AdNetworkCatalog.Native)
            {
                await AssertPictureAsync((string)fill["icon"]!);
                Assert.NotEmpty((string)fill["headline"]!);
                Assert.NotEmpty((string)fill["callToAction"]!);
            }
        }
    }

    [Theory]
    [InlineData("""{"app":"another-app","placement":"1b2f4c6e-8a0d-4e2f-b4a6-c8e0f2a4b6d8"}""", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    [InlineData("""{"app":"7a3c1e52-4b6d-4f0a-9c21-5e8d3b7f6a10","placement":"no-such-placement"}""", HttpStatusCode.NotFound, ErrorCodes.NotFound)]
    [InlineData("""{"app":"7a3c1e52-4b6d-4f0a-9c21-5e8d3b7f6a10"}""", HttpStatusCode.BadRequest, ErrorCodes.InvalidArgument)]
    public async Task A_fill_for_an_unknown_app_or_placement_is_refused_and_stores_nothing(string payload, HttpStatusCode status, int code)
    {
        using var client = (await fx.NewUserAsync()).Client;
        // Read after the user is created, so that a difference can come only from the refused
        // fill.
        var before = await fx.DatabaseDigestAsync();
        (await client.RpcAsync("adFill", payload)).AssertError(status, code);
        Assert.Equal(before, await fx.DatabaseDigestAsync());
    }

    [Fact]
    public async Task Every_house_list_has_records_whose_pictures_this_server_serves()
    {
        using var client = (await fx.NewUserAsync()).Client;
        var data = JsonNode.Parse(await fx.RpcPayloadAsync(client, "getSystemData", "{}"))!;
        // The messages member is a string that holds JSON, so it needs a second parse.
        var messages = JsonNode.Parse((string)data["messages"]!)!;

        // Records in these lists are arrays with the picture address first, whereas LUDO below
        // lists the addresses directly.
        foreach (var list in new[] { "ADLISTINTER", "ADLISTNATIVE", "ADLISTBANNER", "ADLISTAVATAR", "BANNER" })
            foreach (var record in messages[list]!.AsArray())
                await AssertPictureAsync((string)record![0]!);
        foreach (var picture in messages["LUDO"]!.AsArray())
            await AssertPictureAsync((string)picture!);
        // For videos the first record's first element is the address of a clip description; for
        // ADLISTHTML the same position holds the markup itself.
        var clip = (string)messages["ADLISTVIDEO"]![0]![0]!;
        Assert.NotEmpty(JsonNode.Parse(await _http.GetStringAsync(clip))!["frames"]!.AsArray());
        Assert.StartsWith("<html", (string)messages["ADLISTHTML"]![0]![0]!, StringComparison.Ordinal);
        Assert.Equal([1, 1, 1, 1], messages["OAD"]!.AsArray().Select(v => (int)v!));
    }

    /// <summary>
    /// Wants status 200, the PNG type and more than 100 bytes, so an empty or tiny body fails too.
    /// The address is the failure message, which tells which picture of a loop was wrong.
    /// </summary>
    private async Task AssertPictureAsync(string address)
    {
        using var reply = await _http.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        Assert.True((await reply.Content.ReadAsByteArrayAsync()).Length > 100, address);
    }
}
