using System.Globalization;
using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Ludo;

/// <summary>
/// A seat's side actions beside its card: the speech bubble, the admin's block button, the gift and the own purse.
/// The purse follows the board model; which actions show the board decides from who sits where.
/// </summary>
public sealed class LudoSeatTools
{
    private readonly int _seat;
    private Node _bubble = null!, _block = null!, _gift = null!, _coin = null!;
    private Label _bubbleText = null!, _blockText = null!, _coinText = null!;

    public LudoSeatTools(int seat, Action<int> block, Action<int> gift, Action<int> coin)
    {
        _seat = seat;
        Nodes = Build(block, gift, coin);
    }

    /// <summary>The bubble, block, gift and purse nodes, in drawing order.</summary>
    public Node[] Nodes { get; }

    /// <summary>What the bubble shows now; empty when hidden.</summary>
    public string BubbleText => _bubble.ActiveSelf ? _bubbleText.Text : "";

    public string BlockLabel => _block.ActiveSelf ? _blockText.Text : "";

    private Node[] Build(Action<int> block, Action<int> gift, Action<int> coin)
    {
        var top = _seat is 0 or 2;
        var left = _seat is 0 or 3;
        var panel = LudoSeatView.PanelAt(_seat);
        var bubbleY = top ? panel.Y + LudoSeatView.PanelHeight + 6 : panel.Y - 96;
        // the tools sit between the panel and the board, where the bubbles would (a match with tools has no bubbles)
        var toolY = top ? panel.Y + LudoSeatView.PanelHeight + 8 : panel.Y - 48;
        var blockX = left ? panel.X + 10 : panel.X + LudoSeatView.PanelWidth - 100;
        var giftX = left ? panel.X + 110 : panel.X + LudoSeatView.PanelWidth - 200;
        Button blockButton, giftButton, coinButton;
        Node[] nodes =
        [
            _bubble = new Node("Bubble" + _seat)
            {
                Rect = Rect.FromEnd(panel.X, bubbleY, LudoSeatView.PanelWidth, 90),
                Active = false,
                Behaviours = [new Image { Color = Color.White, CornerRadius = 30, BorderColor = LudoColors.Seat[_seat], BorderThickness = 5 }],
                Children = [new Node("Text") { Rect = Rect.Inset(16, 4, 16, 4), Behaviours = [_bubbleText = new Label { FontSize = 38, Color = new Color(30, 30, 40), Wrap = false }] }],
            },
            _block = Tool("Block", blockX, toolY, _blockText = new Label { FontSize = 30 }, out blockButton),
            _gift = Tool("Gift", giftX, toolY, new Label { Text = LudoTexts.Gift, FontSize = 30 }, out giftButton),
            _coin = Tool("Coin", giftX, toolY, _coinText = new Label { FontSize = 24, Wrap = false }, out coinButton),
        ];
        blockButton.Click += () => block(_seat);
        giftButton.Click += () => gift(_seat);
        coinButton.Click += () => coin(_seat);
        return nodes;
    }

    private Node Tool(string name, float x, float y, Label label, out Button button) => new(name + _seat)
    {
        Rect = Rect.FromEnd(x, y, 90, 44),
        Active = false,
        Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 20 }, button = new Button()],
        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [label] }],
    };

    /// <summary>The purse follows the model until <paramref name="owner"/> goes.</summary>
    public void Bind(Behaviour owner, LudoBoardModel model) =>
        model.GameCoins.Bind(owner, coins => _coinText.Text = string.Format(CultureInfo.InvariantCulture, LudoTexts.Coins, coins.ElementAtOrDefault(_seat)));

    /// <summary>The actions the board allows this seat; a null label leaves the block button's as it is.</summary>
    public void Show(bool block, string? blockLabel, bool gift, bool coin)
    {
        _block.SetActive(block);
        if (blockLabel is not null)
            _blockText.Text = blockLabel;
        _gift.SetActive(gift);
        _coin.SetActive(coin);
    }

    /// <summary>A spectator's view: the gift where the seat plays, never the purse.</summary>
    public void ShowGift(bool gift)
    {
        _gift.SetActive(gift);
        _coin.SetActive(false);
    }

    public void ShowBubble(string text)
    {
        _bubble.SetActive(true);
        _bubbleText.Text = text;
    }

    public void HideBubble()
    {
        _bubble.SetActive(false);
        _bubbleText.Text = "";
    }
}
