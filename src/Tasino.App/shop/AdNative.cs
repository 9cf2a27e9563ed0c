using System.Collections;
using System.Globalization;
using System.Numerics;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Platform.Ads;

namespace Tasino.App.Shop;

/// <summary>
/// A native-ad slot among a list's rows: a network native ad (as a card, or as a banner), or a house ad of the
/// server's list, chosen by the app-wide rotation. It goes when it has nothing to show, lies past position 6
/// (unless forced), or when ads are removed.
/// </summary>
public sealed class AdNative : Screen
{
    public const int MaxPosition = 6;
    public const float HouseHeight = 350, BannerHeight = 500;
    private const string FillRoutine = "fill";
    private static readonly Random Shared = new();

    public GameStorage? Storage { get; set; } = GameStorage.Instance;
    public Func<adivery?> Ads { get; set; } = () => adivery.Instance;
    public Func<OpenAD?> View { get; set; } = () => OpenAD.Instance;
    public Func<string, bool> OpenUrl { get; set; } = url => GameStorage.Instance?.Device?.OpenUrl(url) ?? false;

    /// <summary>The position the slot fills itself for when it starts; null waits for <see cref="setAD"/>.</summary>
    public int? AutoPosition { get; init; }

    /// <summary>The position's limit does not hold for the slot that fills itself.</summary>
    public bool Force { get; init; }

    private Node _loading = null!, _card = null!, _banner = null!, _house = null!, _code = null!;
    private Label _headline = null!, _description = null!, _callToAction = null!, _codeText = null!;
    private PictureView _icon = null!, _bannerPicture = null!, _housePicture = null!;
    private Button _cardButton = null!, _bannerButton = null!, _houseButton = null!;
    private INativeAd? _native;
    private Func<IEnumerator>? _fill;
    private Routine? _filling;

    /// <summary>What the slot shows: null while loading.</summary>
    public AdSource? Shown { get; private set; }
    public float PreferredHeight { get; private set; }
    public string Headline => _headline.Text;
    public INativeAd? native => _native;

    public static bool Removes(int num, bool force) => GameStorage.Instance?.rAD == true || (num > MaxPosition && !force);

    /// <summary>A slot on a node of its own, filling itself as the room view's own slot (position −2).</summary>
    public static Node Slot(string name, Rect rect, int position = -2) => new AdNative { AutoPosition = position }.CreateNode(name, rect);

    public Node CreateNode(string name, Rect rect) => new(name) { Rect = rect, Behaviours = [this] };

    protected override IEnumerable<Node> Build()
    {
        Image icon, bannerImage, houseImage;
        return
        [
            _loading = new Node("Loading") { Rect = Rect.Box(80, 80), Behaviours = [new Spinner { Color = Color.White, Dots = 10 }] },
            _card = new Node("Card")
            {
                Rect = Rect.Stretch, Active = false,
                Behaviours = [new Image { Color = Palette.Card, CornerRadius = 28 }, _cardButton = new Button()],
                Children =
                [
                    new Node("Icon") { Rect = SideBox(Anchors.Start, 120, 0.1f, -20), Behaviours = [icon = new Image { CornerRadius = 20, PreserveAspect = true }, _icon = new PictureView(icon)] },
                    new Node("Headline") { Rect = Rect.Band(new(0.27f, 0.06f), new(0.84f, 0.42f)), Behaviours = [_headline = new Label { FontSize = 42, MinFontSize = 26, Align = TextAlign.Right, Wrap = false }] },
                    new Node("Description") { Rect = Rect.Band(new(0.27f, 0.45f), new(0.84f, 0.95f)), Behaviours = [_description = new Label { FontSize = 32, MinFontSize = 18, Align = TextAlign.Right, Color = new(200, 205, 225) }] },
                    new Node("Action") { Rect = SideBox(Anchors.End, 170, 0.2f, 96), Behaviours = [new Image { Color = Palette.ButtonColor, CornerRadius = 24 }], Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_callToAction = AppWidgets.Text("", 34, Color.White)] }] },
                    AdMark(),
                ],
            },
            _banner = new Node("Banner")
            {
                Rect = Rect.Stretch, Active = false,
                Behaviours = [bannerImage = new Image { CornerRadius = 28, PreserveAspect = true }, _bannerPicture = new PictureView(bannerImage), _bannerButton = new Button()],
                Children = [AdMark()],
            },
            _house = new Node("House")
            {
                Rect = Rect.Stretch, Active = false,
                Behaviours = [houseImage = new Image { CornerRadius = 28, PreserveAspect = true }, _housePicture = new PictureView(houseImage), _houseButton = new Button()],
                Children =
                [
                    AdMark(),
                    _code = new Node("Code") { Rect = Rect.FromEnd(12, 68, 260, 64), Active = false, Behaviours = [new Image { Color = new(0, 0, 0, 170), CornerRadius = 20 }], Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [_codeText = AppWidgets.Text("", 34, Palette.Accent)] }] },
                ],
            },
        ];
    }

    // a fixed width on one side, the card's height less a margin, centred: the card is as tall as the list's rows
    private static Rect SideBox(Vector2 side, float width, float margin, float inset) =>
        new(side with { Y = margin }, side with { Y = 1 - margin }, side, new(width, 0), new(inset, 0));

    private static Node AdMark() => new("AdLogo")
    {
        Rect = Rect.FromEnd(12, 12, 70, 44),
        Behaviours = [new Image { Color = new(250, 200, 40), CornerRadius = 10 }],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [AppWidgets.Text("AD", 28, new Color(30, 30, 30))] }],
    };

    protected override void Awake()
    {
        base.Awake();
        (_icon.Storage, _bannerPicture.Storage, _housePicture.Storage) = (Storage, Storage, Storage);
        // an account load that removes ads moves this end; the header marks the account a moment later
        Storage?.Account.RemoveAdsEnds.Bind(this, _ => StartRoutine("check", CheckNextFrame()));
        WhenDestroyed(() => _native?.Release());
    }

    protected override void Start()
    {
        if (AutoPosition is { } position)
            setAD(position, Force);
    }

    // a list may hide a slot while it waits to fill, which stops the wait: it starts over once shown again
    private void Fill(Func<IEnumerator> body)
    {
        _fill = body;
        _filling = StartRoutine(FillRoutine, Filling(body));
    }

    private IEnumerator Filling(Func<IEnumerator> body)
    {
        yield return body();
        _fill = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_fill is { } body && _filling is { IsRunning: false } && !Node.IsDestroyed)
            _filling = StartRoutine(FillRoutine, Filling(body));
    }

    private IEnumerator CheckNextFrame()
    {
        yield return null;
        checkAD();
    }

    /// <summary>Chooses the slot's source by the app-wide rotation and fills it; a slot that goes still advances the rotation.</summary>
    public void setAD(int num, bool force)
    {
        var state = Storage;
        if (state is null)
        {
            Node.Destroy();
            return;
        }
        var removed = state.rAD || (num > MaxPosition && !force);
        if (state.otherAd.Length == 1 && num != -2)
        {
            // too few switches: nothing is chosen and the marker stays
            Node.Destroy();
            return;
        }
        // switches not read yet (the home strips are built before the remote settings are) allow no house ad
        var houseAllowed = num != -2 && state.otherAd.Length > 1 && state.otherAd[1] == 1 && HouseList(state).Length > 0;
        var nad = RemoteSettings.Of(state) is { } remote && remote.GetIntOrNull("NAD") is { } n ? n : 2;
        var (source, marker) = AdRotation.Native(num, nad, state.nativeAd, houseAllowed);
        state.nativeAd = marker;
        if (removed)
        {
            Node.Destroy();
            return;
        }
        if (source == AdSource.House)
            initAffiliate();
        else
            Fill(() => initAdivery(num, source == AdSource.NetworkBanner));
    }

    /// <summary>Destroys the slot when ads are removed.</summary>
    public void checkAD()
    {
        if (Storage?.rAD == true && !Node.IsDestroyed)
            Node.Destroy();
    }

    /// <summary>A network native ad after the position's stagger; a failed one becomes a house ad.</summary>
    public IEnumerator initAdivery(int num, bool banner)
    {
        var wait = num >= 1 ? num * 0.5f : num == 0 ? 0.5f + Shared.Next(500) / 1000f : 0;
        if (wait > 0)
            yield return new WaitForSeconds(wait);
        if (Ads() is not { } ads)
        {
            initAffiliate();
            yield break;
        }
        _native = ads.NativeAd(ad => adiveryLoaded(ad, banner), _ => adiveryError());
        _native.LoadAd();
    }

    private void adiveryError()
    {
        if (!Node.IsDestroyed)
            initAffiliate();
    }

    private void adiveryLoaded(INativeAd ad, bool banner)
    {
        if (Node.IsDestroyed)
            return;
        _loading.SetActive(false);
        if (banner)
        {
            Shown = AdSource.NetworkBanner;
            _banner.SetActive(true);
            _bannerPicture.Show(ad.ImageAddress);
            PreferredHeight = BannerHeight;
            _bannerButton.Click += () => Press(ad);
        }
        else
        {
            Shown = AdSource.Network;
            _card.SetActive(true);
            _icon.Show(ad.IconAddress);
            (_headline.Text, _description.Text, _callToAction.Text) = (ad.Headline, ad.Description, ad.CallToAction);
            _cardButton.Click += () => View()?.ShowNative(ad, ad.ClickAddress);
        }
        ad.Release();
    }

    private void Press(INativeAd ad)
    {
        ad.RecordClick();
        if (ad.ClickAddress.Length > 0)
            OpenUrl(ad.ClickAddress);
        EventGuard.Run(() => AnalyticsSender.Instance?.Send("AdiveryNative"), "the ad's analytics");
    }

    /// <summary>The next house native ad; nothing to show (or a picture that does not come) removes the slot.</summary>
    public void initAffiliate()
    {
        if (Storage is not { } state || AdRotation.Next(HouseList(state), ref state.affiliateNativeAd) is not [{ Length: > 0 } picture, var click, var code, ..] record)
        {
            Node.Destroy();
            return;
        }
        var height = record.Length > 3 && float.TryParse(record[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h) ? h : HouseHeight;
        var tab = record.Length > 4 && int.TryParse(record[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : -1;
        Fill(() => House(picture, click, code, height, tab));
    }

    private IEnumerator House(string picture, string click, string code, float height, int tab)
    {
        yield return InterstitialAds.WaitForPicture(Storage, picture);
        if (Storage?.avatarLoaded(picture) is not >= 0)
        {
            Node.Destroy();
            yield break;
        }
        Shown = AdSource.House;
        _loading.SetActive(false);
        _house.SetActive(true);
        _housePicture.Show(picture);
        _code.SetActive(code.Length > 0);
        _codeText.Text = code;
        if (height != 0)
            PreferredHeight = height;
        _houseButton.Click += () => HousePressed(click, tab);
    }

    /// <summary>A house ad's press: its address, else its record's shop tab.</summary>
    public void HousePressed(string click, int tab)
    {
        if (click.Length > 0)
            OpenUrl(click);
        else if (AdRotation.PressTab(tab) is { } open)
            MarketMenuUI.Instance?.setBorder(open);
        EventGuard.Run(() => AnalyticsSender.Instance?.Send("AffiliateNative"), "the ad's analytics");
    }

    private static string[][] HouseList(GameStorage state)
    {
        if (state.adListNative.Length == 0)
            state.adListNative = RemoteSettings.Of(state).GetStringArrays("ADLISTNATIVE");
        return state.adListNative;
    }
}
