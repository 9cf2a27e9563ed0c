/*
 * Declares the battle's messages as immutable records over a base that carries their JSON
 * conversion. Each record passes itself as T, so MatchMessageUnitMoved.Parse(json) returns a
 * MatchMessageUnitMoved without a cast. The text doesn't name its type; GameStateManager picks the
 * record by opcode. Property names serve as keys, so renaming a parameter changes the message
 * format.
 */
using Tasino.App.Backend;

namespace Tasino.App.Samples;

/// <summary>The base of the card battle's match messages: read and written by the app's JSON kit, field names as keys.</summary>
public abstract record MatchMessage<T> where T : MatchMessage<T>
{
    /// <summary>Malformed text throws the kit's JSON error.</summary>
    public static T? Parse(string json) => JSONExtensions.Deserialize<T>(json);

    /// <summary>
    /// Takes T rather than the base type, so the serialiser sees the concrete record and its
    /// properties.
    /// </summary>
    public static string ToJson(T message) => JSONExtensions.Serialize(message);
}

public sealed record MatchMessageUnitSpawned(string OwnerId, PlayerColor Player, int UnitId, CardData Card, int NodeX, int NodeY)
    : MatchMessage<MatchMessageUnitSpawned>;

public sealed record MatchMessageUnitMoved(int NodeX, int NodeY, int UnitId, string OwnerId) : MatchMessage<MatchMessageUnitMoved>;

public sealed record MatchMessageUnitAttacked(int UnitId, string OwnerId, int EnemyId, int Damage, AttackType AttackType)
    : MatchMessage<MatchMessageUnitAttacked>;

/// <summary>
/// Record equality compares the list by reference, so two messages parsed from the same text are
/// not equal.
/// </summary>
public sealed record MatchMessageSpellActivated(string OwnerId, SpellType SpellType, int NodeX, int NodeY, List<int> ImpactedUnitsIds)
    : MatchMessage<MatchMessageSpellActivated>;

public sealed record MatchMessageStartingHand(string PlayerId, List<Card> Cards) : MatchMessage<MatchMessageStartingHand>;

public sealed record MatchMessageCardPlayRequest(string PlayerId, Card Card, int CardSlotIndex, float X, float Y, float Z)
    : MatchMessage<MatchMessageCardPlayRequest>;

public sealed record MatchMessageCardPlayed(string PlayerId, Card Card, int CardSlotIndex, Card NewCard, int NodeX, int NodeY)
    : MatchMessage<MatchMessageCardPlayed>;

public sealed record MatchMessageCardCanceled(string PlayerId, int CardSlotIndex) : MatchMessage<MatchMessageCardCanceled>;
