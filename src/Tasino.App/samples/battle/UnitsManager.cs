/*
 * Keeps units in one id map per side and turns match messages into lookups and attacks on them.
 * The constructor subscribes the handlers to the state manager, and ColorOf translates a message's
 * owner id into the side whose map is searched. An attack takes effect only if both units were put
 * in through Register beforehand; HandleAfterUnitDestroyed takes a unit out again.
 */
using System.Numerics;

namespace Tasino.App.Samples;

/// <summary>The registry of units by side, and the handlers of the unit messages.</summary>
public sealed class UnitsManager
{
    /// <summary>
    /// Both sides have a map from the start, so indexing by Black or Red does not throw.
    /// Registering an id already used on the same side replaces the earlier unit.
    /// </summary>
    private readonly Dictionary<PlayerColor, Dictionary<int, Unit>> _units = new()
    {
        [PlayerColor.Black] = [],
        [PlayerColor.Red] = [],
    };
    private readonly GameStateManager _stateManager;
    private readonly ISampleConnection _connection;
#pragma warning disable CS0169 // declared by the family, never read
    private int _nextId;
#pragma warning restore CS0169

#pragma warning disable CS0067 // declared by the family, raised by nothing
    public event Action<Unit>? OnAfterUnitInstantiated;
#pragma warning restore CS0067

    public UnitsManager(ISampleConnection connection, GameStateManager stateManager)
    {
        (_connection, _stateManager) = (connection, stateManager);
        stateManager.OnUnitSpawned += SpawnUnit;
        stateManager.OnUnitMoved += MoveUnit;
        stateManager.OnUnitAttacked += MakeUnitAttack;
        stateManager.OnCardPlayed += CardPlayed;
    }

    /// <summary>The side of an owner: the session's user plays black.</summary>
    public PlayerColor ColorOf(string ownerId) => ownerId == _connection.UserId ? PlayerColor.Black : PlayerColor.Red;

    /// <summary>Puts a unit on its side (scene data would, once spawning goes past its template).</summary>
    public void Register(Unit unit) => _units[unit.OwnerColor][unit.Id] = unit;

    public IReadOnlyDictionary<int, Unit> UnitsOf(PlayerColor color) => _units[color];

    /// <summary>Loads the unit's template and goes no further.</summary>
    public void SpawnUnit(MatchMessageUnitSpawned? message)
    {
        if (message is null)
            return;
        // The path joins card type and side: a Boats card of the other player gives
        // Units/Boats_Red.
        _ = SampleResources.Loaded?.Load("Units/" + message.Card.type + "_" + ColorOf(message.OwnerId));
    }

    /// <summary>Looks the unit up and goes no further.</summary>
    public void MoveUnit(MatchMessageUnitMoved? message)
    {
        if (message is not null)
            _ = _units[ColorOf(message.OwnerId)].GetValueOrDefault(message.UnitId);
    }

    public void MakeUnitAttack(MatchMessageUnitAttacked? message)
    {
        if (message is null)
            return;
        var side = ColorOf(message.OwnerId);
        var other = side == PlayerColor.Black ? PlayerColor.Red : PlayerColor.Black;
        // The attacker is looked up on the sender's side and the target on the opposite one. If
        // either is missing, the message has no effect.
        if (_units[side].GetValueOrDefault(message.UnitId) is { } attacker && _units[other].GetValueOrDefault(message.EnemyId) is { } target)
            attacker.Attack(target, message.Damage, message.AttackType);
    }

    public void CardPlayed(MatchMessageCardPlayed? message) { }

    /// <summary>
    /// Black is searched first, so its unit wins if both sides use the same id. Null means that
    /// neither side has it.
    /// </summary>
    public Unit? GetUnit(int id) =>
        _units[PlayerColor.Black].TryGetValue(id, out var black) ? black : _units[PlayerColor.Red].GetValueOrDefault(id);

    public Unit? GetNearestEnemyUnit(PlayerColor color, Unit unit)
    {
        var enemies = _units[color == PlayerColor.Black ? PlayerColor.Red : PlayerColor.Black];
        Unit? best = null;
        var from = unit.Transform().Position;
        foreach (var candidate in enemies.Values)
        {
            // A destroyed best gives way to the next candidate at any distance; otherwise only a
            // strictly nearer one replaces it, so the earlier unit wins a tie. Without enemies the
            // result stays null.
            if (best is null || best.IsDestroyed
                || Vector3.Distance(from, candidate.Transform().Position) < Vector3.Distance(from, best.Transform().Position))
                best = candidate;
        }
        return best;
    }

    public int NumDestroyedTowers(PlayerColor color) => _units[color].Values.Count(u => u._card.type == CardType.Fort);

    public void HandleAfterUnitDestroyed(string ownerId, int unitId) => _units[ColorOf(ownerId)].Remove(unitId);

    public void BuildStartingStructures() { }
}
