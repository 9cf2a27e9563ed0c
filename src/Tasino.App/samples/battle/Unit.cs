/*
 * Keeps the state shared by units on the battlefield: card, owner, node, permission to move and
 * weapon reload. Init places the unit on its node, and Move and Destroy keep the node's Unit and
 * Occupied marks in step with it. Positions change at once, while events carry the start and end
 * values for animation; the model's end event allows movement again. Derived classes supply the
 * damage dealt and how a hit is taken.
 */
using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>A ship, a group of boats or a fort standing on a battlefield node.</summary>
public abstract class Unit : Behaviour
{
    /// <summary>
    /// Time since the last shot, counted up in Update while the weapon is not reloaded.
    /// </summary>
    private float _reloadTimer;
    public UnitAI? _unitAI;
    public UnitModel? _unitModel;
    public CardData _card = new();

    /// <summary>
    /// These four start with an empty handler and can be raised without a null check; the animation
    /// events below may be null.
    /// </summary>
    public event Action OnMove = delegate { };
    public event Action OnMoveEnd = delegate { };
    public event Action<Unit> OnBeforeDestroyed = delegate { };
    public event Action<string, int> OnAfterDestroyed = delegate { };
    public event Action<Vector3, Vector3>? OnMoveAnimationStart;
    public event Action<Quaternion>? OnRotateAnimationStart;
    public event Action<Vector3, bool>? OnAttackAnimationStart;

    public int Id { get; private set; }
    public Node? CurrentNode { get; private set; }
    public bool CanMove { get; set; }
    public bool IsWeaponReloaded { get; set; }
    public bool IsDestroyed { get; private set; }
    public string OwnerId { get; private set; } = "";
    public PlayerColor OwnerColor { get; private set; }

    public virtual bool CanAttack => CanMove && IsWeaponReloaded;
    public abstract int Damage { get; }
    public abstract void TakeDamage(int damage, AttackType attackType);

    public CardInfo? Info => _card.GetCardInfo();
    public AttackType AttackType => Info?.AttackeType ?? AttackType.Simple;
    /// <summary>
    /// Base value plus level steps: 5 with -0.2 per level gives 4 at level 5. Without card info it
    /// is 0, and the weapon is ready at the next Update.
    /// </summary>
    public float ReloadTime => Info is { } i ? i.ReloadTime + i.ReloadTimePerLevel * _card.level : 0;
    public float MoveTime => Info is { } i ? i.MoveSpeed + i.MoveSpeedPerLevel * _card.level : 0;
    public float TurnTime => Info is { } i ? i.RotationSpeed + i.RotationSpeedPerLevel * _card.level : 0;

    public virtual void Init(PlayerColor ownerColor, string ownerId, int id, Node node, CardData cardData)
    {
        (_card, OwnerColor, OwnerId, Id, CurrentNode) = (cardData, ownerColor, ownerId, id, node);
        node.Unit = this;
        node.Occupied = true;
        CanMove = true;
        IsWeaponReloaded = true;
        if (_unitModel is not null)
        {
            _unitModel.Init();
            // Move switches CanMove off, and this subscription switches it on again when the model
            // has finished its animation.
            _unitModel.OnMoveAnimationEnd += UnblockMovement;
        }
    }

    public void Move(Node node)
    {
        CanMove = false;
        // Must run before CurrentNode is replaced, or the old node would stay marked as occupied.
        FreeNode();
        // Kept because the position is overwritten below; both the move animation and the turn
        // angle need the starting point.
        var from = this.Transform().Position;
        CurrentNode = node;
        this.Transform().Position = node.WorldPosition;
        node.Unit = this;
        node.Occupied = true;
        OnMoveAnimationStart?.Invoke(from, node.WorldPosition);
        var angle = Samples.Transform.SignedAngleAboutUp(Vector3.UnitZ, node.WorldPosition - from);
        OnRotateAnimationStart?.Invoke(Samples.Transform.AboutUp(angle));
    }

    public void Attack(Unit enemy, int damage, AttackType attackType)
    {
        // Raised before the damage, so the animation gets the enemy's position before the hit can
        // destroy it.
        OnAttackAnimationStart?.Invoke(enemy.Transform().Position, attackType == AttackType.AoE);
        enemy.TakeDamage(damage, attackType);
        IsWeaponReloaded = false;
        _reloadTimer = 0;
    }

    protected override void Update()
    {
        if (IsWeaponReloaded)
            return;
        // The flag is set one Update after the time is reached: with a reload time of 1 and steps
        // of 0.5, two updates fill the timer and the third makes the weapon ready.
        if (_reloadTimer < ReloadTime)
            _reloadTimer += TransformExtensions.DeltaTime;
        else
            IsWeaponReloaded = true;
    }

    /// <summary>
    /// The flag is set first, so handlers that pick a new target already see this unit as
    /// destroyed. The node is freed last, so they can still find the unit on it.
    /// </summary>
    public void Destroy()
    {
        IsDestroyed = true;
        OnBeforeDestroyed(this);
        OnAfterDestroyed(OwnerId, Id);
        FreeNode();
    }

    private void FreeNode()
    {
        if (CurrentNode is null)
            return;
        // CurrentNode itself keeps its value; just the marks on the node are cleared.
        CurrentNode.Unit = null;
        CurrentNode.Occupied = false;
    }

    public void BlockMovement() => CanMove = false;

    public void UnblockMovement() => CanMove = true;

    /// <summary>
    /// Measures from the model when there is one, as Move puts the unit's own transform at the
    /// target immediately. A distance equal to the range counts as inside.
    /// </summary>
    public virtual bool CheckIfIsInRange(Vector3 position, float range) =>
        Vector3.Distance((_unitModel is null ? this.Transform() : _unitModel.Transform()).Position, position) <= range;
}
