/*
 * Loads the player's card collection over the connection and draws random cards from its deck.
 * Init has to finish loading before a draw can return anything, because DrawInitialCards fills the
 * hand through DrawCard, which reads the stored collection.
 */
using Tasino.App.Backend;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>The player's hand: cards drawn at random from the deck of the loaded collection.</summary>
public sealed class Hand : Behaviour
{
    public int _handSize = 4;
    private CardCollection? _cardCollection;
    private string _ownerId = "";
    private ISampleConnection? _connection;

    public CardCollection? Collection => _cardCollection;
    public string OwnerId => _ownerId;

    public async Task Init(ISampleConnection connection)
    {
        _connection = connection;
        try
        {
            _cardCollection = JSONExtensions.Deserialize<CardCollection>(await connection.RpcAsync(CardProcedures.LoadUserCards, ""));
        }
        catch (Exception error)
        {
            // After a failed load the collection keeps its earlier value, null on a first call, so
            // later draws return nothing instead of throwing.
            Log.Error("error loading user cards " + error.Message);
        }
    }

    /// <summary>Without a collection or with an empty deck nothing is drawn.</summary>
    public List<Card> DrawInitialCards()
    {
        _ownerId = _connection?.UserId ?? "";
        var cards = new List<Card>();
        for (int i = 0; i < _handSize && DrawCard() is { } card; i++)
            cards.Add(card);
        return cards;
    }

    public Card? DrawCard()
    {
        var order = _cardCollection?.GetDeckList();
        if (order is not { Count: > 0 })
            return null;
        // The pick stays in the deck, so one hand can hold the same card twice.
        return _cardCollection!.GetDeckCard(order[Random.Shared.Next(order.Count)]);
    }
}
