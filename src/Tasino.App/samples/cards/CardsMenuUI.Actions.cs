/*
 * Runs the collection menu's server actions and redraws what they change. Each Handle method
 * stores its running task in Operation, so callers can wait for it. The actions follow one order:
 * call the server, update the local collection or account, then rebuild slots and gem label from
 * that state. Rebuilding destroys the old slots, so a remembered selection has to be dropped along
 * with them.
 */
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Platform.Backend;

namespace Tasino.App.Samples;

// Clearing, free gems, buying a random card, and the deck, stacks and gem label they refresh.
public sealed partial class CardsMenuUI
{
    public void HandleClearCards() => Operation = ClearCards();

    private async Task ClearCards()
    {
        try
        {
            // The collection is replaced before the rebuilds below because they read it. A null
            // reply counts as an empty collection, while a backend error leaves the old cards on
            // screen.
            SetCollection(JSONExtensions.Deserialize<CardCollection>(await _connection!.RpcAsync(CardProcedures.ResetCardCollection, null)) ?? new CardCollection());
            _lastSelectedSlot = null;
            UpdateDeckCardsUI(_cardCollection!.deckCards);
            UpdateStoredCardsUI(_cardCollection.GetStoredList());
        }
        catch (BackendException error)
        {
            Log.Warn("Error clearing cards: " + error.Message);
        }
    }

    public void HandleAddFreeGems() => Operation = AddFreeGems();

    private async Task AddFreeGems()
    {
        try
        {
            await _connection!.RpcAsync(CardProcedures.AddUserGems, null);
            // The wallet is part of the account, so the new gem total is known only after fetching
            // it again.
            _connection.Account = await _connection.GetAccountAsync();
        }
        catch (BackendException error)
        {
            Log.Error("Error adding user gems: " + error.Message);
        }
        // Outside the try, so the label and the buy button are refreshed after a backend error
        // too, from the account held at that moment.
        UpdateGemsUI();
    }

    public void HandleBuyRandomCard() => Operation = BuyRandomCard();

    private async Task BuyRandomCard()
    {
        try
        {
            var reply = await _connection!.RpcAsync(CardProcedures.AddRandomCard, null);
            // The new card is the first entry of a map from id to data. An empty or null reply
            // throws here, before the collection is touched, and the broad catch below logs it.
            var (id, data) = JSONExtensions.Deserialize<Dictionary<string, CardData>>(reply)!.First();
            _cardCollection!.AddStored(new Card(id, data));
            _connection.Account = await _connection.GetAccountAsync();
            _lastSelectedSlot = null;
            UpdateGemsUI();
            UpdateDeckCardsUI(_cardCollection.deckCards);
            UpdateStoredCardsUI(_cardCollection.GetStoredList());
            // Buying changes the gems, so whether an upgrade is affordable is worked out again
            // from the fresh account.
            _cardInfoSidePanel.EnableUpgradeButton(HasGemsForUpgrade());
        }
        catch (Exception error)
        {
            Log.Warn("Couldn't handle buy random card: " + error.Message);
        }
    }

    public int GetGems(string? wallet) => CardProcedures.GetGems(wallet);

    /// <summary>
    /// Upgrades are checked against the purchase price of 50: 50 gems are enough, 49 are not.
    /// </summary>
    public bool HasGemsForUpgrade() => GetGems(_connection?.Account?.Wallet) >= CardProcedures.GemsForPurchase;

    public void UpdateGemsUI()
    {
        var gems = GetGems(_connection?.Account?.Wallet);
        _fundsText.Text = gems.ToString();
        _buyRandomCardButton.Interactable = gems >= CardProcedures.GemsForPurchase;
    }

    /// <summary>The deck in the collection's order (the map given is the collection's deck).</summary>
    public void UpdateDeckCardsUI(Dictionary<string, CardData> deckCards)
    {
        foreach (var slot in _deckCardsDisplays)
            slot.Node.Destroy();
        _deckCardsDisplays.Clear();
        foreach (var id in _cardCollection!.GetDeckList())
        {
            var slot = _deckPanel.Node.Instantiate(_deckSlotTemplate).GetBehaviour<CardSlotUI>()!;
            slot.Init(OnCardSelected);
            slot.SetCard(_cardCollection.GetDeckCard(id));
            _deckCardsDisplays.Add(slot);
        }
    }

    /// <summary>One stack per card type, types ascending, each group in the order of the ids given.</summary>
    public void UpdateStoredCardsUI(List<string> cards)
    {
        foreach (var stack in _storedCardDisplays)
            stack.Node.Destroy();
        _storedCardDisplays.Clear();
        // AddStored appends new ids at the end, so the types are grouped and sorted here again.
        // Ids a, b, c of types Boats, BigShip, Boats give a BigShip stack of 1, then a Boats stack
        // of 2 showing a.
        foreach (var group in cards.GroupBy(id => _cardCollection!.storedCards[id].type).OrderBy(g => (int)g.Key))
        {
            var stack = _ownedPanel.Node.Instantiate(_storedStackTemplate).GetBehaviour<CardSlotStackUI>()!;
            stack.SetCard(_cardCollection!.GetStoredCard(group.First()), group.Count());
            stack.Init(OnCardSelected);
            _storedCardDisplays.Add(stack);
            stack.Node.Scale = System.Numerics.Vector2.One;
        }
    }
}
