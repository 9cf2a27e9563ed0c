/*
 * Decides on the host, update by update, whom a unit fights and where it goes. A step finds a
 * living enemy, shoots if it stands on a linked node, and otherwise asks for a move to a node
 * touching both units or in the enemy's direction. When allies fill those nodes, the search
 * recurses through their own brains to make room. Decisions leave as messages instead of direct
 * calls to Move or Attack, and StructureAI replaces the step with one that just shoots.
 */
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>A planned move: a unit and the node it is to take.</summary>
public readonly record struct UnitMove(Unit Unit, Node Node);

/// <summary>
/// The host's brain of one unit: pick the nearest enemy, close in beside it (asking blocking allies to step aside)
/// and shoot. Moves and shots go out as match messages and come back through the local dispatch.
/// </summary>
public class UnitAI : Behaviour
{
    public Unit _unit = null!;
    protected Unit? _enemy;
    protected GameStateManager? _stateManager;
    protected UnitsManager? _unitsManager;
    protected bool _isHost;

    public Unit? Enemy => _enemy;

    /// <summary>
    /// Until this has run _isHost is false, so Update does nothing.
    /// </summary>
    public void Init(GameStateManager stateManager, UnitsManager unitsManager, bool isHost) =>
        (_stateManager, _unitsManager, _isHost) = (stateManager, unitsManager, isHost);

    protected bool EnemyLives => _enemy is { IsDestroyed: false };

    /// <summary>
    /// Tests the link between the two nodes, not a distance; it is false when either unit has no
    /// node.
    /// </summary>
    protected bool EnemyIsNeighbour => _enemy?.CurrentNode is { } node && _unit.CurrentNode?.ConnectedNodes.ContainsKey(node) == true;

    protected override void Update()
    {
        if (_isHost && !_unit.IsDestroyed)
            Step();
    }

    /// <summary>
    /// Without a living enemy the step ends after the search, so acting waits for the next update.
    /// A shot does not end the step: the unit may still look for a new position afterwards.
    /// </summary>
    protected virtual void Step()
    {
        if (!EnemyLives)
        {
            FindAndSetEnemy();
            return;
        }
        if (_unit.CanAttack && EnemyIsNeighbour)
            SendAttackRequest(_enemy!, _unit.Damage, _unit.AttackType);
        if (!_unit.CanMove)
            return;
        // Picks again before moving, since another enemy may be nearer by now. The conditions are
        // then read afresh, because the shot above may already have changed them.
        FindAndSetEnemy();
        if (!_unit.IsDestroyed && EnemyLives && !EnemyIsNeighbour && SelectNextNode() is { } next)
            SendMoveRequest(next);
    }

    protected override void OnDestroy()
    {
        if (EnemyLives)
            _enemy!.OnAfterDestroyed -= OnEnemyDestroyed;
    }

    /// <summary>
    /// Destroy marks the enemy before raising this event, so EnemyLives is already false when the
    /// new search begins.
    /// </summary>
    private void OnEnemyDestroyed(string ownerId, int id) => FindAndSetEnemy();

    public virtual void FindAndSetEnemy()
    {
        // Unsubscribes before choosing; picking the same enemy twice would otherwise leave two
        // handlers on it.
        if (EnemyLives)
            _enemy!.OnAfterDestroyed -= OnEnemyDestroyed;
        _enemy = _unitsManager?.GetNearestEnemyUnit(_unit.OwnerColor, _unit);
        if (EnemyLives)
            _enemy!.OnAfterDestroyed += OnEnemyDestroyed;
    }

    public virtual bool RearrangeIfCan(Stack<UnitMove> previousMoves)
    {
        if (SelectEnemyNeighbourNode(previousMoves) is not { } node)
            return false;
        SendMoveRequest(node);
        return true;
    }

    /// <summary>
    /// Needs an enemy, which Step checks beforehand. It prefers a node next to the enemy and falls
    /// back to the free neighbour closest to the enemy's direction; null means there is nowhere to
    /// go.
    /// </summary>
    public virtual Node? SelectNextNode()
    {
        if (SelectEnemyNeighbourNode(null) is { } beside)
            return beside;
        var towards = _enemy!.Transform().Position - this.Transform().Position;
        return _unit.CurrentNode?.GetNeighbourNodeWithNearestAngle(Samples.Transform.SignedAngleAboutUp(System.Numerics.Vector3.UnitZ, towards));
    }

    /// <summary>
    /// Finds a node linked to both the unit's node and the enemy's, so one move brings the unit
    /// beside its target. A free one is chosen at random. The stack holds the nodes already claimed
    /// in this search and is null for the unit that starts it.
    /// </summary>
    public virtual Node? SelectEnemyNeighbourNode(Stack<UnitMove>? previousMoves)
    {
        var moves = previousMoves ?? new Stack<UnitMove>();
        if (_unit.CurrentNode is not { } own || _enemy?.CurrentNode is not { } enemyNode)
            return null;
        var candidates = own.ConnectedNodes.Keys.Where(enemyNode.ConnectedNodes.ContainsKey).ToList();
        if (candidates.Count == 0)
            return null;
        var free = candidates.Where(n => !n.Occupied).ToList();
        if (free.Count > 0)
            return free[Random.Shared.Next(free.Count)];
        foreach (var node in candidates)
        {
            // Passes over occupants that cannot move or belong to the other side. Nodes already on
            // the stack are refused too, which keeps two allies from asking each other in an
            // endless circle.
            if (node.Unit is not { CanMove: true } occupant || occupant.OwnerColor != _unit.OwnerColor || moves.Any(m => m.Node == node))
                continue;
            // Pushed before the recursion so the ally sees this node as claimed. It stays there
            // when the attempt fails, so the node is not tried again in this search.
            moves.Push(new UnitMove(_unit, node));
            // The ally at the end of the chain sends its move first. If A wants B's node and B has
            // a free one, B's request goes out here, and A's follows once this method has
            // returned.
            if (occupant._unitAI?.RearrangeIfCan(moves) == true)
                return node;
        }
        return null;
    }

    public virtual void SendMoveRequest(Node node)
    {
        var message = new MatchMessageUnitMoved(node.Position.X, node.Position.Y, _unit.Id, _unit.OwnerId);
        _stateManager?.SendMatchStateMessage(MatchMessageType.UnitMoved, message);
        // The same message is also handed to the local side, so this host carries out the move as
        // well.
        _stateManager?.SendMatchStateMessageSelf(MatchMessageType.UnitMoved, message);
    }

    public virtual void SendAttackRequest(Unit enemy, int damage, AttackType attackType)
    {
        var message = new MatchMessageUnitAttacked(_unit.Id, _unit.OwnerId, enemy.Id, _unit.Damage, _unit.AttackType);
        _stateManager?.SendMatchStateMessage(MatchMessageType.UnitAttacked, message);
        _stateManager?.SendMatchStateMessageSelf(MatchMessageType.UnitAttacked, message);
    }
}

/// <summary>A fort's brain: it never moves, it shoots what stands beside it.</summary>
public sealed class StructureAI : UnitAI
{
    /// <summary>
    /// Looks for another enemy when the present one is not beside it. Firing depends on the reload
    /// alone, so unlike CanAttack it ignores CanMove.
    /// </summary>
    protected override void Step()
    {
        if (!EnemyLives)
        {
            FindAndSetEnemy();
            return;
        }
        if (!EnemyIsNeighbour)
            FindAndSetEnemy();
        if (_unit.IsWeaponReloaded && EnemyIsNeighbour)
            SendAttackRequest(_enemy!, _unit.Damage, _unit.AttackType);
    }

    /// <summary>
    /// Refusing makes an ally that wants this node go on to its next candidate.
    /// </summary>
    public override bool RearrangeIfCan(Stack<UnitMove> previousMoves) => false;

    public override Node? SelectEnemyNeighbourNode(Stack<UnitMove>? previousMoves) => null;
}
