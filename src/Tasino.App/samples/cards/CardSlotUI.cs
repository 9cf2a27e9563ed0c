/*
 * Draws cards of the collection menu as clickable slots, singly or as stacks. The static templates
 * build the node tree and fill the slot's fields through the shared Build method, so a slot is
 * usable only once its tree exists. Init then connects the click and SetCard fills in the picture,
 * cost and level. CardSlotStackUI adds a count, which decides how many card backs show behind the
 * top card.
 */
using Tasino.Engine;
using Tasino.Engine.Widgets;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>One card of the collection menu: picture, cost and level, selectable.</summary>
public class CardSlotUI : Behaviour
{
    public Image _image = null!, _background = null!;
    public Button _selectButton = null!;
    public Label _levelText = null!, _cost = null!;
    public Color _selectedColor = Color.Black;

    public Card? Card { get; private set; }

    /// <summary>
    /// Passes the slot itself to the callback, so one handler can serve many slots. Each call adds
    /// another handler, so call it once per slot.
    /// </summary>
    public void Init(Action<CardSlotUI> onClicked) => _selectButton.Click += () => onClicked(this);

    public virtual void SetCard(Card? card)
    {
        Card = card;
        // Null clears only the Card property; picture, cost and level keep their last values.
        if (card is null)
            return;
        _image.Texture = card.CardData.GetCardInfo()?.Sprite;
        _cost.Text = (card.CardData.GetCardInfo()?.Cost ?? 0).ToString();
        _levelText.Text = string.Format(SampleTexts.LevelFormat, card.CardData.level);
        _selectButton.Interactable = true;
    }

    /// <summary>
    /// Marks the slot by its background colour alone. The slot does not remember being selected, so
    /// the caller must call Unselect on the previous one.
    /// </summary>
    public virtual void Select() => _background.Color = _selectedColor;

    public virtual void Unselect() => _background.Color = Color.White;

    /// <summary>The deck-slot template.</summary>
    public static EngineNode Template() => Build(new CardSlotUI(), []);

    /// <summary>The slot's tree; a stack adds the images behind and its count.</summary>
    protected static EngineNode Build(CardSlotUI slot, EngineNode[] behind) => new("CardSlot")
    {
        Rect = Rect.Box(180, 240),
        Children =
        [
            .. behind,
            new EngineNode("Background") { Rect = Rect.Stretch, Behaviours = [slot._background = new Image { CornerRadius = 16 }, slot._selectButton = new Button()] },
            new EngineNode("Image") { Rect = Rect.Inset(14, 14, 14, 60), Behaviours = [slot._image = new Image { PreserveAspect = true, RaycastTarget = false }] },
            new EngineNode("Level") { Rect = Rect.Band(0.76f, 1f), Behaviours = [slot._levelText = new Label { FontSize = 30, Color = Color.Black }] },
            new EngineNode("Cost") { Rect = Rect.Box(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(54, 54)), Behaviours = [new Image { Color = SampleArt.Gold, CornerRadius = 27 }, slot._cost = new Label { FontSize = 30, Color = Color.Black }] },
        ],
        Behaviours = [slot],
    };
}

/// <summary>A stack of stored cards of one type: the top card with up to two cards drawn behind it and a count.</summary>
public sealed class CardSlotStackUI : CardSlotUI
{
    public Image _firstStackedCard = null!, _secondStackedCard = null!, _costBackground = null!;
    public Label _countText = null!;

    public int Count { get; private set; }

    /// <summary>
    /// Callers that know only the base class get a stack of one, or of zero for null, so the count
    /// never stays from an earlier card.
    /// </summary>
    public override void SetCard(Card? card) => SetCard(card, card is null ? 0 : 1);

    public void SetCard(Card? card, int count)
    {
        base.SetCard(card);
        SetCount(count);
    }

    public void SetCount(int count)
    {
        Count = count;
        // The thresholds count the top card too: 1 shows no card behind and no number, 2 shows one
        // card and the text 2, and 3 or more shows both cards. At 0 the cost background is
        // switched off.
        _costBackground.Enabled = count >= 1;
        _countText.Text = count >= 2 ? count.ToString() : "";
        _firstStackedCard.Node.SetActive(count >= 2);
        _secondStackedCard.Node.SetActive(count >= 3);
    }

    /// <summary>The stored-stack template.</summary>
    public static EngineNode StackTemplate()
    {
        var stack = new CardSlotStackUI();
        var node = Build(stack,
        [
            new EngineNode("Second") { Rect = Rect.Stretch.Offset(-24, -24), Behaviours = [stack._secondStackedCard = new Image { Color = SampleArt.Paper, CornerRadius = 16 }] },
            new EngineNode("First") { Rect = Rect.Stretch.Offset(-12, -12), Behaviours = [stack._firstStackedCard = new Image { Color = SampleArt.Paper, CornerRadius = 16 }] },
        ]);
        node.Name = "CardStack";
        // The cost image has no field in the base slot, so it is found by node name. Renaming the
        // Cost node in Build would make this lookup fail.
        stack._costBackground = node.Find("Cost")!.GetBehaviour<Image>()!;
        node.AddChild(new EngineNode("Count") { Rect = Rect.Box(new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(60, 60)), Behaviours = [stack._countText = new Label { FontSize = 34, Color = Color.Black, Bold = true }] });
        return node;
    }
}
