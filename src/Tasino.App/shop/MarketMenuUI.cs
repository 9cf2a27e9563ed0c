using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shop;

/// <summary>
/// The shop: tabs for gems, VIP, coins, ad removal and customisation. The coin tab holds the free-coins card (a
/// rewarded clip); the customisation tab opens the cosmetic shop; the gem, VIP and ad-removal tabs say that nothing
/// is sold here. The guards and links open it at a tab through <see cref="setBorder"/>.
/// </summary>
public sealed class MarketMenuUI : Menu
{
    public const int GemsTab = 0, VipTab = 1, CoinsTab = 2, RemoveAdsTab = 3, CustomiseTab = 4;
    public const float CardHeight = 260;
    public static readonly Color Grey = new(99, 98, 109);
    public static readonly Color Highlight = new(255, 0, 0);

    public static MarketMenuUI? Instance => Live<MarketMenuUI>.Instance;

    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }
    public NakamaStorageManager? StorageManager { get; set; }

    /// <summary>The server's time in ms.</summary>
    public Func<double> ServerNow { get; set; } = () => NakamaManager.Instance?.ServerTimeNum ?? 0;

    /// <summary>The seven frames: coins, VIP, gems, two of the store's own, ad removal, customisation.</summary>
    public Image coinBorder = null!, vipBorder = null!, gemBorder = null!, authBorder = null!, authFreeBorder = null!, removeAdBorder = null!, assetBorder = null!;
    public Node coinRect = null!, gemRect = null!, vipRect = null!, tasinoRect = null!, ludoRect = null!;
    public Button _assetButton = null!;
    private readonly Button[] _tabs = new Button[5];
    private Node _notOffered = null!, _customise = null!;

    public bool isThere { get; private set; }

    /// <summary>The tab whose section shows, −1 before any.</summary>
    public int OpenTab { get; private set; } = -1;

    /// <summary>Whether the first outside store's app is installed: never beside the desktop app.</summary>
    public static bool IsBazaar() => false;

    /// <summary>Whether the second outside store's app is installed: never beside the desktop app.</summary>
    public static bool IsMyket() => false;

    private Image[] Frames => [coinBorder, vipBorder, gemBorder, authBorder, authFreeBorder, removeAdBorder, assetBorder];

    protected override IEnumerable<Node> Build()
    {
        Button back;
        var tabs = new Node("Tabs") { Rect = Rect.Band(new(0.02f, 0.09f), new(0.98f, 0.17f)) };
        Image[] frames = new Image[5];
        for (var i = 0; i < 5; i++)
        {
            // read from the right: gems, VIP, coins, ad removal, customisation
            var start = 1 - (i + 1) / 5f;
            tabs.AddChild(new Node("Tab" + i)
            {
                Rect = Rect.Band(new(start + 0.005f, 0), new(start + 0.195f, 1)),
                Behaviours = [frames[i] = new Image { Color = Palette.Card, CornerRadius = 24, BorderColor = Grey, BorderThickness = 8 }, _tabs[i] = new Button()],
                Children = [new Node("Text") { Rect = Rect.Inset(8), Behaviours = [new Label { Text = ShopTexts.TabNames[i], FontSize = 30, Align = TextAlign.Center }] }],
            });
        }
        (gemBorder, vipBorder, coinBorder, removeAdBorder, assetBorder) = (frames[0], frames[1], frames[2], frames[3], frames[4]);
        (authBorder, authFreeBorder) = (new Image(), new Image());
        var body = Rect.Band(new(0.03f, 0.19f), new(0.97f, 0.97f));
        Node[] tree =
        [
            new Node("Title") { Rect = Rect.Row(0.045f, 120), Behaviours = [AppWidgets.Text(ShopTexts.Title, 64, Palette.Accent)] },
            AppWidgets.Button("Back", "→", Palette.Card, Rect.FromStart(24, 30, 120, 110), out back, size: 60),
            tabs,
            coinRect = List("Coins", body),
            gemRect = List("Gems", body),
            vipRect = List("Vips", body),
            tasinoRect = List("Tasino", body),
            ludoRect = List("Ludo", body),
            _notOffered = new Node("NotOffered") { Rect = Rect.Band(new(0.05f, 0.3f), new(0.95f, 0.45f)), Active = false, Behaviours = [new Label { Text = ShopTexts.NotOfferedText, FontSize = 46, Align = TextAlign.Center, Color = new(200, 205, 225) }] },
            _customise = new Node("Customise")
            {
                Rect = Rect.Band(new(0.05f, 0.25f), new(0.95f, 0.5f)), Active = false,
                Children =
                [
                    new Node("Hint") { Rect = Rect.Band(new(0, 0), new(1, 0.45f)), Behaviours = [new Label { Text = ShopTexts.CustomiseText, FontSize = 44, Align = TextAlign.Center }] },
                    AppWidgets.Button("Open", ShopTexts.CustomiseButton, Palette.ButtonColor, Rect.Band(new(0.2f, 0.55f), new(0.8f, 0.95f)), out _assetButton),
                ],
            },
        ];
        _backButton = back;
        return tree;
    }

    private static Node List(string name, Rect rect) => new(name)
    {
        Rect = rect, Active = false,
        Behaviours = [new VerticalLayout { Spacing = 20, ControlChildWidth = true, ChildAlignment = ChildAlignment.UpperCenter }],
    };

    protected override void Awake()
    {
        base.Awake();
        Live<MarketMenuUI>.Claim(this);
        for (var i = 0; i < _tabs.Length; i++)
        {
            var tab = i;
            _tabs[i].Click += () => ShowTab(tab);
        }
        _assetButton.Click += () => AssetMarketMenuUI.Instance?.Show(false);
        SetBackButtonHandler(Close);
        if (StorageManager is { } manager)
        {
            manager.onLoadedData += onUpdated;
            WhenDestroyed(() => manager.onLoadedData -= onUpdated);
        }
        Hide(false);
    }

    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        foreach (var frame in Frames)
            frame.BorderColor = Grey;
        isThere = true;
        getStorage();
        ShowTab(CoinsTab);
    }

    /// <summary>Opens the shop at a tab with its hint: 0 gems, 1 VIP, 2 coins, 3 ad removal, 4 customisation.</summary>
    public void setBorder(int border)
    {
        AssetMarketMenuUI.Instance?.Hide(false);
        Show(false);
        if (border is < GemsTab or > CustomiseTab)
            return;
        var (text, seconds) = ToastOf(border);
        if (text.Length > 0)
            Notify.setNotify(text, seconds, NotifyColor.White, false);
        ShowTab(border);
        if (border == CustomiseTab)
            AssetMarketMenuUI.Instance?.Show(false);
        FrameOf(border).BorderColor = Highlight;
    }

    /// <summary>Opens the shop at a tab without a hint, as a link does.</summary>
    public void OpenAt(int tab)
    {
        Show(false);
        ShowTab(tab);
    }

    public static (string Text, float Seconds) ToastOf(int border) => border switch
    {
        GemsTab => (ShopTexts.NoGemsText, 2),
        CoinsTab => (ShopTexts.NoCoinsText, 2),
        RemoveAdsTab => (ShopTexts.RemoveAdsText, 3),
        CustomiseTab => (ShopTexts.CustomiseText, 3),
        _ => ("", 0),
    };

    /// <summary>The frame a tab lights.</summary>
    public Image FrameOf(int border) => border switch
    {
        GemsTab => gemBorder,
        VipTab => vipBorder,
        CoinsTab => coinBorder,
        RemoveAdsTab => removeAdBorder,
        _ => assetBorder,
    };

    /// <summary>Shows one tab's section.</summary>
    public void ShowTab(int tab)
    {
        OpenTab = tab;
        coinRect.SetActive(tab == CoinsTab);
        _notOffered.SetActive(tab is GemsTab or VipTab or RemoveAdsTab);
        _customise.SetActive(tab == CustomiseTab);
        for (var i = 0; i < _tabs.Length; i++)
            _tabs[i].Interactable = i != tab;
    }

    /// <summary>The cards again: the free-coins card heads the coin list.</summary>
    public void getStorage()
    {
        destroyAll();
        var card = new ShopItem { Notify = Notify, Storage = Storage, ServerNow = ServerNow };
        coinRect.AddChild(card.CreateNode("FreeCoins"));
        card.setFreeCoinItem();
    }

    public void destroyAll()
    {
        foreach (var list in new[] { coinRect, gemRect, vipRect, tasinoRect, ludoRect })
            list.DestroyChildren();
    }

    /// <summary>A storage reload while the shop is open: the catalogue again, then the cards.</summary>
    public void onUpdated()
    {
        if (!isThere || Storage is not { } state)
            return;
        EventGuard.Run(() =>
        {
            if (StoreData.FromJson(state.systemDataDic.GetValueOrDefault("productIDs")) is { } store)
                state.storeData = store;
            getStorage();
        }, "the shop's catalogue");
    }

    private void Close()
    {
        Hide(false);
        isThere = false;
        destroyAll();
    }
}
