/*
 * Runs the cosmetic shop's menu: its tabs, its list of cards and the services those cards use.
 * Show and the tab buttons go through Open, which stores the kind in mainType and type and calls
 * getStorage; that sets the tabs, clears the list and adds one AssetItem per entry of
 * AssetList.Build. Newly loaded data takes the same path through onUpdated, but only while isThere
 * says the menu is open. The services the cards need are set on this menu from outside.
 */
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Settings;

namespace Tasino.App.Shop;

/// <summary>
/// The cosmetic shop: profile frames, and dice, pieces and board backs of the board, bought for coins for their
/// days and chosen. The list reads: the current choice, the other held looks, then the rest from cheapest to dearest.
/// </summary>
public sealed class AssetMarketMenuUI : Menu
{
    public const float CardHeight = 250;

    public static AssetMarketMenuUI? Instance => Live<AssetMarketMenuUI>.Instance;

    /// <summary>
    /// The silent default lets the cards notify without a null check.
    /// </summary>
    public INotifySink Notify { get; set; } = SilentNotifySink.Instance;
    public GameStorage? Storage { get; set; }
    public IBackendSessionHost? Host { get; set; }
    public NakamaUserManager? Users { get; set; }
    public ISecurePrefs? Prefs { get; set; }
    public NakamaStorageManager? StorageManager { get; set; }
    /// <summary>
    /// A function, so each use gets the match layer of that moment and not the one present when the
    /// menu was made.
    /// </summary>
    public Func<MultiplayerManager?> Layer { get; set; } = () => MultiplayerManager.Instance;
    /// <summary>
    /// Milliseconds of server time, the scale in which holdings end; 0 when there is no manager.
    /// </summary>
    public Func<double> ServerNow { get; set; } = () => NakamaManager.Instance?.ServerTimeNum ?? 0;

    /// <summary>
    /// The field Rect is the node holding the cards. It hides the type of the same name, which is
    /// why Build writes Engine.Rect in full.
    /// </summary>
    public Node Rect = null!, _ludoPanel = null!, _profilePanel = null!;
    public Button _profileButton = null!, _profielFrameButton = null!, _ludoButton = null!, _ludoDiceButton = null!, _ludoNutButton = null!, _ludoBackButton = null!;
    private ScrollView _scroll = null!;

    public string mainType { get; private set; } = AssetNames.Ludo;
    public string type { get; private set; } = AssetNames.Dice;
    /// <summary>
    /// True from Show until the back button; it keeps loaded data from filling a closed menu.
    /// </summary>
    public bool isThere { get; private set; }

    /// <summary>The cards of the list, in order.</summary>
    public IReadOnlyList<AssetItem> Cards => [.. Rect.Children.Select(n => n.GetBehaviour<AssetItem>()).OfType<AssetItem>()];

    protected override IEnumerable<Node> Build()
    {
        Button back;
        Node[] tree =
        [
            new Node("Title") { Rect = Engine.Rect.Row(0.045f, 120), Behaviours = [AppWidgets.Text(ShopTexts.CustomiseButton, 64, Palette.Accent)] },
            AppWidgets.Button("Back", "→", Palette.Card, Engine.Rect.FromStart(24, 30, 120, 110), out back, size: 60),
            new Node("MainTabs")
            {
                Rect = Engine.Rect.Band(new(0.1f, 0.09f), new(0.9f, 0.15f)),
                Children =
                [
                    AppWidgets.Button("Ludo", ShopTexts.LudoTab, Palette.Card, Engine.Rect.Band(new(0.51f, 0), new(1, 1)), out _ludoButton, size: 42),
                    AppWidgets.Button("Profile", ShopTexts.ProfileTab, Palette.Card, Engine.Rect.Band(new(0, 0), new(0.49f, 1)), out _profileButton, size: 42),
                ],
            },
            _ludoPanel = new Node("LudoTabs")
            {
                Rect = Engine.Rect.Band(new(0.05f, 0.16f), new(0.95f, 0.21f)),
                Children =
                [
                    AppWidgets.Button("Dice", "تاس", Palette.Seats[1], Engine.Rect.Band(new(0.67f, 0), new(1, 1)).Shrunk(6, 0), out _ludoDiceButton, size: 40),
                    AppWidgets.Button("Nut", "مهره", Palette.Seats[1], Engine.Rect.Band(new(0.34f, 0), new(0.66f, 1)).Shrunk(6, 0), out _ludoNutButton, size: 40),
                    AppWidgets.Button("Back", "پس‌زمینه", Palette.Seats[1], Engine.Rect.Band(new(0, 0), new(0.33f, 1)).Shrunk(6, 0), out _ludoBackButton, size: 40),
                ],
            },
            _profilePanel = new Node("ProfileTabs")
            {
                Rect = Engine.Rect.Band(new(0.05f, 0.16f), new(0.95f, 0.21f)), Active = false,
                Children = [AppWidgets.Button("Frame", "قاب", Palette.Seats[1], Engine.Rect.Band(new(0.67f, 0), new(1, 1)).Shrunk(6, 0), out _profielFrameButton, size: 40)],
            },
            new Node("List")
            {
                Rect = Engine.Rect.Band(new(0.03f, 0.23f), new(0.97f, 0.98f)),
                Behaviours = [new Mask(), _scroll = new ScrollView()],
                Children = [Rect = new Node("Cards") { Rect = Engine.Rect.Stretch, Behaviours = [new VerticalLayout { Spacing = 16, FitContent = true }] }],
            },
        ];
        // Linked only now because the scroll view is created before the cards' node in the tree
        // above.
        _scroll.Content = Rect;
        _backButton = back;
        return tree;
    }

    protected override void Awake()
    {
        base.Awake();
        Live<AssetMarketMenuUI>.Claim(this);
        // A main tab opens the first kind of its group, so it does the same as that kind's own
        // button.
        Tab(_profileButton, AssetNames.Profile, AssetNames.Frame);
        Tab(_profielFrameButton, AssetNames.Profile, AssetNames.Frame);
        Tab(_ludoButton, AssetNames.Ludo, AssetNames.Dice);
        Tab(_ludoDiceButton, AssetNames.Ludo, AssetNames.Dice);
        Tab(_ludoNutButton, AssetNames.Ludo, AssetNames.Nut);
        Tab(_ludoBackButton, AssetNames.Ludo, AssetNames.Back);
        // Clearing isThere matters as much as hiding: otherwise the next load would rebuild the
        // cards just destroyed.
        SetBackButtonHandler(() =>
        {
            Hide(false);
            isThere = false;
            destroyAll();
        });
        // StorageManager has to be set before Awake runs; one assigned later is not listened to.
        // The handler is removed on destruction so the manager stops calling a dead menu.
        if (StorageManager is { } manager)
        {
            manager.onLoadedData += onUpdated;
            WhenDestroyed(() => manager.onLoadedData -= onUpdated);
        }
        Hide(false);
    }

    private void Tab(Button button, string main, string kind) => button.Click += () => Open(main, kind);

    /// <summary>
    /// Each opening starts at the dice, whatever tab was open last.
    /// </summary>
    public override void Show(bool isMuteButtonClick = false)
    {
        base.Show(isMuteButtonClick);
        isThere = true;
        Open(AssetNames.Ludo, AssetNames.Dice);
    }

    /// <summary>Lists one kind.</summary>
    public void Open(string main, string kind)
    {
        (mainType, type) = (main, kind);
        getStorage();
    }

    public void onUpdated()
    {
        // The kind is left alone, so the player stays on the same tab while its cards are renewed.
        if (isThere)
            getStorage();
    }

    /// <summary>
    /// Add passes 0 as the last argument for the look's own name and 1 for the text that precedes
    /// it in the toasts.
    /// </summary>
    public static string getName(string mainType, string type, int num, int tn) => AssetNames.getName(mainType, type, num, tn);

    /// <summary>The cards of the current kind: the choice, then the other held looks, then the rest by price.</summary>
    public void getStorage()
    {
        var profile = mainType == AssetNames.Profile;
        // All six are enabled first, then the current main tab and kind are disabled: for frames,
        // the profile button and the frame button.
        foreach (var b in new[] { _profileButton, _profielFrameButton, _ludoButton, _ludoDiceButton, _ludoNutButton, _ludoBackButton })
            b.Interactable = true;
        _ludoPanel.SetActive(!profile);
        _profilePanel.SetActive(profile);
        (profile ? _profileButton : _ludoButton).Interactable = false;
        TabOf(type)?.Interactable = false;
        // The old cards must go first, since Add only appends.
        destroyAll();
        // One reading of the clock, so every holding in the list is judged at the same moment.
        var now = ServerNow();
        // With prices 1: 500, 2: 300, 3: 100, look 1 held and nothing chosen, the cards read 0, 1,
        // 3, 2. Before any data is loaded the list is just look 0, shown as chosen.
        foreach (var entry in AssetList.Build(Storage?.storeData, Storage?.userData, mainType, type, now))
            Add(entry);
        StartRoutine("top", ToTop());
    }

    // once the cards are laid out, the list shows its top
    private System.Collections.IEnumerator ToTop()
    {
        // This runs after every rebuild, so a refresh from loaded data also scrolls the player
        // back to the top.
        yield return new WaitForSeconds(0.3f);
        _scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>
    /// An unknown kind gives null, and the caller then disables no kind button.
    /// </summary>
    private Button? TabOf(string kind) => kind switch
    {
        AssetNames.Frame => _profielFrameButton,
        AssetNames.Dice => _ludoDiceButton,
        AssetNames.Nut => _ludoNutButton,
        AssetNames.Back => _ludoBackButton,
        _ => null,
    };

    private void Add(AssetEntry entry)
    {
        // The card joins the list before it is filled, because setAsset writes to labels that
        // exist only once Build has run.
        var card = new AssetItem { Shop = this };
        Rect.AddChild(card.CreateNode("Asset" + entry.Num.ToString(CultureInfo.InvariantCulture)));
        card.setAsset(mainType, type, entry.Num, entry.Price, getName(mainType, type, entry.Num, 0), entry.IsMine, entry.IsSet, entry.Until, getName(mainType, type, entry.Num, 1));
    }

    public void destroyAll() => Rect.DestroyChildren();
}
