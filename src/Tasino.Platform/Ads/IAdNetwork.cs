namespace Tasino.Platform.Ads;

/// <summary>
/// The ad network as the app's ad controller and ad slots use it: configure once, prepare and show the full-screen
/// formats of a placement, banners and native ads. Events reach listeners on the app's main thread.
/// </summary>
public interface IAdNetwork
{
    void Configure(string appId);

    void PrepareRewardedVideo(string placementId);

    void PrepareInterstitial(string placementId);

    void AddListener(IAdNetworkListener listener);

    /// <summary>An ad of the placement is prepared and not yet shown.</summary>
    bool IsLoaded(string placementId);

    /// <summary>Shows the prepared full-screen ad of the placement; afterwards the next one is prepared.</summary>
    void Show(string placementId);

    IAdBanner CreateBanner(string placementId, AdBannerType type, AdBannerPosition position);

    INativeAd CreateNativeAd(string placementId);
}

/// <summary>What the network tells its listeners.</summary>
public interface IAdNetworkListener
{
    void OnRewardedVideoLoaded(string placementId);

    /// <summary>A rewarded clip closed; <see cref="AdReward.IsRewarded"/> when the network accepted it as watched to its end.</summary>
    void OnRewardedVideoClosed(AdReward reward);

    void OnInterstitialLoaded(string placementId);
}

/// <summary>
/// The outcome of a rewarded clip. <see cref="ResponseId"/> names the finished view, which the server's reward
/// procedures ask for ("responseId"); empty when not rewarded.
/// </summary>
public sealed record AdReward(string PlacementId, bool IsRewarded, string ResponseId);

public enum AdBannerType
{
    Standard,
}

public enum AdBannerPosition
{
    Bottom,
    Top,
}

public interface IAdBanner
{
    void LoadAd();

    bool IsLoaded();

    void Destroy();
}

/// <summary>
/// A native ad: texts and picture addresses once <see cref="Loaded"/> was raised. A released ad keeps its values
/// and still records clicks.
/// </summary>
public interface INativeAd
{
    event Action? Loaded;

    event Action<string>? Error;

    void LoadAd();

    string Headline { get; }
    string Description { get; }
    string CallToAction { get; }
    string IconAddress { get; }
    string ImageAddress { get; }
    /// <summary>Where a press of the ad leads; empty when nowhere.</summary>
    string ClickAddress { get; }

    void RecordClick();

    void Release();
}
