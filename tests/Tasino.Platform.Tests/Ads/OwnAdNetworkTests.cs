/*
 * Runs the ad network client against a real embedded server, from preparing a clip to the coins it
 * pays. The fixture starts one server for the class, on a clock the tests push forward; each test
 * logs in as a new device and so has its own user. Results reach the test through the frame
 * dispatcher, which it pumps until a condition holds. The overlay stands for the player's screen:
 * a test ends the presentation itself, and the listener records the reward that comes back.
 */
using System.Text.Json.Nodes;
using Tasino.Platform.Ads;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;
using Tasino.Platform.Tests.Backend;
using Tasino.Server.Ads;
using Tasino.Server.Hosting;
using Tasino.Server.Storage;

namespace Tasino.Platform.Tests.Ads;

/// <summary>The system clock moved forward by the test.</summary>
public sealed class MovedClock : TimeProvider
{
    /// <summary>
    /// Added to the running system clock, so real time still passes as well. The tests only
    /// increase it, and the sum carries over between tests of the class.
    /// </summary>
    public TimeSpan Offset { get; set; }
    /// <summary>
    /// System here is the static property inherited from TimeProvider, not the namespace.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Offset;
}

/// <summary>The real server with a clock the test moves, so a clip's length passes without waiting for it.</summary>
public sealed class AdServerFixture : IAsyncLifetime
{
    private readonly string _data = Directory.CreateTempSubdirectory("tasino-ads-test-").FullName;
    public MovedClock Clock { get; } = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before it runs the tests of the
    /// class.
    /// </summary>
    public EmbeddedServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = _data, TimeProvider = Clock });

    /// <summary>
    /// Makes a new client on each call, which the caller disposes.
    /// </summary>
    public BackendClient Client() => new("http", "game.localhost", Server.BaseAddress.Port, Server.ServerKey);

    public async Task DisposeAsync()
    {
        // The server stops before its directory is deleted, as it may still hold files open there.
        // An IOException is ignored, so leftover temporary files do not fail the run.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class OwnAdNetworkTests : IClassFixture<AdServerFixture>, IDisposable
{
    private sealed class Listener : IAdNetworkListener
    {
        public List<string> Loaded { get; } = [];
        public List<AdReward> Closed { get; } = [];
        public void OnRewardedVideoLoaded(string placementId) => Loaded.Add(placementId);
        public void OnRewardedVideoClosed(AdReward reward) => Closed.Add(reward);
        public void OnInterstitialLoaded(string placementId) => Loaded.Add(placementId);
    }

    private sealed class Overlay : IAdPresenter
    {
        /// <summary>
        /// Keeps the latest presentation even after it has ended, so readers must look at Ended as
        /// well.
        /// </summary>
        public AdPresentation? Shown { get; private set; }
        public void Present(AdPresentation presentation) => Shown = presentation;
    }

    private static readonly string Rewarded = AdNetworkIds.Defaults[AdNetworkIds.Rewarded];
    private readonly AdServerFixture _fx;
    private readonly FrameDispatcher _main = new();
    private readonly BackendClient _client;
    private readonly BackendSession _session;
    private readonly OwnAdNetwork _network;
    private readonly Listener _listener = new();
    private readonly Overlay _overlay = new();

    /// <summary>
    /// The login finishes before the network is built, and the session is handed over as a
    /// function, read when it is needed. Presenter, app id and listener are all in place before a
    /// test asks for an ad.
    /// </summary>
    public OwnAdNetworkTests(AdServerFixture fx)
    {
        _fx = fx;
        _client = fx.Client();
        _session = _main.Await(_client.AuthenticateDeviceAsync(EmbeddedServerFixture.NewDeviceId()), "the login");
        _network = new OwnAdNetwork(new BackendAdServer(_client, () => _session), _main) { Presenter = _overlay };
        _network.Configure(AdNetworkIds.Defaults[AdNetworkIds.App]);
        _network.AddListener(_listener);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Returns a clip that is on the overlay and still running; the caller must end it. Showing
    /// uses up the prepared clip, so IsLoaded turns false at once.
    /// </summary>
    private AdPresentation ShowPreparedClip()
    {
        _network.PrepareRewardedVideo(Rewarded);
        _main.PumpUntil(() => _network.IsLoaded(Rewarded), "a clip to be prepared");
        _network.Show(Rewarded);
        Assert.False(_network.IsLoaded(Rewarded));
        _main.PumpUntil(() => _overlay.Shown is { Ended: false }, "the overlay to get the clip");
        return _overlay.Shown!;
    }

    [Fact]
    public void A_clip_watched_to_its_end_names_a_view_the_server_pays_once_and_the_next_clip_is_prepared()
    {
        var shown = ShowPreparedClip();
        Assert.Equal(Tasino.Platform.Ads.AdCreative.Rewarded, shown.Creative.Format);
        Assert.True(shown.Creative.ClipMs > 0);
        Assert.StartsWith("http", shown.Creative.Clip, StringComparison.Ordinal);

        // The server's clock must pass the clip's length before the end is reported, or the view
        // is not accepted as watched.
        _fx.Clock.Offset += TimeSpan.FromMilliseconds(shown.Creative.ClipMs);
        shown.End(watchedToEnd: true);
        _main.PumpUntil(() => _listener.Closed.Count == 1, "the clip to close");

        var reward = _listener.Closed[0];
        Assert.Equal(new AdReward(Rewarded, true, shown.Creative.ViewId), reward);
        // The reward's response id is the view id, and it is what the server checks the payment
        // against: the first call pays, and the same call again is refused.
        var coins = new JsonObject { ["coin"] = 5, ["gem"] = 0, ["responseId"] = reward.ResponseId }.ToJsonString();
        Assert.Equal("true", _main.Await(_client.RpcAsync(_session, "setWallet", coins)).Payload);
        Assert.IsType<BackendException>(Record.Exception(() => _main.Await(_client.RpcAsync(_session, "setWallet", coins))));
        // Nothing here asks for another clip; the network prepares it by itself after the close.
        _main.PumpUntil(() => _network.IsLoaded(Rewarded), "the next clip to be prepared");
    }

    /// <summary>
    /// Each case breaks one condition: the length passes but the viewer leaves, or the viewer
    /// claims the end while the clock has not been moved. The second relies on the clip lasting
    /// longer than the test's own running time.
    /// </summary>
    [Theory]
    [InlineData("closed early", false, true)]
    [InlineData("reported watched before its length passed", true, false)]
    public void A_clip_the_server_does_not_accept_as_watched_pays_nothing(string @case, bool watched, bool wait)
    {
        var shown = ShowPreparedClip();
        if (wait)
            _fx.Clock.Offset += TimeSpan.FromMilliseconds(shown.Creative.ClipMs);
        shown.End(watched);
        _main.PumpUntil(() => _listener.Closed.Count == 1, "the clip to close");

        // An unpaid view also carries no response id, so nothing is left to claim with.
        Assert.True(new AdReward(Rewarded, false, "") == _listener.Closed[0], @case);
    }

    [Fact]
    public void A_released_native_ad_keeps_its_values_and_still_counts_clicks()
    {
        var ad = _network.CreateNativeAd(AdNetworkIds.Defaults[AdNetworkIds.Native]);
        var loaded = false;
        ad.Loaded += () => loaded = true;
        ad.LoadAd();
        _main.PumpUntil(() => loaded, "the native ad");

        // Released before the values are read and the click is made, to show that neither needs
        // the ad to be held.
        ad.Release();
        Assert.NotEmpty(ad.Headline);
        Assert.NotEmpty(ad.CallToAction);
        Assert.StartsWith("http", ad.IconAddress, StringComparison.Ordinal);
        Assert.StartsWith("http", ad.ImageAddress, StringComparison.Ordinal);
        ad.RecordClick();
        // The click is sent in the background, so storage is read again until it turns up.
        _main.PumpUntil(() => ClicksOnServer() == 1, "the click to be counted");
    }

    /// <summary>
    /// The network is still created when disabled; its native ad reports through Error instead of
    /// Loaded, and preparing a clip leaves nothing loaded.
    /// </summary>
    [Fact]
    public void Switched_off_the_network_loads_nothing_and_native_ads_fail()
    {
        var settings = AppSettings.Parse("""{"adNetwork":{"enabled":false}}""", []);
        var network = AdNetworks.Create(settings, new BackendAdServer(_client, () => _session), _main);
        var ad = network.CreateNativeAd(AdNetworkIds.Of(settings, AdNetworkIds.Native));
        string? error = null;
        ad.Error += e => error = e;

        network.PrepareRewardedVideo(Rewarded);
        ad.LoadAd();
        _main.PumpUntil(() => error is not null, "the native ad's error");
        Assert.False(network.IsLoaded(Rewarded));
    }

    /// <summary>
    /// Client and server each name these ids, so a changed default has to be changed on both sides.
    /// </summary>
    [Fact]
    public void The_default_ids_are_the_ones_the_server_serves()
    {
        Assert.Equal(AdNetworkCatalog.DefaultAppId, AdNetworkIds.Defaults[AdNetworkIds.App]);
        foreach (var (name, format) in new[] { (AdNetworkIds.Banner, "banner"), (AdNetworkIds.Native, "native"), (AdNetworkIds.Interstitial, "interstitial"), (AdNetworkIds.Rewarded, "rewarded") })
            Assert.Equal(format, AdNetworkCatalog.DefaultPlacements[AdNetworkIds.Defaults[name]]);
        // A file naming one id keeps the defaults of the others.
        var settings = AppSettings.Parse("""{"adIds":{"banner":"b-1"}}""", []);
        Assert.Equal("b-1", settings.AdIds["banner"]);
        Assert.Equal(AdNetworkIds.Defaults[AdNetworkIds.Rewarded], AdNetworkIds.Of(settings, AdNetworkIds.Rewarded));
    }

    /// <summary>
    /// Reads the user's stored ad views straight from the server's storage and adds up their
    /// clicks. No row yet, or a view without a clicks value, counts as 0. It blocks on the read
    /// because it is called from a synchronous wait condition.
    /// </summary>
    private int ClicksOnServer()
    {
        var storage = (StorageService)_fx.Server.Services.GetService(typeof(StorageService))!;
        var row = storage.ReadAsServerAsync(AdViewStore.Collection, AdViewStore.Key, _session.UserId).GetAwaiter().GetResult();
        return row is null ? 0 : JsonNode.Parse(row.Value)!.AsObject().Sum(v => (int?)v.Value!["clicks"] ?? 0);
    }
}
