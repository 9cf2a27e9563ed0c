/*
 * Gives units their health in two forms: one hull with a single health value, or a group whose
 * boats each carry their own. Damage lowers the health, ends the unit or boat at zero or below,
 * then plays an animation and tells the listeners. A boat reports its end through OnDestroyed; the
 * group removes it and destroys itself when none are left. Init must run before damage arrives,
 * because health starts from the card.
 */
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>A single ship or fort with its own health.</summary>
public sealed class SimpleUnit : Unit, IDamagable
{
    private int _health;
    private readonly DamageAnimatorPool _pool = new();
    public Animator? Animator;
    public List<CustomAnimator> DamageAnimators = [];

    public event Action<int, int>? OnHealthChanged;

    /// <summary>
    /// Full health for the card's level: 100 with 20 per level gives 160 at level 3. Without card
    /// info it is 0. The remaining health is CurrentHealth.
    /// </summary>
    public int Health => Info is { } i ? i.Health + i.HealthPerLevel * _card.level : 0;
    public int CurrentHealth => _health;
    public override int Damage => Info is { } i ? i.Damage + i.DamagePerLevel * _card.level : 0;

    public override void Init(PlayerColor ownerColor, string ownerId, int id, Node node, CardData cardData)
    {
        base.Init(ownerColor, ownerId, id, node, cardData);
        // Health reads _card, which the base Init has just stored; taken earlier it would come
        // from the previous card.
        _health = Health;
        _pool.Track(DamageAnimators);
    }

    public override void TakeDamage(int damage, AttackType attackType)
    {
        _health -= damage;
        if (_health <= 0)
            Destroy();
        PlayDamageAnimation();
        // Raised after Destroy, and the health is not clamped: 30 left and 50 damage reports -20.
        OnHealthChanged?.Invoke(_health, Health);
    }

    public void PlayDamageAnimation() => _pool.PlayRandom();
}

/// <summary>A group of boats: its damage is theirs together, and it goes with its last boat.</summary>
public sealed class GroupUnit : Unit
{
    public List<SubUnit> SubUnits = [];

    /// <summary>
    /// Added up at each read, so the group hits less hard as boats are lost.
    /// </summary>
    public override int Damage => SubUnits.Sum(s => s.Damage);

    public override void Init(PlayerColor ownerColor, string ownerId, int id, Node node, CardData cardData)
    {
        // the base set-up first, so the destroyed events name the unit and free its node
        base.Init(ownerColor, ownerId, id, node, cardData);
        if (SubUnits.Count == 0)
        {
            Destroy();
            return;
        }
        foreach (var sub in SubUnits)
        {
            // The boats share one card, so each starts with that card's full health instead of a
            // part of it.
            sub.Init(cardData);
            sub.OnDestroyed += RemoveSubUnit;
        }
    }

    /// <summary>
    /// An area hit deals the full damage to each boat. Other hits go to the first boat in the list,
    /// and damage beyond its health does not carry over to the next.
    /// </summary>
    public override void TakeDamage(int damage, AttackType attackType)
    {
        if (attackType == AttackType.AoE)
        {
            // Walks a copy, because a boat that sinks is removed from SubUnits through
            // RemoveSubUnit during the loop.
            foreach (var sub in SubUnits.ToList())
                sub.TakeDamage(damage);
        }
        else if (SubUnits.Count > 0)
            SubUnits[0].TakeDamage(damage);
    }

    public void RemoveSubUnit(SubUnit sub)
    {
        SubUnits.Remove(sub);
        if (SubUnits.Count == 0)
            Destroy();
    }
}

/// <summary>One boat of a group.</summary>
public sealed class SubUnit : Behaviour, IDamagable
{
    private int _health;
    private readonly DamageAnimatorPool _pool = new();
    public Animator? Animator;
    public List<CustomAnimator> DamageAnimators = [];
    public CardData _card = new();

    public event Action<SubUnit>? OnDestroyed;
    public event Action<int, int>? OnHealthChanged;

    public int MaxHealth => _card.GetCardInfo() is { } i ? i.Health + i.HealthPerLevel * _card.level : 0;
    public int Damage => _card.GetCardInfo() is { } i ? i.Damage + i.DamagePerLevel * _card.level : 0;
    /// <summary>
    /// The remaining health, unlike Health in SimpleUnit, which is the full amount.
    /// </summary>
    public int Health => _health;

    public void Init(CardData card)
    {
        _card = card;
        _health = MaxHealth;
        _pool.Track(DamageAnimators);
    }

    public void TakeDamage(int damage)
    {
        _health -= damage;
        if (_health <= 0)
            Destroy();
        PlayDamageAnimation();
        OnHealthChanged?.Invoke(_health, MaxHealth);
    }

    /// <summary>
    /// Just raises the event; taking the boat out of the group is up to the subscriber.
    /// </summary>
    public void Destroy() => OnDestroyed?.Invoke(this);

    public void PlayDamageAnimation() => _pool.PlayRandom();

    protected override void OnDestroy()
    {
        OnDestroyed = null;
        OnHealthChanged = null;
    }
}
