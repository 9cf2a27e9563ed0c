using System.Collections;
using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;

namespace Tasino.App.Shop;

/// <summary>
/// The house full-screen ads of the server's lists: pictures in list order, HTML ads at random, clips in list order.
/// The list positions live in the state object, so the order goes on across screens. Nothing shows with ads removed.
/// </summary>
public sealed class InterstitialAds : Behaviour
{
    public const float DefaultCloseDelay = 5;
    public const float PictureGiveUpSeconds = 10;
    public const int NoTab = -1;

    public static InterstitialAds? Instance => Live<InterstitialAds>.Instance;

    public GameStorage? Storage { get; set; }
    public Random rnd { get; set; } = new();

    /// <summary>The view the ads show in; the live one unless handed over.</summary>
    public Func<OpenAD?> View { get; set; } = () => OpenAD.Instance;

    protected override void Awake() => Live<InterstitialAds>.Claim(this);

    /// <summary>One house interstitial: an HTML ad or a picture, half and half when both lists hold records.</summary>
    public void initAffiliate()
    {
        if (Storage is not { rAD: false } state)
            return;
        var pictures = state.adListInterstitial;
        var html = state.adListHDML;
        var useHtml = pictures.Length == 0 || (html.Length > 0 && rnd.Next(2) == 0);
        if (useHtml)
        {
            if (html.Length > 0 && html[rnd.Next(html.Length)] is [{ Length: > 0 } text, ..] record)
                ShowHtml(text, Delay(record, 1));
            return;
        }
        var next = AdRotation.Next(pictures, ref state.affiliateInterAd);
        if (next is not [{ Length: > 0 } picture, var click, ..])
            return;
        StartRoutine(Picture(picture, click, Delay(next, 2), Number(next, 4, NoTab)));
    }

    /// <summary>The next house clip, unless ads are removed or the player is VIP.</summary>
    public void initVipAd()
    {
        if (Storage is { rAD: false, VIP: false })
            initAffiliateVideo();
    }

    /// <summary>The next house clip; its close applies its record's tab rule once.</summary>
    public void initAffiliateVideo()
    {
        if (Storage is not { rAD: false } state || View() is not { } view)
            return;
        var next = AdRotation.Next(state.adListVideo, ref state.affiliateVideoAd);
        if (next is not [{ Length: > 0 } clip, var link, ..])
            return;
        var tab = Number(next, 3, NoTab);
        view.ShowClip(clip, link, Delay(next, 2), () => ApplyTab(tab));
    }

    /// <summary>The shop after a close: 0 nothing, 1 to 4 that tab, anything else the remove-ads tab on half the closes.</summary>
    public void ApplyTab(int tab)
    {
        if (tab == 0)
            return;
        if (tab is >= 1 and <= 4)
            MarketMenuUI.Instance?.setBorder(tab);
        else if (rnd.Next(2) == 1)
            MarketMenuUI.Instance?.setBorder(MarketMenuUI.RemoveAdsTab);
    }

    // the picture first, then the view; a picture that does not come within its bound skips the interstitial
    private IEnumerator Picture(string picture, string click, float delay, int tab)
    {
        yield return WaitForPicture(Storage, picture);
        if (Storage?.avatarLoaded(picture) >= 0 && Storage is { rAD: false })
            View()?.ShowPicture(picture, click, delay, () => ApplyTab(tab));
    }

    /// <summary>Waits while the picture cache fetches <paramref name="picture"/>, at most <see cref="PictureGiveUpSeconds"/>.</summary>
    public static IEnumerator WaitForPicture(GameStorage? storage, string picture)
    {
        for (var waited = 0f; storage?.avatarLoaded(picture) == GameStorage.PictureLoading && waited < PictureGiveUpSeconds; waited += PictureView.PollSeconds)
            yield return new WaitForSeconds(PictureView.PollSeconds);
    }

    private void ShowHtml(string text, float delay) => View()?.ShowHtml(text, delay);

    private static float Delay(string[] record, int index) =>
        index < record.Length && float.TryParse(record[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : DefaultCloseDelay;

    private static int Number(string[] record, int index, int fallback) =>
        index < record.Length && int.TryParse(record[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
