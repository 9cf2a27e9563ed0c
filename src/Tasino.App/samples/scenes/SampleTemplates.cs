/*
 * Builds the node trees that sample units and the fireball are made from. RegisterAll stores
 * factories, not nodes, so each run of a stored template yields a fresh tree with its own
 * behaviours. Unit wires the unit, its model and its AI to one another, while Group and Animator
 * hang child nodes under the node they are given.
 */
using System.Numerics;
using EngineNode = Tasino.Engine.Node;

namespace Tasino.App.Samples;

/// <summary>The templates scene data registers: units under "Units/type_colour" and the fireball under "Spells/Fireball".</summary>
public static class SampleTemplates
{
    private static readonly CardType[] UnitTypes = [CardType.MainFort, CardType.Fort, CardType.BigShip, CardType.AoEShip, CardType.Boats];

    public static SampleResources RegisterAll(SampleResources resources)
    {
        // Colour only varies the path: "Units/Boats_Black" and "Units/Boats_Red" build identical
        // nodes.
        foreach (var type in UnitTypes)
            foreach (var colour in new[] { PlayerColor.Black, PlayerColor.Red })
                resources.Register($"Units/{type}_{colour}", () => Unit(type));
        return resources.Register("Spells/" + SpellType.Fireball, Fireball);
    }

    private static EngineNode Fireball() => new("Fireball") { Active = false, Behaviours = [new Transform(), new Animator(), new Fireball()] };

    private static EngineNode Unit(CardType type)
    {
        // The Transform must be there before Group runs, which reads it as the boats' parent.
        var node = new EngineNode(type.ToString()) { Behaviours = [new Transform()] };
        Unit unit = type == CardType.Boats ? Group(node) : new SimpleUnit { DamageAnimators = [Animator(node, "Hit")] };
        node.AddBehaviour(unit);
        UnitModel model = unit is GroupUnit group ? new GroupUnitModel { _groupUnit = group } : new SimpleUnitModel();
        model._unit = unit;
        model._attackAnimators = [Animator(node, "Shoot"), Animator(node, "Shoot")];
        unit._unitModel = node.AddBehaviour(model);
        UnitAI ai = type is CardType.MainFort or CardType.Fort ? new StructureAI() : new UnitAI();
        ai._unit = unit;
        unit._unitAI = node.AddBehaviour(ai);
        // A group gets one health bar per boat, any other unit a single one on its own node.
        foreach (var damagable in unit is GroupUnit g ? g.SubUnits.Select(s => s.Node) : [node])
            damagable.AddChild(new EngineNode("HealthBar") { Behaviours = [new Transform(), new HealthBar { _damagableObject = damagable }] });
        return node;
    }

    private static GroupUnit Group(EngineNode node)
    {
        var group = new GroupUnit();
        for (int i = 0; i < 3; i++)
        {
            // Offsets for i = 0, 1, 2 are (-0.25, 0, 0), (0, 0, 0.2) and (0.25, 0, 0): a triangle
            // with the middle boat ahead.
            var boat = new EngineNode("Boat " + i) { Behaviours = [new Transform { LocalPosition = new Vector3((i - 1) * 0.25f, 0, (i % 2) * 0.2f) }] };
            node.AddChild(boat);
            // AddChild links only the nodes; without this Parent the boat's world position would
            // ignore the group's.
            boat.GetBehaviour<Transform>()!.Parent = node.GetBehaviour<Transform>();
            var sub = boat.AddBehaviour(new SubUnit { Animator = boat.AddBehaviour(new Animator()) });
            sub.DamageAnimators = [Animator(boat, "Hit")];
            group.SubUnits.Add(sub);
        }
        return group;
    }

    /// <summary>
    /// Each call adds its own child node, so two "Shoot" calls give two independent animators.
    /// </summary>
    private static CustomAnimator Animator(EngineNode node, string trigger)
    {
        var holder = new EngineNode(trigger) { Behaviours = [new Transform()] };
        node.AddChild(holder);
        var animator = holder.AddBehaviour(new Animator());
        return holder.AddBehaviour(new CustomAnimator { _animator = animator, TriggerName = trigger });
    }
}
