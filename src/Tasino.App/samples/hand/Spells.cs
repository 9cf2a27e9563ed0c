/*
 * Defines what a spell can do, the fireball, and the manager that moves spells between a waiting
 * and an active list. An activation message makes SpellsManager take a waiting spell of that type
 * or build one from its template, mark it active and strike the units named in the message. When
 * the spell raises OnHide, the manager puts it back among the waiting ones for reuse. Fireball
 * sends its activation message on the host alone, so it needs Init before Activate.
 */
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>A spell of the card battle.</summary>
public interface ISpell
{
    event Action<ISpell>? OnHide;
    SpellType SpellType { get; }
    void Activate(Node node, string playerId);
    void MakeImpactOnUnits(List<Unit> units);
    void Show(Node node);
    void Hide();
}

/// <summary>A fireball: on the host it asks to strike the other player's units around a node.</summary>
public sealed class Fireball : Behaviour, ISpell
{
    public int Range = 1;
    public int Damage = 20;
    public Animator? _animator;
    private GameStateManager? _stateManager;
    private bool _isHost;

    public event Action<ISpell>? OnHide;

    public SpellType SpellType => SpellType.Fireball;

    public void Init(GameStateManager? stateManager, bool isHost) => (_stateManager, _isHost) = (stateManager, isHost);

    public void Activate(Node node, string playerId)
    {
        if (!_isHost)
            return;
        // the candidate nodes are never collected, so no unit is ever in range
        var units = new List<Unit>();
        SendSpellActivatedRequest(node, units, playerId);
    }

    /// <summary>
    /// The units travel as ids, and whoever receives the message looks them up again, as
    /// ResolveSpellActivation does through the units manager.
    /// </summary>
    public void SendSpellActivatedRequest(Node node, List<Unit> units, string playerId)
    {
        var message = new MatchMessageSpellActivated(playerId, SpellType.Fireball, node.Position.X, node.Position.Y, [.. units.Select(u => u.Id)]);
        _stateManager?.SendMatchStateMessage(MatchMessageType.SpellActivated, message);
        _stateManager?.SendMatchStateMessageSelf(MatchMessageType.SpellActivated, message);
    }

    public void MakeImpactOnUnits(List<Unit> units)
    {
        foreach (var unit in units)
            unit.TakeDamage(Damage, AttackType.AoE);
    }

    public void Show(Node node)
    {
        Node.SetActive(true);
        this.Transform().Position = node.WorldPosition;
        // Taking the camera's rotation turns the effect to face the view; without a main camera it
        // keeps the rotation it had.
        if (MainCamera.Main is { } camera)
            this.Transform().Rotation = camera.Rotation;
        _animator?.SetTrigger("boom");
    }

    public void Hide()
    {
        // Raised while the node is still active; SpellsManager.HideSpell runs inside this call and
        // has listed the spell as waiting before the node is switched off.
        OnHide?.Invoke(this);
        Node.SetActive(false);
    }
}

/// <summary>The spells in play and those waiting, made from their templates when none waits.</summary>
public sealed class SpellsManager
{
    private readonly List<ISpell> _nonactiveSpells = [], _activeSpells = [];
    private readonly GameStateManager _stateManager;
    private readonly UnitsManager _unitsManager;
    private readonly bool _isHost;

    public SpellsManager(GameStateManager stateManager, UnitsManager unitsManager, bool isHost)
    {
        (_stateManager, _unitsManager, _isHost) = (stateManager, unitsManager, isHost);
        stateManager.OnSpellActivated += ResolveSpellActivation;
        stateManager.OnCardPlayed += ActivateSpell;
    }

    public IReadOnlyList<ISpell> ActiveSpells => _activeSpells;
    public IReadOnlyList<ISpell> NonactiveSpells => _nonactiveSpells;

    public void ResolveSpellActivation(MatchMessageSpellActivated? message)
    {
        if (message is null)
            return;
        if (GetNonactiveSpellOfType(message.SpellType) is not { } spell)
        {
            Log.Warn("No spell " + message.SpellType + " to activate");
            return;
        }
        // The lookup leaves even a newly made spell in the waiting list, so the move to the active
        // list is the same for both cases.
        _nonactiveSpells.Remove(spell);
        _activeSpells.Add(spell);
        spell.OnHide += HideSpell;
        // OfType drops nulls, so an id for which GetUnit returns null is skipped and the other
        // units are still hit.
        spell.MakeImpactOnUnits([.. message.ImpactedUnitsIds.Select(_unitsManager.GetUnit).OfType<Unit>()]);
    }

    public void ActivateSpell(MatchMessageCardPlayed? message) { }

    /// <summary>The first waiting spell of the type, else one made from "Spells/" + its name; none without a template.</summary>
    public ISpell? GetNonactiveSpellOfType(SpellType type)
    {
        if (_nonactiveSpells.FirstOrDefault(s => s.SpellType == type) is { } waiting)
            return waiting;
        if (SampleResources.Instantiate("Spells/" + type)?.Behaviours.OfType<ISpell>().FirstOrDefault() is not { } spell)
            return null;
        // A fireball is given the state manager and the host flag here, because a template can't
        // know them; without them Activate would return at once.
        if (spell is Fireball fireball)
            fireball.Init(_stateManager, _isHost);
        _nonactiveSpells.Add(spell);
        return spell;
    }

    public void HideSpell(ISpell spell)
    {
        _activeSpells.Remove(spell);
        _nonactiveSpells.Add(spell);
        // Activation subscribes anew on every use, so without this a reused spell would call
        // HideSpell several times and be listed as waiting more than once.
        spell.OnHide -= HideSpell;
    }
}
