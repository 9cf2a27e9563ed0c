/*
 * Keeps the cards in hand as draggable nodes and turns a drop on the field into a play request.
 * DrawCard builds a grabber in a slot and listens to its events; a drag moves its node under the
 * drag parent, and a return puts it back in its slot. A play only raises OnCardPlayed, and the
 * card stays in the list until ResolveCardPlay removes it or CancelPlay gives it back. Init has to
 * run before DrawCard, which passes the state manager on to the grabber.
 */
using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>The hand on screen: the cards in their slots, dragged over the field and played where they land.</summary>
public sealed class HandPanel : Behaviour
{
    public Tasino.Engine.Node _dragParent = null!;
    public Vector2 _drawPosition;
    public CanvasScaler? _canvasScaler;
    public Func<Tasino.Engine.Node> _cardTemplate = CardGrabber.Template;
    public List<Tasino.Engine.Node> _cardSlots = [];
    public RectF _handRegion, _allyHalf, _allySpawn, _enemyHalf, _enemySpawn;
    private readonly List<CardGrabber> _cardsInHand = [];
    private GameStateManager? _stateManager;
    private ISampleConnection? _connection;

    public event Action<MatchMessageCardPlayRequest>? OnCardPlayed;
    public event Action<CardGrabber>? OnCardGrabbed, OnCardReturned;

    public CardGrabber? CurrentlyGrabbedCard { get; private set; }
    public IReadOnlyList<CardGrabber> CardsInHand => _cardsInHand;

    public void Init(ISampleConnection connection, GameStateManager stateManager)
    {
        (_connection, _stateManager) = (connection, stateManager);
        stateManager.OnCardCancelled += CancelPlay;
    }

    public CardGrabber DrawCard(Card card, int slotIndex)
    {
        var slot = _cardSlots[slotIndex];
        var grabber = slot.Instantiate(_cardTemplate).GetBehaviour<CardGrabber>()!;
        grabber.Node.Position = _drawPosition;
        grabber.Init(_stateManager, false);
        grabber.Initialize(card, slot, _handRegion, SelectRegion(card), _canvasScaler);
        Subscribe(grabber);
        // The list has no gaps, so the index is capped: with two cards in hand, a card for slot 3
        // goes in at index 2.
        _cardsInHand.Insert(Math.Min(slotIndex, _cardsInHand.Count), grabber);
        return grabber;
    }

    /// <summary>
    /// Null stands for a card without info or with a region not listed here, such as WholeMap;
    /// DrawCard hands it to the grabber as it is.
    /// </summary>
    public RectF? SelectRegion(Card card) => card.CardData.GetCardInfo()?.DropRegion switch
    {
        DropRegion.EnemyHalf => _enemyHalf,
        DropRegion.EnemySpawn => _enemySpawn,
        DropRegion.AllyHalf => _allyHalf,
        DropRegion.AllySpawn => _allySpawn,
        _ => null,
    };

    private void Subscribe(CardGrabber grabber)
    {
        grabber.OnCardPlayed += PlayCard;
        grabber.OnDragStarted += StartCardDrag;
        grabber.OnCardReturned += ReturnCard;
    }

    private void Unsubscribe(CardGrabber grabber)
    {
        grabber.OnCardPlayed -= PlayCard;
        grabber.OnDragStarted -= StartCardDrag;
        grabber.OnCardReturned -= ReturnCard;
    }

    public void StartCardDrag(CardGrabber grabber)
    {
        _dragParent.AddChild(grabber.Node);
        CurrentlyGrabbedCard = grabber;
        OnCardGrabbed?.Invoke(grabber);
    }

    public void ReturnCard(CardGrabber grabber)
    {
        grabber.Slot.AddChild(grabber.Node);
        // Raised before the property is cleared, so handlers can still read CurrentlyGrabbedCard.
        OnCardReturned?.Invoke(grabber);
        CurrentlyGrabbedCard = null;
    }

    /// <summary>Raises the play request; no match message is sent.</summary>
    public void PlayCard(CardGrabber grabber, Vector3 position)
    {
        // While the play awaits its answer, the grabber's events no longer reach this panel, so it
        // can't raise a second request; CancelPlay subscribes again.
        Unsubscribe(grabber);
        OnCardPlayed?.Invoke(new MatchMessageCardPlayRequest(_connection?.UserId ?? "", grabber.Card, _cardsInHand.IndexOf(grabber), position.X, position.Y, position.Z));
    }

    public void CancelPlay(MatchMessageCardCanceled? message)
    {
        if (message is null || message.CardSlotIndex < 0 || message.CardSlotIndex >= _cardsInHand.Count)
            return;
        var grabber = _cardsInHand[message.CardSlotIndex];
        Subscribe(grabber);
        grabber.Slot.AddChild(grabber.Node);
        grabber.CancelPlay();
    }

    public void ResolveCardPlay(MatchMessageCardPlayed message)
    {
        if (message.CardSlotIndex < 0 || message.CardSlotIndex >= _cardsInHand.Count)
            return;
        var grabber = _cardsInHand[message.CardSlotIndex];
        grabber.Resolve(message);
        // Later cards move down one index: after index 1 is removed, the card from index 2 is
        // found at 1.
        _cardsInHand.RemoveAt(message.CardSlotIndex);
        grabber.Node.Destroy();
    }
}
