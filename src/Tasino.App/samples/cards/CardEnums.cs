/*
 * Names the kinds of messages, cards, units and outcomes in a match, with fixed numbers.
 */
namespace Tasino.App.Samples;

public enum MatchMessageType
{
    UnitSpawned = 0, UnitMoved = 1, UnitAttacked = 2, SpellActivated = 3,
    StartingHand = 4, CardPlayRequest = 5, CardPlayed = 6, CardCanceled = 7,
}

/// <summary>
/// The menus sort by these numbers, so the negative forts come before the ships and spells.
/// </summary>
public enum CardType
{
    None = 0, MainFort = -1, Fort = -2, BigShip = 1, AoEShip = 2, Boats = 3, Fireball = 4, Wind = 5, CannonballsRain = 6,
}

public enum UnitType { MainFort = 0, Fort = 1, BigShip = 2, AoEShip = 3, Boats = 4 }

public enum DropRegion { WholeMap = 0, EnemyHalf = 1, EnemySpawn = 2, AllyHalf = 3, AllySpawn = 4 }

public enum AttackType { Simple = 0, AoE = 1 }

public enum SpellType { Fireball = 0 }

public enum PlayerColor { Black = 0, Red = 1 }

public enum MatchEndPlacement { Loser = 0, Winner = 1 }
