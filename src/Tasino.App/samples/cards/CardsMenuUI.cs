/*
 * Keeps one card collection, the slots drawn from it and the state of a two-step swap in agreement
 * with the backend. Init supplies the connection, Show loads the collection and draws it, and each
 * later reply replaces the collection through SetCollection before the lists are redrawn.
 * Selecting a slot fills the side panel, whose callback BeginSwapCard primes a swap; the next
 * selection then carries it out. The void entry points start an async method and store its task in
 * Operation, and the backend errors caught here are logged instead of thrown.
 */
using Tasino.App.Backend;
using Tasino.App.Widgets;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;

namespace Tasino.App.Samples;

/// <summary>
/// The card collection menu: the deck and the stored stacks, the selected card's side panel, swaps between deck
/// and store, upgrades and purchases paid in gems. The backend makes every change; the menu shows its replies.
/// </summary>
public sealed partial class CardsMenuUI : Tasino.App.Widgets.Menu
{
    private static readonly Color SwapTint = new(255, 235, 4);

    public Func<Tasino.Engine.Node> _deckSlotTemplate = CardSlotUI.Template;
    public Func<Tasino.Engine.Node> _storedStackTemplate = CardSlotStackUI.StackTemplate;
    private readonly List<CardSlotUI> _deckCardsDisplays = [];
    private readonly List<CardSlotStackUI> _storedCardDisplays = [];
    private CardCollection? _cardCollection;
    /// <summary>
    /// Null until a first selection and again after an upgrade; a null here makes the next
    /// selection a plain one even when a swap is primed.
    /// </summary>
    private CardSlotUI? _lastSelectedSlot;
    /// <summary>
    /// Set by BeginSwapCard and cleared by EndSwapCard; in between, a selection is read as the
    /// second card of a swap.
    /// </summary>
    private bool _primedSwap;
    private ISampleConnection? _connection;

    public CardCollection? Collection => _cardCollection;
    public IReadOnlyList<CardSlotUI> DeckSlots => _deckCardsDisplays;
    public IReadOnlyList<CardSlotStackUI> StoredStacks => _storedCardDisplays;
    public CardSlotUI? LastSelectedSlot => _lastSelectedSlot;
    public bool PrimedSwap => _primedSwap;
    public CardInfoSidePanel SidePanel => _cardInfoSidePanel;

    /// <summary>The last backend operation started by the menu, for callers that wait for it.</summary>
    public Task Operation { get; private set; } = Task.CompletedTask;

    protected override void Awake()
    {
        Group.SetVisible(false);
        _buyRandomCardButton.Click += HandleBuyRandomCard;
        _getFreeGemsButton.Click += HandleAddFreeGems;
        SetBackButtonHandler(() => Hide(false));
    }

    /// <summary>
    /// Has to come before Show, which returns without showing anything while the connection is
    /// null. Call it once per menu, since each call adds the upgrade handler again.
    /// </summary>
    public void Init(ISampleConnection connection)
    {
        _connection = connection;
        _cardInfoSidePanel.Init(connection);
        _cardInfoSidePanel.OnAfterCardUpgraded += OnAfterCardUpgraded;
    }

    /// <summary>
    /// Returns before the cards are loaded; wait on Operation to know when the menu is up.
    /// </summary>
    public override void Show(bool isMuteButtonClick = false) => Operation = ShowAsync(isMuteButtonClick);

    private async Task ShowAsync(bool isMuteButtonClick)
    {
        if (_connection is null)
            return;
        try
        {
            // The menu becomes visible only at the end, once both lists and the gems are drawn. A
            // backend error skips that last step, so a hidden menu stays hidden.
            var reply = await _connection.RpcAsync(CardProcedures.LoadUserCards, "");
            SetCollection(JSONExtensions.Deserialize<CardCollection>(reply) ?? new CardCollection());
            UpdateDeckCardsUI(_cardCollection!.deckCards);
            UpdateStoredCardsUI(_cardCollection.GetStoredList());
            UpdateGemsUI();
            base.Show(isMuteButtonClick);
        }
        catch (BackendException error)
        {
            Log.Warn("Could not load user cards: " + error.Message);
        }
    }

    /// <summary>
    /// Replaces the collection here and in the side panel together, so the two don't work on
    /// different objects, and re-evaluates the upgrade button for the new state.
    /// </summary>
    private void SetCollection(CardCollection collection)
    {
        _cardCollection = collection;
        _cardInfoSidePanel.SetCardCollection(collection);
        _cardInfoSidePanel.EnableUpgradeButton(HasGemsForUpgrade());
    }

    public void OnCardSelected(CardSlotUI slot) => Operation = CardSelected(slot);

    private async Task CardSelected(CardSlotUI slot)
    {
        var earlier = _lastSelectedSlot;
        earlier?.Unselect();
        // Without a primed swap, or with no earlier slot to pair with, this is a plain selection:
        // the panel gets the card and the slot is remembered for a later swap.
        if (earlier is null || !_primedSwap)
        {
            _cardInfoSidePanel.SetActiveCard(slot.Card, BeginSwapCard);
            _cardInfoSidePanel.EnableUpgradeButton(HasGemsForUpgrade());
            _lastSelectedSlot = slot;
            slot.Select();
            return;
        }
        var collection = _cardCollection!;
        // The two slots may be picked in either order, so each id is taken from the slot whose
        // card lies on that side. With stored card B selected first and deck card A second, A is
        // in the deck and gives deckId, while storedId falls back to the earlier B.
        var deckId = collection.DeckContains(slot.Card!.Id) ? slot.Card.Id : earlier.Card!.Id;
        var storedId = collection.StoredContains(slot.Card.Id) ? slot.Card.Id : earlier.Card!.Id;
        // The new collection must be in place before EndSwapCard, which looks up the earlier
        // card's side in it. After a successful swap that began with a stored card, that card
        // counts as a deck card, so the tinted deck panel is the one turned white.
        SetCollection(await SwapCards(deckId, storedId));
        EndSwapCard();
        UpdateDeckCardsUI(_cardCollection!.deckCards);
        UpdateStoredCardsUI(_cardCollection.GetStoredList());
    }

    public void BeginSwapCard(Card card)
    {
        // The same callback toggles: a second press while a swap is primed calls it off.
        if (_primedSwap)
        {
            EndSwapCard();
            return;
        }
        _primedSwap = true;
        // Tints the panel opposite the card, where its partner has to be picked. A missing
        // collection compares as not stored, which tints the storage panel.
        var target = _cardCollection?.StoredContains(card.Id) == true ? _deckPanelBackground : _storagePanelBackground;
        target.Color = SwapTint;
    }

    public void EndSwapCard()
    {
        var stored = _lastSelectedSlot?.Card is { } card && _cardCollection?.StoredContains(card.Id) == true;
        (stored ? _storagePanelBackground : _deckPanelBackground).Color = Color.White;
        _primedSwap = false;
    }

    /// <summary>
    /// The deck card is sent as the one going out and the stored card as the one coming in. On a
    /// backend error or a null reply the current collection is returned, so the caller can redraw
    /// without a special case.
    /// </summary>
    public async Task<CardCollection> SwapCards(string deckCardId, string storedCardId)
    {
        try
        {
            var payload = JSONExtensions.Serialize(new Dictionary<string, string> { ["cardOutId"] = deckCardId, ["cardInId"] = storedCardId });
            return JSONExtensions.Deserialize<CardCollection>(await _connection!.RpcAsync(CardProcedures.SwapDeckCard, payload)) ?? _cardCollection!;
        }
        catch (BackendException error)
        {
            Log.Warn("Couldn't swap user cards: " + error.Message);
            return _cardCollection!;
        }
    }

    public void OnAfterCardUpgraded(Card oldCard, CardData upgradedCardData) => Operation = AfterCardUpgraded(oldCard, upgradedCardData);

    private async Task AfterCardUpgraded(Card oldCard, CardData data)
    {
        _lastSelectedSlot = null;
        try
        {
            // The account is fetched again first, because the gems label and the upgrade button
            // are refreshed right after it.
            _connection!.Account = await _connection.GetAccountAsync();
            UpdateGemsUI();
            _cardInfoSidePanel.SetActiveCard(new Card(oldCard.Id, data), BeginSwapCard);
            _cardInfoSidePanel.EnableUpgradeButton(HasGemsForUpgrade());
        }
        catch (BackendException error)
        {
            Log.Warn("Could not upgrade card: " + error.Message);
        }
        // Outside the try, so the card's new data reaches the local collection even when the
        // account could not be fetched. Only the list that holds the card is redrawn.
        if (_cardCollection!.DeckContains(oldCard.Id))
        {
            _cardCollection.UpgradeCard(oldCard.Id, data);
            UpdateDeckCardsUI(_cardCollection.deckCards);
        }
        else if (_cardCollection.StoredContains(oldCard.Id))
        {
            _cardCollection.UpgradeCard(oldCard.Id, data);
            UpdateStoredCardsUI(_cardCollection.GetStoredList());
        }
    }
}
