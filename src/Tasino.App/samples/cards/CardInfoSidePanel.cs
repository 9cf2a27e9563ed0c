/*
 * Shows the details of one card, either in a panel beside the collection or as a menu of its own.
 * Create builds the panel's nodes and fills its label, image and button fields, so it has to run
 * before Init and the setters. SetActiveCard then picks the card and what the use button does with
 * it. An upgrade goes to the server, and its result leaves through OnAfterCardUpgraded; the panel
 * does not redraw itself. CardInfoMenu fills its fields in Build and only displays.
 */
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>The selected card beside the collection: name, level, description, cost, an upgrade and a use button.</summary>
public sealed class CardInfoSidePanel : Behaviour
{
    public Label _cardName = null!, _cardLevel = null!, _cardDescription = null!, _cardCost = null!;
    public Image _cardImage = null!;
    public Button _useButton = null!, _upgradeButton = null!;
    private Card? _displayedCard;
    private CardCollection? _cardCollection;
    private ISampleConnection? _connection;
    private Action? _use;

    /// <summary>
    /// The empty delegate lets Upgrade raise the event without a null check when nobody has
    /// subscribed.
    /// </summary>
    public event Action<Card, CardData> OnAfterCardUpgraded = delegate { };

    public Card? DisplayedCard => _displayedCard;

    /// <summary>The last upgrade started, for callers that wait for it.</summary>
    public Task UpgradeRequest { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Meant to run once per panel: a second call would add the click handler again, and one click
    /// would then send two upgrade requests. The panel stays hidden until SetActiveCard gets a
    /// card.
    /// </summary>
    public void Init(ISampleConnection connection)
    {
        _connection = connection;
        _upgradeButton.Click += HandleCardUpgradeClicked;
        Node.SetActive(false);
    }

    public void SetCardCollection(CardCollection collection) => _cardCollection = collection;

    public void SetActiveCard(Card? card, Action<Card> beginReplaceCard)
    {
        Node.SetActive(card is not null);
        SetCardInfo(card);
        // The handler is kept in _use because a lambda can be removed only through the same
        // delegate. Without the removal, a click after choosing card A and then card B would begin
        // replacing both.
        if (_use is not null)
            _useButton.Click -= _use;
        _use = () => beginReplaceCard(card!);
        _useButton.Click += _use;
    }

    public void SetCardInfo(Card? card)
    {
        _displayedCard = card;
        // With null only DisplayedCard changes; the labels keep the previous card's texts, which
        // SetActiveCard hides by deactivating the node.
        if (card is null)
            return;
        // The info is null when no card list has this type. The texts then fall back to blank and
        // the cost to 0, while the level still shows because it comes from the card itself.
        var info = card.CardData.GetCardInfo();
        _cardLevel.Text = string.Format(SampleTexts.LevelFormat, card.CardData.level);
        _cardDescription.Text = info?.Description ?? "";
        _cardCost.Text = (info?.Cost ?? 0).ToString();
        _cardName.Text = info?.Name ?? "";
        _cardImage.Texture = info?.Sprite;
    }

    public void EnableUpgradeButton(bool hasFunds) => _upgradeButton.Interactable = hasFunds;

    public void HandleCardUpgradeClicked() => UpgradeRequest = Upgrade();

    private async Task Upgrade()
    {
        // The card is held in a local because the selection may change while the request runs. The
        // event then still names the card that was upgraded, not the one now displayed.
        if (_connection is null || _displayedCard is not { } card)
            return;
        try
        {
            var payload = Tasino.App.Backend.JSONExtensions.Serialize(new Dictionary<string, string> { ["id"] = card.Id });
            var reply = await _connection.RpcAsync(CardProcedures.UpgradeCard, payload);
            // A reply that deserializes to null raises no event, so listeners get only real card
            // data.
            if (Tasino.App.Backend.JSONExtensions.Deserialize<CardData>(reply) is { } upgraded)
                OnAfterCardUpgraded(card, upgraded);
        }
        catch (BackendException error)
        {
            // Backend errors end here and leave the shown card as it was; any other exception
            // stays in the UpgradeRequest task for whoever awaits it.
            Log.Warn("Error upgrading card: " + error.Message);
        }
    }

    public static EngineNode Create(CardInfoSidePanel panel) => new("CardInfoSidePanel")
    {
        Rect = Rect.FromEnd(30, 1180, 1020, 560),
        Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 24 }, panel],
        Children =
        [
            new EngineNode("Image") { Rect = Rect.FromStart(30, 30, 300, 400), Behaviours = [panel._cardImage = new Image { PreserveAspect = true }] },
            new EngineNode("Name") { Rect = Rect.FromEnd(30, 30, 640, 70), Behaviours = [panel._cardName = new Label { FontSize = 48, Bold = true }] },
            new EngineNode("Level") { Rect = Rect.FromEnd(30, 100, 300, 60), Behaviours = [panel._cardLevel = new Label { FontSize = 36 }] },
            new EngineNode("Cost") { Rect = Rect.FromEnd(360, 100, 300, 60), Behaviours = [panel._cardCost = new Label { FontSize = 36, Color = SampleArt.Gold }] },
            new EngineNode("Description") { Rect = Rect.FromEnd(30, 170, 640, 220), Behaviours = [panel._cardDescription = new Label { FontSize = 32 }] },
            new EngineNode("Upgrade") { Rect = Rect.FromEnd(30, 440, 300, 90), Behaviours = [new Image { Color = SampleArt.Gold, CornerRadius = 20 }, panel._upgradeButton = new Button()],
                Children = [new EngineNode("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = SampleTexts.Upgrade, FontSize = 38, Color = Color.Black }] }] },
            new EngineNode("Use") { Rect = Rect.FromEnd(360, 440, 300, 90), Behaviours = [new Image { Color = SampleArt.Paper, CornerRadius = 20 }, panel._useButton = new Button()],
                Children = [new EngineNode("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = SampleTexts.Use, FontSize = 38, Color = Color.Black }] }] },
        ],
    };
}

/// <summary>A card's details as a menu: level as a bare number, name, description and picture.</summary>
public sealed class CardInfoMenu : Tasino.App.Widgets.Menu
{
    public Label _cardName = null!, _cardLevel = null!, _cardDescription = null!;
    public Image _cardImage = null!;
    private CardData? _displayedCard;

    public CardData? DisplayedCard => _displayedCard;

    /// <summary>
    /// Writes straight into the labels and the image that Build creates, so the menu must be built
    /// before a card is set.
    /// </summary>
    public void SetCard(CardData cardData)
    {
        _displayedCard = cardData;
        var info = cardData.GetCardInfo();
        _cardLevel.Text = cardData.level.ToString();
        _cardName.Text = info?.Name ?? "";
        _cardDescription.Text = info?.Description ?? "";
        _cardImage.Texture = info?.Sprite;
    }

    /// <summary>
    /// Starts invisible, so the menu has to be shown separately; SetCard only fills it.
    /// </summary>
    protected override void Awake() => Group.SetVisible(false);

    protected override IEnumerable<EngineNode> Build() =>
    [
        new EngineNode("Card")
        {
            Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(800, 900)),
            Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 30 }],
            Children =
            [
                new EngineNode("Image") { Rect = Rect.FromStart(250, 40, 300, 400), Behaviours = [_cardImage = new Image { PreserveAspect = true }] },
                new EngineNode("Name") { Rect = Rect.FromStart(40, 460, 720, 70), Behaviours = [_cardName = new Label { FontSize = 50, Bold = true }] },
                new EngineNode("Level") { Rect = Rect.FromStart(40, 540, 720, 60), Behaviours = [_cardLevel = new Label { FontSize = 40 }] },
                new EngineNode("Description") { Rect = Rect.FromStart(40, 610, 720, 250), Behaviours = [_cardDescription = new Label { FontSize = 34 }] },
            ],
        },
    ];
}
