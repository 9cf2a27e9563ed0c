using System.Text.Json.Serialization;

namespace Tasino.App.Samples;

/// <summary>A player's cards: the deck and the store of spare cards, each by card id, with cached orders by type.</summary>
public sealed class CardCollection
{
    private List<string>? _sortedDeckCards, _sortedStoredCards;

    [JsonPropertyName("deckCards")] public Dictionary<string, CardData> deckCards { get; set; } = [];
    [JsonPropertyName("storedCards")] public Dictionary<string, CardData> storedCards { get; set; } = [];

    public bool DeckContains(string id) => deckCards.ContainsKey(id);
    public bool StoredContains(string id) => storedCards.ContainsKey(id);
    public Card GetDeckCard(string id) => new(id, deckCards[id]);
    public Card GetStoredCard(string id) => new(id, storedCards[id]);

    /// <summary>The deck's ids by card type, equal types in the map's order.</summary>
    public List<string> GetDeckList() => _sortedDeckCards ??= Sorted(deckCards);
    public List<string> GetStoredList() => _sortedStoredCards ??= Sorted(storedCards);

    public void AddStored(Card card)
    {
        var order = GetStoredList();
        storedCards[card.Id] = card.CardData;
        order.Add(card.Id);
    }

    public void UpgradeCard(string id, CardData data)
    {
        if (deckCards.ContainsKey(id))
            deckCards[id] = data;
        else
            storedCards[id] = data;
    }

    private static List<string> Sorted(Dictionary<string, CardData> cards) =>
        [.. cards.OrderBy(entry => (int)entry.Value.type).Select(entry => entry.Key)];
}

/// <summary>The six card procedures of the sample; the game server offers none of them.</summary>
public static class CardProcedures
{
    public const string LoadUserCards = "load_user_cards";
    public const string SwapDeckCard = "swap_deck_card";
    public const string UpgradeCard = "upgrade_card";
    public const string ResetCardCollection = "reset_card_collection";
    public const string AddUserGems = "add_user_gems";
    public const string AddRandomCard = "add_random_card";

    public const string GemsKey = "gems";
    public const int GemsForPurchase = 50;

    /// <summary>The wallet's gems; 0 when the key is missing or the wallet unreadable.</summary>
    public static int GetGems(string? wallet)
    {
        var map = Tasino.App.Backend.JSONExtensions.Deserialize(wallet);
        return map.TryGetValue(GemsKey, out var text) && int.TryParse(text, out var gems) ? gems : 0;
    }
}
