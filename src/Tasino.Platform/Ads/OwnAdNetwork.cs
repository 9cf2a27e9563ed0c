using Tasino.Platform.Backend;

namespace Tasino.Platform.Ads;

/// <summary>
/// Our own ad network over the game server: a fill gives a creative and a view id; a full-screen show is stamped
/// on the server when it begins, drawn by the app's <see cref="Presenter"/>, and reported when it ends, and the
/// server alone decides whether a clip was watched to its end (its reward then names that view). After a show the
/// next ad of the placement is prepared. State is kept on the main thread; events are posted there.
/// </summary>
public sealed class OwnAdNetwork(IAdServer server, IMainThreadDispatcher dispatcher) : IAdNetwork
{
    private readonly Dictionary<string, AdCreative> _prepared = new(StringComparer.Ordinal);
    private readonly HashSet<string> _filling = new(StringComparer.Ordinal);
    private readonly List<IAdNetworkListener> _listeners = [];
    private string _appId = "";

    /// <summary>Draws full-screen ads; without one, a show ends at once as closed early.</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>Diagnostic lines (refused fills and reports).</summary>
    public Action<string>? Log { get; set; }

    internal IAdServer Server => server;
    internal IMainThreadDispatcher Dispatcher => dispatcher;
    internal string AppId => _appId;

    public void Configure(string appId) => _appId = appId;

    public void PrepareRewardedVideo(string placementId) => Prepare(placementId, l => l.OnRewardedVideoLoaded(placementId));

    public void PrepareInterstitial(string placementId) => Prepare(placementId, l => l.OnInterstitialLoaded(placementId));

    public void AddListener(IAdNetworkListener listener) => _listeners.Add(listener);

    public bool IsLoaded(string placementId) => _prepared.ContainsKey(placementId);

    public void Show(string placementId)
    {
        if (_prepared.Remove(placementId, out var creative))
            _ = ShowAsync(placementId, creative);
    }

    public IAdBanner CreateBanner(string placementId, AdBannerType type, AdBannerPosition position) => new OwnBanner(this, placementId);

    public INativeAd CreateNativeAd(string placementId) => new OwnNativeAd(this, placementId);

    /// <summary>One fill of the placement, or null when the server refused or could not be reached.</summary>
    internal async Task<AdCreative?> FillAsync(string placementId)
    {
        var reply = await TryCallAsync(AdProcedures.Fill, AdProcedures.FillPayload(_appId, placementId)).ConfigureAwait(false);
        return reply is null ? null : AdCreative.Parse(reply);
    }

    /// <summary>A fill of an in-list slot, its show stamped at once as an impression.</summary>
    internal async Task<AdCreative?> FillShownAsync(string placementId)
    {
        var creative = await FillAsync(placementId).ConfigureAwait(false);
        if (creative is not null)
            await TryCallAsync(AdProcedures.Shown, AdProcedures.ViewPayload(creative.ViewId)).ConfigureAwait(false);
        return creative;
    }

    internal async Task<string?> TryCallAsync(string procedureId, string payload)
    {
        try
        {
            return await server.CallAsync(procedureId, payload).ConfigureAwait(false);
        }
        catch (BackendException e)
        {
            dispatcher.Post(() => Log?.Invoke($"ad network: {procedureId} failed: {e.Message}"));
            return null;
        }
    }

    private void Prepare(string placementId, Action<IAdNetworkListener> loaded)
    {
        if (_prepared.ContainsKey(placementId) || !_filling.Add(placementId))
            return;
        _ = PrepareAsync(placementId, loaded);
    }

    private async Task PrepareAsync(string placementId, Action<IAdNetworkListener> loaded)
    {
        var creative = await FillAsync(placementId).ConfigureAwait(false);
        dispatcher.Post(() =>
        {
            _filling.Remove(placementId);
            if (creative is null)
                return;
            _prepared[placementId] = creative;
            foreach (var listener in _listeners.ToList())
                loaded(listener);
        });
    }

    private async Task ShowAsync(string placementId, AdCreative creative)
    {
        // The server's clock starts the clip here; a show it did not stamp cannot pay.
        var stamped = await TryCallAsync(AdProcedures.Shown, AdProcedures.ViewPayload(creative.ViewId)).ConfigureAwait(false) is not null;
        dispatcher.Post(() =>
        {
            if (!stamped || Presenter is not { } presenter)
            {
                Closed(placementId, creative, false);
                return;
            }
            presenter.Present(new AdPresentation(placementId, creative, watched => _ = EndAsync(placementId, creative, watched)));
        });
    }

    private async Task EndAsync(string placementId, AdCreative creative, bool watched)
    {
        var accepted = await TryCallAsync(AdProcedures.Viewed, AdProcedures.EndPayload(creative.ViewId, watched)).ConfigureAwait(false) is not null;
        dispatcher.Post(() => Closed(placementId, creative, watched && accepted));
    }

    private void Closed(string placementId, AdCreative creative, bool rewarded)
    {
        if (creative.Format == AdCreative.Rewarded)
        {
            var reward = new AdReward(placementId, rewarded, rewarded ? creative.ViewId : "");
            foreach (var listener in _listeners.ToList())
                listener.OnRewardedVideoClosed(reward);
            PrepareRewardedVideo(placementId);
        }
        else
        {
            PrepareInterstitial(placementId);
        }
    }
}
