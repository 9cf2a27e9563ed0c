using System.Collections;
using System.Globalization;
using Tasino.App.Profile;
using Tasino.App.Shop;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Platform.Ads;

namespace Tasino.App.Rooms;

// The ad tile half of the widget: a house avatar ad or the network's native ad in the place of a user.
public sealed partial class AvatarLoading
{
    private const string AdRoutine = "ad";
    private static readonly Random AdDelays = new();
    private Node _adLogo = null!, _discount = null!;
    private Engine.Widgets.Label _discountText = null!;
    private INativeAd? _native;
    private bool _recycled, _checksAds;

    public Func<adivery?> Ads { get; set; } = () => adivery.Instance;
    public Func<OpenAD?> AdView { get; set; } = () => OpenAD.Instance;
    public Func<string, bool> OpenUrl { get; set; } = url => GameStorage.Instance?.Device?.OpenUrl(url) ?? false;

    /// <summary>The widget is an ad tile.</summary>
    public bool Ad { get; private set; }

    /// <summary>What fills the tile: None while it loads (or for a user row).</summary>
    public AdTileSource AdShown { get; private set; }

    /// <summary>The house row shown, when a house ad fills the tile.</summary>
    public HouseAd? House { get; private set; }

    public bool DiscountShown => _discount.ActiveSelf;
    public string DiscountText => _discountText.Text;
    public string NameText => _name.Text;

    private Node AdNodes()
    {
        _adLogo = new Node("AdLogo")
        {
            Rect = Rect.FromStart(height * 0.62f, height * 0.68f, height * 0.42f, height * 0.3f), Active = false,
            Behaviours = [new Engine.Widgets.Image { Color = new(250, 200, 40), CornerRadius = height * 0.08f }],
            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [AppWidgets.Text("AD", height * 0.2f, new Color(30, 30, 30))] }],
        };
        _discount = new Node("Discount")
        {
            Rect = Rect.FromStart(height * 0.55f, -height * 0.05f, height * 0.5f, height * 0.32f), Active = false,
            Behaviours = [new Engine.Widgets.Image { Color = new(220, 40, 60), CornerRadius = height * 0.1f }],
            Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_discountText = AppWidgets.Text("", height * 0.2f, Color.White)] }],
        };
        return new Node("AdMarks") { Rect = Rect.Stretch, Children = [_adLogo, _discount] };
    }

    /// <summary>
    /// Turns the widget into an ad tile at position <paramref name="num"/> of its list's ad tiles: a house ad or the
    /// network's native ad, in turn with the app's previous tile. It goes past position 6 (unless forced), when ads
    /// are removed, or when it has nothing to show.
    /// </summary>
    public void setAD(int num, bool force)
    {
        ClearAd();
        Player = null;
        Ad = true;
        _choose.SetActive(false);
        _frame.SetActive(false);
        _name.Text = "";
        var state = GameStorage.Instance;
        if (state is null || AvatarAdTiles.Removes(num, force, state.rAD))
        {
            Gone();
            return;
        }
        WatchAds(state);
        switch (AvatarAdTiles.Choose(state))
        {
            case AdTileSource.None:
                Gone();
                break;
            case AdTileSource.House:
                initAffiliate();
                break;
            default:
                StartRoutine(AdRoutine, initAdivery(num));
                break;
        }
    }

    /// <summary>An ad tile goes once the account says ads are removed.</summary>
    public void checkAD()
    {
        if (Ad && GameStorage.Instance?.rAD == true && !Node.IsDestroyed)
            Gone();
    }

    /// <summary>The network's native ad after the position's stagger; an error turns the tile into a house ad.</summary>
    public IEnumerator initAdivery(int num)
    {
        var wait = num >= 1 ? num * 0.3f : num == 0 ? 0.3f + AdDelays.Next(300) / 1000f : 0;
        if (wait > 0)
            yield return new WaitForSeconds(wait);
        if (Ads() is not { } ads)
        {
            initAffiliate();
            yield break;
        }
        _native = ads.NativeAd(adiveryLoaded, adiveryError);
        _native.LoadAd();
    }

    private void adiveryError(INativeAd ad)
    {
        if (!Node.IsDestroyed && _native == ad)
            initAffiliate();
    }

    private void adiveryLoaded(INativeAd ad)
    {
        if (Node.IsDestroyed || _native != ad)
            return;
        AdShown = AdTileSource.Network;
        // the mark shows with the ad: a tile still loading shows nothing
        _adLogo.SetActive(true);
        _pic.ShowAd(ad.IconAddress, ad.Headline, () => PressNative(ad));
        _name.Text = ad.Headline;
        ad.Release();
    }

    private void PressNative(INativeAd ad)
    {
        AdView()?.ShowNative(ad, ad.ClickAddress);
        EventGuard.Run(() => AnalyticsSender.Instance?.Send("AdiveryAvatar"), "the ad's analytics");
    }

    /// <summary>The next house avatar ad; none to show, or a picture that does not come, removes the tile.</summary>
    public void initAffiliate()
    {
        if (GameStorage.Instance is not { } state || AvatarAdTiles.NextHouse(state) is not { } house)
        {
            Gone();
            return;
        }
        StartRoutine(AdRoutine, ShowHouse(state, house));
    }

    private IEnumerator ShowHouse(GameStorage state, HouseAd house)
    {
        yield return InterstitialAds.WaitForPicture(state, house.Picture);
        if (state.avatarLoaded(house.Picture) is not >= 0)
        {
            Gone();
            yield break;
        }
        (House, AdShown) = (house, AdTileSource.House);
        _pic.ShowAd(house.Picture, house.Info, () => HousePressed(house));
        _name.Text = house.Info;
        _adLogo.SetActive(house.Discount <= 0);
        if (house.Discount > 0)
        {
            _discount.SetActive(true);
            _discountText.Text = "%" + house.Discount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A house tile's press: its address (only a web one), else its shop tab.</summary>
    public void HousePressed(HouseAd house)
    {
        if (house.Click.Length > 0)
        {
            if (Uri.TryCreate(house.Click, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
                OpenUrl(house.Click);
        }
        else if (house.PressedTab is { } tab)
            MarketMenuUI.Instance?.setBorder(tab);
    }

    private void WatchAds(GameStorage state)
    {
        if (_checksAds)
            return;
        _checksAds = true;
        state.Account.RemoveAdsEnds.Bind(this, _ => StartRoutine("check", CheckNextFrame()));
    }

    private IEnumerator CheckNextFrame()
    {
        yield return null;
        checkAD();
    }

    // a row a list reuses stays, empty: the list binds it to another record later
    private void Gone()
    {
        StopRoutine(AdRoutine);
        _native = null;
        if (!_recycled)
        {
            Node.Destroy();
            return;
        }
        _adLogo.SetActive(false);
        _discount.SetActive(false);
        _pic.Node.SetActive(false);
        _name.Text = "";
    }

    private void ClearAd()
    {
        StopRoutine(AdRoutine);
        _native = null;
        Ad = false;
        AdShown = AdTileSource.None;
        House = null;
        _adLogo.SetActive(false);
        _discount.SetActive(false);
        _pic.Clear();
    }
}
