/*
 * Builds a hexagonal grid of nodes on the xz plane and answers which free neighbour lies closest
 * to a given direction. NodeMapManager creates the cells column by column in Awake and links each
 * new one to neighbours that already exist, storing the angle in both directions. Units later mark
 * nodes as occupied, and the angle search reads those marks together with the stored links.
 */
using System.Numerics;
using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>One hex of the battlefield: who stands on it and its neighbours with the angle towards each.</summary>
public sealed class Node : Behaviour
{
    public bool Occupied { get; set; }
    public Unit? Unit { get; set; }
    public Int2 Position { get; private set; }

    /// <summary>Neighbour → signed angle in degrees from +z to it about +y, in linking order.</summary>
    public Dictionary<Node, float> ConnectedNodes { get; } = [];

    public Vector3 WorldPosition => this.Transform().Position;

    public void SetPosition(int column, int row) => Position = new Int2(column, row);

    /// <summary>
    /// The angle is worked out once, from the positions at this moment, so both nodes must be
    /// placed before they are linked. Linking the same pair again overwrites the angle.
    /// </summary>
    public void AddConnectedNode(Node node) =>
        ConnectedNodes[node] = Samples.Transform.SignedAngleAboutUp(Vector3.UnitZ, node.WorldPosition - WorldPosition);

    /// <summary>The free neighbour whose angle is nearest; ties keep the earlier; none when all are occupied.</summary>
    public Node? GetNeighbourNodeWithNearestAngle(float angle)
    {
        Node? best = null;
        // Above the largest possible difference of 180, so the first free neighbour is taken; the
        // strict comparison below then lets an earlier one win a tie.
        float bestDifference = 360;
        foreach (var (neighbour, stored) in ConnectedNodes)
        {
            if (neighbour.Occupied)
                continue;
            var difference = MathF.Abs(DeltaAngle(angle, stored));
            if (difference < bestDifference)
                (best, bestDifference) = (neighbour, difference);
        }
        return best;
    }

    /// <summary>
    /// The shortest signed turn from a to b, between -180 and 180. From 350 to 10 the raw -340
    /// becomes 20, so directions on both sides of north count as close.
    /// </summary>
    private static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }
}

/// <summary>The hexagonal grid with a round hole in its middle, built when the map is created.</summary>
public sealed class NodeMapManager : Behaviour
{
    public Int2 Size = new(4, 4);
    public float SpaceDistance = 1;
    public float CenterCutSize;
    public Func<Tasino.Engine.Node> _nodeTemplate = static () => new Tasino.Engine.Node("Node");

    public Node?[,] Nodes { get; private set; } = new Node?[0, 0];

    /// <summary>
    /// Skips the empty cells; before Awake the array has no cells and this yields nothing.
    /// </summary>
    public IEnumerable<Node> AllNodes => Nodes.Cast<Node?>().OfType<Node>();

    protected override void Awake() => Build();

    private void Build()
    {
        var (columns, rows) = (Size.X, Size.Y);
        Nodes = new Node?[columns, rows];
        var d = SpaceDistance;
        // Distance between rows; for a spacing of 1 it is about 0.827, less than the distance
        // between columns because odd rows sit in the gaps.
        var pitch = d * 0.25f + d * 0.5f / 0.8660254f;
        var centre = new Vector2(d * (columns - 1) * 0.5f, pitch * (rows - 1) * 0.5f);
        for (int i = 0; i < columns; i++)
            for (int j = 0; j < rows; j++)
            {
                var odd = j % 2 == 1;
                var point = new Vector2(d * i + (odd ? d * 0.5f : 0), pitch * j);
                // Leaves the cell null inside the hole, edge included, or at the end of an odd
                // row. Odd rows are shifted by half a space and so hold one node fewer: 3 against
                // 4 in the default grid.
                if (Vector2.Distance(point, centre) <= CenterCutSize * d * 0.5f || (odd && i >= columns - 1))
                    continue;
                InstantiateNode(i, j, new Vector3(point.X, 0, point.Y));
                // Must follow the creation of this cell. The whole previous column and the lower
                // rows of this one have been handled by now.
                LinkEarlier(i, j, rows, odd);
            }
    }

    /// <summary>
    /// Reaches up to six neighbours without linking ahead. An even cell touches columns i - 1 and i
    /// in the rows beside it, an odd one i and i + 1. The odd cell's links to column i + 1 are made
    /// later, when the even cells there are built.
    /// </summary>
    private void LinkEarlier(int i, int j, int rows, bool odd)
    {
        if (!odd && i >= 1)
        {
            if (j >= 1) ConnectNodes(new(i, j), new(i - 1, j - 1));
            if (j + 1 < rows) ConnectNodes(new(i, j), new(i - 1, j + 1));
        }
        if (j >= 1) ConnectNodes(new(i, j), new(i, j - 1));
        if (i >= 1) ConnectNodes(new(i, j), new(i - 1, j));
    }

    public void InstantiateNode(int column, int row, Vector3 position)
    {
        var engineNode = Node.Instantiate(_nodeTemplate);
        engineNode.Name = $"Node {column},{row}";
        var node = engineNode.GetBehaviour<Node>() ?? engineNode.AddBehaviour(new Node());
        var transform = node.Transform();
        transform.Parent = this.Transform();
        // Has to be set before LinkEarlier runs, since the link angles are computed from the
        // node's world position.
        transform.Position = position;
        transform.Rotation = Quaternion.Identity;
        Nodes[column, row] = node;
        node.SetPosition(column, row);
    }

    /// <summary>Links two cells both ways when both hold a node.</summary>
    public void ConnectNodes(Int2 a, Int2 b)
    {
        if (Nodes[a.X, a.Y] is not { } first || Nodes[b.X, b.Y] is not { } second)
            return;
        // Each side works out its own angle, because the direction back differs by half a turn.
        first.AddConnectedNode(second);
        second.AddConnectedNode(first);
    }
}
