/*
 * Fills list slots with native ads and banners from the game server, and supplies the inert
 * network used when ads are switched off. LoadAd starts a LoadAsync that nobody awaits; it gets a
 * creative through the network's FillShownAsync and posts the result to the dispatcher, where the
 * slot's state changes. Callers learn the outcome from the native ad's events or the banner's
 * IsLoaded.
 */
namespace Tasino.Platform.Ads;

/// <summary>A native ad of our network: filled on load, its show stamped as an impression, clicks counted on the server.</summary>
internal sealed class OwnNativeAd(OwnAdNetwork network, string placementId) : INativeAd
{
    /// <summary>
    /// Null until a fill arrives, so the texts and addresses below read as "". A later load that
    /// fails leaves the earlier creative in place.
    /// </summary>
    private AdCreative? _creative;

    public event Action? Loaded;
    public event Action<string>? Error;

    public string Headline => _creative?.Headline ?? "";
    public string Description => _creative?.Description ?? "";
    public string CallToAction => _creative?.CallToAction ?? "";
    public string IconAddress => _creative?.Icon ?? "";
    public string ImageAddress => _creative?.Picture ?? "";
    public string ClickAddress => _creative?.Click ?? "";

    /// <summary>Released by its slot: the values stay readable and clicks still count.</summary>
    public bool Released { get; private set; }

    public void LoadAd() => _ = LoadAsync();

    private async Task LoadAsync()
    {
        // The creative comes back even when the impression stamp was refused; null means that the
        // fill itself gave nothing.
        var creative = await network.FillShownAsync(placementId).ConfigureAwait(false);
        network.Dispatcher.Post(() =>
        {
            if (creative is null)
            {
                Error?.Invoke("no native ad");
                return;
            }
            // Set before the event, so that Loaded handlers already read the new texts.
            _creative = creative;
            Loaded?.Invoke();
        });
    }

    public void RecordClick()
    {
        // A click is reported by view id, so before the first fill there is nothing to send. The
        // call is not awaited, and a refusal is only logged by TryCallAsync.
        if (_creative is { } creative)
            _ = network.TryCallAsync(AdProcedures.Clicked, AdProcedures.ViewPayload(creative.ViewId));
    }

    /// <summary>
    /// Sets the flag and nothing more: a load under way still completes and raises its event.
    /// </summary>
    public void Release() => Released = true;
}

/// <summary>A banner of our network: filled on load; the creative is there for whoever draws it.</summary>
internal sealed class OwnBanner(OwnAdNetwork network, string placementId) : IAdBanner
{
    /// <summary>
    /// Never reset, so a destroyed banner stays unloaded whatever arrives later.
    /// </summary>
    private bool _destroyed;

    public AdCreative? Creative { get; private set; }

    public void LoadAd() => _ = LoadAsync();

    private async Task LoadAsync()
    {
        var creative = await network.FillShownAsync(placementId).ConfigureAwait(false);
        network.Dispatcher.Post(() =>
        {
            // Destroy may have run while the fill was under way, and its late creative must not
            // bring the banner back. A failed reload stores null here, which makes IsLoaded false
            // again.
            if (!_destroyed)
                Creative = creative;
        });
    }

    public bool IsLoaded() => Creative is not null && !_destroyed;

    public void Destroy()
    {
        _destroyed = true;
        Creative = null;
    }
}

/// <summary>The network switched off by the settings: nothing loads, native ads report an error, shows do nothing.</summary>
public sealed class NoAdNetwork(Backend.IMainThreadDispatcher dispatcher) : IAdNetwork
{
    public void Configure(string appId) { }
    public void PrepareRewardedVideo(string placementId) { }
    public void PrepareInterstitial(string placementId) { }
    public void AddListener(IAdNetworkListener listener) { }
    public bool IsLoaded(string placementId) => false;
    public void Show(string placementId) { }
    public IAdBanner CreateBanner(string placementId, AdBannerType type, AdBannerPosition position) => new OffBanner();
    public INativeAd CreateNativeAd(string placementId) => new OffNativeAd(dispatcher);

    private sealed class OffBanner : IAdBanner
    {
        public void LoadAd() { }
        public bool IsLoaded() => false;
        public void Destroy() { }
    }

    private sealed class OffNativeAd(Backend.IMainThreadDispatcher dispatcher) : INativeAd
    {
        /// <summary>
        /// Nothing loads here, so handlers are accepted and not kept.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? Error;
        /// <summary>
        /// Posted like the errors of OwnNativeAd, so handlers get it by the same route; Error is
        /// read when the posted action runs.
        /// </summary>
        public void LoadAd() => dispatcher.Post(() => Error?.Invoke("the ad network is off"));
        public string Headline => "";
        public string Description => "";
        public string CallToAction => "";
        public string IconAddress => "";
        public string ImageAddress => "";
        public string ClickAddress => "";
        public void RecordClick() { }
        public void Release() { }
    }
}
