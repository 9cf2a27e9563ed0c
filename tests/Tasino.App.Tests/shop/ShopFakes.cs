/*
 * Stands in for pictures, ad network and native ads so that shop tests run without a server and
 * decide each outcome themselves. ShopBench wires them together: GameStorage downloads through
 * InstantPictures, the adivery controller talks to ScriptedNetwork, and messages land in
 * RecordingNotify. A test marks placements as loaded, asks the controller for an ad, then reports
 * the close or loads a native ad by hand and reads what was recorded.
 */
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Platform.Ads;
using Tasino.Platform.Net;

namespace Tasino.App.Tests.Shop;

/// <summary>Pictures at once, except addresses containing "never", which never arrive.</summary>
internal sealed class InstantPictures : IPictureDownloader
{
    /// <summary>
    /// For "never" the returned task belongs to a source nobody completes, and the token is not
    /// observed, so even cancelling leaves it pending. Other addresses give a finished task with a
    /// 96 by 128 gradient.
    /// </summary>
    public Task<PixelImage> DownloadAsync(string address, CancellationToken cancellationToken = default) =>
        address.Contains("never", StringComparison.Ordinal) ? new TaskCompletionSource<PixelImage>().Task : Task.FromResult(Tasino.Engine.Rendering.Art.ArtImages.VerticalGradient(96, 128, new Color(250, 120, 60), new Color(120, 40, 160)));
}

/// <summary>An ad network the test scripts: which placements are loaded, what was shown, and the close it reports.</summary>
internal sealed class ScriptedNetwork : IAdNetwork
{
    private readonly List<IAdNetworkListener> _listeners = [];
    /// <summary>
    /// Filled by the test alone: preparing a placement does not load it, and showing one takes it
    /// out again.
    /// </summary>
    public HashSet<string> Loaded { get; } = [];
    public List<string> Shown { get; } = [];

    public void Configure(string appId) { }
    /// <summary>
    /// Rewarded and interstitial requests share this list, so a test can check their order as well
    /// as their number.
    /// </summary>
    public List<string> Prepared { get; } = [];
    public void PrepareRewardedVideo(string placementId) => Prepared.Add(placementId);
    public void PrepareInterstitial(string placementId) => Prepared.Add(placementId);
    public void AddListener(IAdNetworkListener listener) => _listeners.Add(listener);
    public bool IsLoaded(string placementId) => Loaded.Contains(placementId);

    /// <summary>
    /// Uses up the loaded placement, so a second showing needs another Add to Loaded. No listener
    /// is told; the clip counts as playing until the test calls Close.
    /// </summary>
    public void Show(string placementId)
    {
        Shown.Add(placementId);
        Loaded.Remove(placementId);
    }

    public IAdBanner CreateBanner(string placementId, AdBannerType type, AdBannerPosition position) => throw new NotSupportedException();
    public List<ScriptedNativeAd> Natives { get; } = [];

    /// <summary>
    /// Keeps each ad it hands out, so that the test can later fire its Loaded or Error event.
    /// </summary>
    public INativeAd CreateNativeAd(string placementId)
    {
        var ad = new ScriptedNativeAd();
        Natives.Add(ad);
        return ad;
    }

    /// <summary>
    /// Reports the rewarded placement to the listeners without looking at Shown. A watched clip
    /// carries the id "view-1", one closed early an empty id.
    /// </summary>
    public void Close(bool watched) =>
        _listeners.ForEach(l => l.OnRewardedVideoClosed(new AdReward(ShopRig.Rewarded, watched, watched ? "view-1" : "")));
}

/// <summary>The shop's panels, the controller over a scripted network and the full-screen view, without a server.</summary>
internal sealed class ShopBench : IDisposable
{
    public AppHarness Ui { get; } = new();
    public RecordingNotify Notify { get; } = new();
    public GameStorage State { get; } = new() { PictureDownloader = new InstantPictures() };
    public MemoryPrefs Prefs { get; } = new();
    public ScriptedNetwork Network { get; } = new();
    public adivery Ads { get; private set; } = null!;
    public OpenAD View { get; private set; } = null!;
    public InterstitialAds House { get; private set; } = null!;
    /// <summary>
    /// Read from the static Instance on each use, as are the two below, so a bench sees the latest
    /// built panels; tests that use them belong to the AppStatics collection.
    /// </summary>
    public MarketMenuUI Shop => MarketMenuUI.Instance!;
    public AssetMarketMenuUI Assets => AssetMarketMenuUI.Instance!;
    public SpinningWheel Wheel => SpinningWheel.Instance!;

    /// <summary>
    /// Builds everything within one step. The controller receives its services before its node
    /// joins the tree, and startAdivery comes last, when view, house ads and wheel are in place.
    /// Without a host argument the controller's Host is null.
    /// </summary>
    public ShopBench(App.Backend.IBackendSessionHost? host = null)
    {
        State.NotifySink = Notify;
        Ui.Step("build the shop", () =>
        {
            var layer = new Node("Layer") { Rect = Rect.Stretch };
            Ui.Root.AddChild(layer);
            ShopScreens.Build(layer, State, null, null, Notify);
            View = new OpenAD { Storage = State };
            Ads = adivery.Create(Network, new Platform.Settings.AppSettings());
            (Ads.Notify, Ads.Storage, Ads.Prefs, Ads.Host) = (Notify, State, Prefs, host);
            // The fixed seed makes random picks repeat from run to run.
            House = new InterstitialAds { Storage = State, rnd = new Random(7) };
            Ui.Root.AddChild(new Node("Ads") { Behaviours = [Ads, House] });
            Ui.Root.AddChild(View.CreateNode());
            Wheel.Prefs = Prefs;
            Ads.startAdivery();
        });
    }

    /// <summary>
    /// A new list of the texts in the order they came, so tests can compare the whole sequence and
    /// notice an extra toast.
    /// </summary>
    public List<string> Toasts => [.. Notify.Toasts.Select(t => t.Text)];

    public void Dispose() => Ui.Dispose();
}

/// <summary>A native ad the test loads or fails by hand.</summary>
internal sealed class ScriptedNativeAd : INativeAd
{
    public event Action? Loaded;
    public event Action<string>? Error;
    public int Clicks { get; private set; }
    public bool Released { get; private set; }
    /// <summary>
    /// Does nothing, so the ad stays unloaded until the test calls Load or Fail.
    /// </summary>
    public void LoadAd() { }
    public void Load() => Loaded?.Invoke();
    public void Fail() => Error?.Invoke("no fill");
    public string Headline => "بازی تازه";
    public string Description => "همین حالا امتحان کنید";
    public string CallToAction => "نصب";
    public string IconAddress => "https://ads.test/icon.png";
    public string ImageAddress => "https://ads.test/main.png";
    public string ClickAddress => "https://ads.test/go";
    public void RecordClick() => Clicks++;
    public void Release() => Released = true;
}
