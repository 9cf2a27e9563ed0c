using System.Collections;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;
using Tasino.Platform.Ads;

namespace Tasino.App.Shop;

/// <summary>
/// A wide banner slot: a network ad's picture or a house banner of the server's list, in turn across the app. A
/// network banner that fails becomes a house banner; with nothing to show, or with ads removed, the slot goes.
/// </summary>
public sealed class AdBanner : Screen
{
    public const int MaxPosition = 5;
    private const string FillRoutine = "fill";
    private static readonly Random Shared = new();

    public GameStorage? Storage { get; set; } = GameStorage.Instance;
    public Func<adivery?> Ads { get; set; } = () => adivery.Instance;
    public Func<string, bool> OpenUrl { get; set; } = url => GameStorage.Instance?.Device?.OpenUrl(url) ?? false;

    private Node _loading = null!, _logo = null!, _code = null!;
    private PictureView _picture = null!;
    private Label _codeText = null!;
    private Button _button = null!;
    private Action? _pressed;

    /// <summary>The slot holds an ad (network or house).</summary>
    public bool Ad { get; private set; }
    public AdSource? Shown { get; private set; }
    public string? PictureShown => _picture.Reference;

    public Node CreateNode(string name, Rect rect) => new(name) { Rect = rect, Behaviours = [this] };

    protected override IEnumerable<Node> Build()
    {
        Image image;
        return
        [
            new Node("Banner")
            {
                Rect = Rect.Stretch,
                Behaviours = [image = new Image { Color = Palette.Card, CornerRadius = 30 }, _picture = new PictureView(image), _button = new Button()],
            },
            _loading = new Node("Loading") { Rect = Rect.Box(70, 70), Behaviours = [new Spinner { Color = Color.White, Dots = 10 }] },
            _logo = new Node("AdLogo")
            {
                Rect = Rect.FromStart(10, 10, 70, 44), Active = false,
                Behaviours = [new Image { Color = new(250, 200, 40), CornerRadius = 10 }],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [AppWidgets.Text("AD", 28, new Color(30, 30, 30))] }],
            },
            _code = new Node("Code")
            {
                Rect = Rect.FromEnd(12, 68, 240, 64), Active = false,
                Behaviours = [new Image { Color = new(0, 0, 0, 170), CornerRadius = 18 }],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_codeText = AppWidgets.Text("", 32, Palette.Accent)] }],
            },
        ];
    }

    protected override void Awake()
    {
        base.Awake();
        _picture.Storage = Storage;
        _button.Click += () => _pressed?.Invoke();
        Storage?.Account.RemoveAdsEnds.Bind(this, _ => StartRoutine("check", CheckNextFrame()));
    }

    private IEnumerator CheckNextFrame()
    {
        yield return null;
        checkAD();
    }

    /// <summary>An ad slot goes when ads are removed; a fixed banner stays.</summary>
    public void checkAD()
    {
        if (Ad && Storage?.rAD == true && !Node.IsDestroyed)
            Node.Destroy();
    }

    /// <summary>Chooses the source in turn (house, network, network); a slot that goes still moves the turn.</summary>
    public void setAD(int num, bool force)
    {
        if (Storage is not { } state)
        {
            Node.Destroy();
            return;
        }
        var removed = (num > MaxPosition && !force) || state.rAD;
        var house = state.bannerAd is not (1 or 2) && state.otherAd.Length > 0 && state.otherAd[0] == 1 && HouseList(state).Length > 0;
        state.bannerAd = state.bannerAd switch { 1 => 2, 2 => 3, _ => house ? 1 : 2 };
        if (removed)
            Node.Destroy();
        else if (house)
            initAffiliate();
        else
            StartRoutine(FillRoutine, initAdivery(num));
    }

    /// <summary>A fixed banner of the host: no ad mark, its address on press, else nothing.</summary>
    public void initBanner(string url, string clickURL)
    {
        if (url.Length > 0)
            StartRoutine(FillRoutine, Fill(url, clickURL, "", house: false));
    }

    /// <summary>A network ad after the position's stagger; a failed one becomes a house banner.</summary>
    public IEnumerator initAdivery(int num)
    {
        Ad = true;
        if (Storage?.rAD == true)
        {
            Node.Destroy();
            yield break;
        }
        yield return new WaitForSeconds(num > 0 ? num * 0.2f : 0.3f + Shared.Next(300) / 1000f);
        if (Ads() is not { } ads)
        {
            initAffiliate();
            yield break;
        }
        ads.NativeAd(Loaded, _ => { if (!Node.IsDestroyed) initAffiliate(); }).LoadAd();
    }

    private void Loaded(INativeAd ad)
    {
        if (Node.IsDestroyed)
            return;
        Shown = AdSource.Network;
        _loading.SetActive(false);
        _picture.Show(ad.ImageAddress);
        _pressed = () =>
        {
            ad.RecordClick();
            if (ad.ClickAddress.Length > 0)
                OpenUrl(ad.ClickAddress);
            EventGuard.Run(() => AnalyticsSender.Instance?.Send("AdiveryBanner"), "the ad's analytics");
        };
        ad.Release();
    }

    /// <summary>The next house banner; none, a short record or a picture that does not come removes the slot.</summary>
    public void initAffiliate()
    {
        Ad = true;
        if (Storage is not { } state || AdRotation.Next(HouseList(state), ref state.affiliateBannerAd) is not [{ Length: > 0 } picture, var click, var code, ..])
        {
            Node.Destroy();
            return;
        }
        StartRoutine(FillRoutine, Fill(picture, click, code, house: true));
    }

    private IEnumerator Fill(string picture, string click, string code, bool house)
    {
        yield return InterstitialAds.WaitForPicture(Storage, picture);
        if (Storage?.avatarLoaded(picture) is not >= 0)
        {
            if (house)
                Node.Destroy();
            yield break;
        }
        Shown = house ? AdSource.House : null;
        _loading.SetActive(false);
        _picture.Show(picture);
        _logo.SetActive(house);
        _code.SetActive(code.Length > 0);
        _codeText.Text = code;
        _pressed = () =>
        {
            if (click.Length > 0)
                OpenUrl(click);
            else if (house)
                MarketMenuUI.Instance?.setBorder(MarketMenuUI.RemoveAdsTab);
            EventGuard.Run(() => AnalyticsSender.Instance?.Send("AffiliateBanner"), "the ad's analytics");
        };
    }

    private static string[][] HouseList(GameStorage state)
    {
        if (state.adListBanner.Length == 0)
            state.adListBanner = RemoteSettings.Of(state).GetStringArrays("ADLISTBANNER");
        return state.adListBanner;
    }
}
