/*
 * Builds the card menu's node tree and, while doing so, fills the widget fields that the rest of
 * the class works with. Build lists the nodes from the background to the button row and calls two
 * helpers for the repeated shapes. Panel returns its background and grid through out parameters,
 * Button passes its widget to a callback, and the gems label is assigned inside its own
 * initializer. Those fields hold null until Build has run, so code that touches them has to run
 * later.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

// The menu's tree: the gem bar, the deck and store panels, the side panel and the buttons.
public sealed partial class CardsMenuUI
{
    public GridLayout _deckPanel = null!, _ownedPanel = null!;
    public Image _deckPanelBackground = null!, _storagePanelBackground = null!;
    public Label _fundsText = null!;
    public Button _buyRandomCardButton = null!, _getFreeGemsButton = null!, _clearCardsButton = null!;
    /// <summary>
    /// Created with the menu rather than in Build, so the same instance is handed to
    /// CardInfoSidePanel.Create for its nodes and to the menu's Init for its connection.
    /// </summary>
    public CardInfoSidePanel _cardInfoSidePanel = new();

    /// <summary>
    /// The collection expression is evaluated in full on the call, so the widget fields are set
    /// when Build returns, not when the nodes are enumerated. Positions are fixed numbers: the deck
    /// panel spans 160 to 640 and the stored one starts at 660, so a taller panel means moving what
    /// follows.
    /// </summary>
    protected override IEnumerable<EngineNode> Build() =>
    [
        new EngineNode("Background") { Rect = Rect.Stretch, Behaviours = [new Image { Color = SampleArt.Sea }] },
        new EngineNode("Funds")
        {
            Rect = Rect.FromStart(30, 40, 400, 90),
            Behaviours = [new Image { Color = SampleArt.Panel, CornerRadius = 45 }],
            Children =
            [
                new EngineNode("Text") { Rect = Rect.Inset(30, 0, 130, 0), Behaviours = [_fundsText = new Label { FontSize = 46, Color = SampleArt.Gold, Bold = true }] },
                new EngineNode("Caption") { Rect = Rect.FromEnd(20, 0, 130, 90), Behaviours = [new Label { Text = SampleTexts.Gems, FontSize = 34 }] },
            ],
        },
        Button("Back", Rect.FromEnd(30, 40, 220, 90), SampleTexts.Back, SampleArt.Paper, b => _backButton = b),
        Panel("Deck", 160, SampleTexts.Deck, out _deckPanelBackground, out _deckPanel),
        Panel("Stored", 660, SampleTexts.Stored, out _storagePanelBackground, out _ownedPanel),
        CardInfoSidePanel.Create(_cardInfoSidePanel),
        Button("BuyRandomCard", Rect.FromStart(30, 1780, 320, 100), SampleTexts.BuyRandomCard, SampleArt.Gold, b => _buyRandomCardButton = b),
        Button("FreeGems", Rect.FromStart(380, 1780, 320, 100), SampleTexts.FreeGems, SampleArt.Paper, b => _getFreeGemsButton = b),
        Button("ClearCards", Rect.FromStart(730, 1780, 320, 100), SampleTexts.ClearCards, SampleArt.Paper, b => _clearCardsButton = b),
    ];

    /// <summary>
    /// The cells fit the width by count: five of 180 and four gaps of 16 take 964, inside the 980
    /// left by the side insets of a 1020 panel. A sixth column or wider cells would not fit.
    /// </summary>
    private static EngineNode Panel(string name, float top, string title, out Image background, out GridLayout grid) => new(name)
    {
        Rect = Rect.FromStart(30, top, 1020, 480),
        Behaviours = [background = new Image { CornerRadius = 24 }],
        Children =
        [
            new EngineNode("Title") { Rect = Rect.Row(0.07f, 60, 24), Behaviours = [new Label { Text = title, FontSize = 38, Color = Color.Black, Bold = true }] },
            new EngineNode("Cards")
            {
                Rect = Rect.Inset(20, 80, 20, 20),
                Behaviours = [grid = new GridLayout { CellSize = new(180, 240), CellSpacing = new(16, 16), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 5, RightToLeft = true }],
            },
        ],
    };

    /// <summary>
    /// Runs keep before the node is made, so the caller's field is already set when the node joins
    /// the tree.
    /// </summary>
    internal static EngineNode Button(string name, Rect rect, string text, Color color, Action<Button> keep)
    {
        var button = new Button();
        keep(button);
        return new EngineNode(name)
        {
            Rect = rect,
            Behaviours = [new Image { Color = color, CornerRadius = 24 }, button],
            Children = [new EngineNode("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = text, FontSize = 38, Color = Color.Black }] }],
        };
    }
}
