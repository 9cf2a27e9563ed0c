/*
 * Tests the battle's grid, units and unit brains without a server. Field builds the shared
 * setting: card lists and unit templates, a node map, and a GameStateManager and UnitsManager on
 * one RecordingConnection. Tests place units with Field.Place and then either hit them directly,
 * send match messages to themselves, or step the host so that a host-side brain acts. Results are
 * read from the units, the nodes' Occupied flags and the Moves list.
 */
using System.Numerics;
using Tasino.App.Samples;
using Tasino.App.Tests.Shell;
using Tasino.Engine;
using Tasino.Engine.Testing;
using HexNode = Tasino.App.Samples.Node;

namespace Tasino.App.Tests.Samples;

/// <summary>A battlefield on a headless scene: the card lists, the unit templates, a grid and the unit messages.</summary>
internal sealed class Field : IDisposable
{
    public ScreenHarness Ui { get; } = new();
    public RecordingConnection Connection { get; } = new();
    public GameStateManager State { get; }
    public UnitsManager Units { get; }
    public NodeMapManager Map { get; }
    /// <summary>
    /// Filled by the handler attached in the constructor, in the order in which the moves are
    /// raised, which the blocked-unit test relies on.
    /// </summary>
    public List<MatchMessageUnitMoved> Moves { get; } = [];

    public Field(int columns, int rows, float cut = 0)
    {
        // The templates are registered here because Place later instantiates units by their path.
        Ui.Root.AddChild(new Tasino.Engine.Node("Data")
        {
            Behaviours =
            [
                new CardListManager { _allCards = SampleCards.AllCards(), _startingTowers = SampleCards.StartingTowers() },
                SampleTemplates.RegisterAll(new SampleResources()),
            ],
        });
        Map = new NodeMapManager { Size = new Int2(columns, rows), SpaceDistance = 1, CenterCutSize = cut };
        Ui.Root.AddChild(new Tasino.Engine.Node("Map") { Behaviours = [new Transform(), Map] });
        // UnitsManager takes the same state manager that the tests send to, so a self-sent message
        // reaches the registered units.
        State = new GameStateManager(Connection);
        Units = new UnitsManager(Connection, State);
        State.OnUnitMoved += m => Moves.Add(m!);
    }

    /// <summary>
    /// Gives null where the grid has no node, such as the end of an odd row or a cut-out centre, so
    /// callers must name an existing cell.
    /// </summary>
    public HexNode At(int column, int row) => Map.Nodes[column, row]!;

    /// <summary>A unit from its template on a node, registered on its side; its brain thinks only when it is the host's.</summary>
    public T Place<T>(CardType type, PlayerColor colour, int id, int column, int row, bool host = false) where T : Unit
    {
        // The path joins type and colour, for example "Units/BigShip_Black".
        var node = SampleResources.Instantiate($"Units/{type}_{colour}")!;
        var unit = node.GetBehaviour<T>()!;
        unit.Transform().Position = At(column, row).WorldPosition;
        // Black belongs to the connection's own user and any other colour to "them". The unit gets
        // its node and owner before its brain is set up and before it is registered, so lookups
        // find a complete unit.
        unit.Init(colour, colour == PlayerColor.Black ? Connection.UserId : "them", id, At(column, row), new CardData(type, 0));
        unit._unitAI!.Init(State, Units, host);
        Units.Register(unit);
        return unit;
    }

    public void Dispose()
    {
        // Scenes are unloaded before the harness that hosts them is disposed.
        Ui.Host.UnloadAll();
        Ui.Dispose();
    }
}

[Collection(AppStatics.Name)]
public sealed class BattlefieldTests
{
    /// <summary>
    /// Full rows alternate between n and n - 1 nodes. 4 x 4 gives 4+3+4+3 = 14. 5 x 5 gives 23,
    /// less the node exactly at the centre, which goes even with a cut of 0. 7 x 7 gives 46, of
    /// which the 2.8 cut removes 8.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 0f, 14)]
    [InlineData(5, 5, 0f, 22)]
    [InlineData(7, 7, 2.8f, 38)]
    public void The_grid_has_one_node_fewer_on_odd_rows_and_none_inside_its_cut(int columns, int rows, float cut, int count)
    {
        using var field = new Field(columns, rows, cut);
        Assert.Equal(count, field.Map.AllNodes.Count());
        Assert.All(field.Map.AllNodes, n => Assert.InRange(n.ConnectedNodes.Count, 1, 6));
        // Links must run both ways, or a unit could step to a node and not find the way back.
        Assert.All(field.Map.AllNodes, n => Assert.All(n.ConnectedNodes.Keys, m => Assert.Contains(n, m.ConnectedNodes.Keys)));
        if (cut > 0)
            Assert.Equal(3, field.At(1, 3).ConnectedNodes.Count);
        else if (columns == 5)
            Assert.Null(field.Map.Nodes[2, 2]);
    }

    /// <summary>
    /// Angles are signed degrees: the neighbour with the higher column is at 90, the lower at -90.
    /// A wanted angle of 80 therefore picks the 90 one until it is occupied.
    /// </summary>
    [Fact]
    public void Neighbours_in_a_row_carry_plus_and_minus_90_and_the_nearest_free_angle_is_chosen()
    {
        using var field = new Field(4, 4);
        var node = field.At(1, 2);
        Assert.Equal(90, node.ConnectedNodes[field.At(2, 2)], 3);
        Assert.Equal(-90, node.ConnectedNodes[field.At(0, 2)], 3);
        Assert.Same(field.At(2, 2), node.GetNeighbourNodeWithNearestAngle(80));
        field.At(2, 2).Occupied = true;
        Assert.NotSame(field.At(2, 2), node.GetNeighbourNodeWithNearestAngle(80));
        foreach (var neighbour in node.ConnectedNodes.Keys)
            neighbour.Occupied = true;
        // With no free neighbour the result is null, not the nearest occupied node.
        Assert.Null(node.GetNeighbourNodeWithNearestAngle(80));
    }

    [Fact]
    public void A_tie_between_two_neighbours_keeps_the_one_linked_first()
    {
        using var ui = new ScreenHarness();
        HexNode Hex(float x)
        {
            var node = new Tasino.Engine.Node("Hex " + x) { Behaviours = [new Transform { LocalPosition = new Vector3(x, 0, 0) }, new HexNode()] };
            ui.Root.AddChild(node);
            return node.GetBehaviour<HexNode>()!;
        }
        var (middle, left, right) = (Hex(0), Hex(-1), Hex(1));
        // The right node is linked first although it was created last, so creation order cannot
        // explain the result.
        middle.AddConnectedNode(right);
        middle.AddConnectedNode(left);
        Assert.Same(right, middle.GetNeighbourNodeWithNearestAngle(0));
        // Also checks that angles wrap: from 180 to -90 is a difference of 270, which must count
        // as 90 to make this a tie.
        Assert.Same(right, middle.GetNeighbourNodeWithNearestAngle(180));
    }

    /// <summary>
    /// With three boats, a simple hit of 10 and then an area hit of 5 leave the first at full - 15
    /// and the others at full - 5.
    /// </summary>
    [Fact]
    public void A_simple_shot_hurts_the_first_boat_an_area_shot_every_boat_and_the_group_goes_with_its_last_boat()
    {
        using var field = new Field(5, 5);
        var boats = field.Place<GroupUnit>(CardType.Boats, PlayerColor.Black, 1, 0, 0);
        var full = boats.SubUnits[0].MaxHealth;
        boats.TakeDamage(10, AttackType.Simple);
        Assert.Equal([full - 10, full, full], boats.SubUnits.Select(s => s.Health));
        boats.TakeDamage(5, AttackType.AoE);
        Assert.Equal([full - 15, full - 5, full - 5], boats.SubUnits.Select(s => s.Health));
        Assert.Equal(3 * boats.SubUnits[0].Damage, boats.Damage);

        var destroyed = new List<(string, int)>();
        boats.OnAfterDestroyed += (owner, id) => destroyed.Add((owner, id));
        // A hit of full health kills all the remaining boats in one call; the group must still
        // report its destruction once.
        boats.TakeDamage(full, AttackType.AoE);
        Assert.Empty(boats.SubUnits);
        Assert.True(boats.IsDestroyed);
        Assert.Equal([("me", 1)], destroyed);
        Assert.False(field.At(0, 0).Occupied);
        // Destruction has two stages: the event and the freed node come at once, while the scene
        // object stays for a while and is gone 1.2 s later.
        field.Ui.StepSeconds(1.2);
        Assert.True(boats.Node.IsDestroyed);
    }

    /// <summary>
    /// The group is built by hand because a template would bring its boats along. Init must get far
    /// enough to know its owner and id before it destroys itself, since the event reports both, and
    /// the node it stood on must end up free.
    /// </summary>
    [Fact]
    public void A_group_without_boats_runs_the_set_up_then_destroys_itself()
    {
        using var field = new Field(4, 4);
        var node = new Tasino.Engine.Node("Empty group") { Behaviours = [new Transform()] };
        field.Ui.Root.AddChild(node);
        var group = node.AddBehaviour(new GroupUnit());
        var destroyed = new List<(string, int)>();
        group.OnAfterDestroyed += (owner, id) => destroyed.Add((owner, id));
        group.Init(PlayerColor.Red, "them", 4, field.At(1, 1), new CardData(CardType.Boats, 0));
        Assert.True(group.IsDestroyed);
        Assert.Equal([("them", 4)], destroyed);
        Assert.False(field.At(1, 1).Occupied);
    }

    [Fact]
    public void The_nearest_living_enemy_is_chosen_ties_keeping_the_earlier()
    {
        using var field = new Field(7, 7);
        var ship = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Black, 1, 3, 0);
        // With no enemy registered the search gives null.
        Assert.Null(field.Units.GetNearestEnemyUnit(PlayerColor.Black, ship));
        var far = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Red, 10, 3, 6);
        // Left and right are both two columns away from the ship, so the tie is decided by
        // registration order; swapping these two placements would change the expected unit.
        var left = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Red, 11, 1, 0);
        var right = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Red, 12, 5, 0);
        Assert.Same(left, field.Units.GetNearestEnemyUnit(PlayerColor.Black, ship));
        Assert.Same(ship, field.Units.GetNearestEnemyUnit(PlayerColor.Red, far));
        Assert.Same(ship, field.Units.GetUnit(1));
        Assert.Same(right, field.Units.GetUnit(12));
        Assert.Null(field.Units.GetUnit(99));
    }

    /// <summary>
    /// Enemy, ally and blocked unit stand side by side in row 4, at columns 3, 2 and 1. The ally
    /// already touches the enemy and fills the one cell that the blocked unit wants, so it has to
    /// move aside first.
    /// </summary>
    [Fact]
    public void A_blocked_unit_takes_its_allys_place_only_after_the_ally_is_sent_beside_the_enemy()
    {
        using var field = new Field(7, 7);
        // Placed without the host flag, so the enemy's brain stays idle and the moves recorded
        // come from the two black units.
        var enemy = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Red, 20, 3, 4);
        var ally = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Black, 2, 2, 4, host: true);
        var blocked = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Black, 1, 1, 4, host: true);
        field.Ui.Steps(2);

        Assert.True(field.Moves.Count >= 2);
        var (first, second) = (field.Moves[0], field.Moves[1]);
        Assert.Equal(2, first.UnitId);
        // Nodes (2, 3) and (2, 5) lie between columns 2 and 3 in the rows next to it, so from
        // either the ally still touches the enemy.
        Assert.Contains((first.NodeX, first.NodeY), new[] { (2, 3), (2, 5) });
        Assert.Equal((1, 2, 4), (second.UnitId, second.NodeX, second.NodeY));
        Assert.Same(enemy, blocked._unitAI!.Enemy);
        Assert.Empty(field.Connection.Frames);
    }

    [Fact]
    public void An_attack_message_shoots_the_enemy_and_reloads_and_an_id_a_side_lacks_changes_nothing()
    {
        using var field = new Field(5, 5);
        var ship = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Black, 1, 0, 0);
        var target = field.Place<SimpleUnit>(CardType.BigShip, PlayerColor.Red, 7, 1, 0);
        var health = new List<(int, int)>();
        target.OnHealthChanged += (now, max) => health.Add((now, max));
        field.State.SendMatchStateMessageSelf(MatchMessageType.UnitAttacked, new MatchMessageUnitAttacked(1, "me", 7, 30, AttackType.Simple));
        // Enemy 99 and, in the next message, unit 42 are not registered. Both messages must be
        // passed over: one health entry is recorded and the ship keeps its node.
        field.State.SendMatchStateMessageSelf(MatchMessageType.UnitAttacked, new MatchMessageUnitAttacked(1, "me", 99, 30, AttackType.Simple));
        field.State.SendMatchStateMessageSelf(MatchMessageType.UnitMoved, new MatchMessageUnitMoved(3, 3, 42, "them"));
        // Health is read here after the hit and still equals the reported maximum; the remaining
        // amount is what the event carries as its first value.
        Assert.Equal([(target.Health - 30, target.Health)], health);
        Assert.False(ship.IsWeaponReloaded);
        Assert.Equal(field.At(0, 0), ship.CurrentNode);
        field.Ui.StepSeconds(ship.ReloadTime + 0.2);
        Assert.True(ship.IsWeaponReloaded);
        // The attack animation is stretched to last one reload: a reload time of 2 s would give a
        // speed of 0.5.
        Assert.Equal(1f / ship.ReloadTime, ship._unitModel!._attackAnimators[0]._animator!.Speed, 3);
    }
}
