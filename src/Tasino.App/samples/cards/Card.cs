using System.Text.Json.Serialization;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>One card of a collection: its key and its data.</summary>
public sealed record Card(string Id, CardData CardData);

/// <summary>A card's type and level; its info is looked up in the card lists on first use.</summary>
public sealed class CardData
{
    private CardInfo? _cardInfo;

    [JsonPropertyName("type")] public CardType type { get; set; }
    [JsonPropertyName("level")] public int level { get; set; }

    public CardData() { }

    public CardData(CardType type, int level) => (this.type, this.level) = (type, level);

    public CardInfo? GetCardInfo()
    {
        if (_cardInfo is not null)
            return _cardInfo;
        var lists = CardListManager.Instance;
        _cardInfo = lists?.AllCards?.cardInfos.FirstOrDefault(i => i.Cardtype == type)
            ?? lists?.StartingTowers?.cardInfos.FirstOrDefault(i => i.Cardtype == type);
        if (_cardInfo is null)
            Log.Error("No card with type " + type + " found in Card List");
        return _cardInfo;
    }
}
