namespace Tasino.Engine;

/// <summary>A loaded scene: a named root whose subtree is updated and drawn each frame.</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Root = new Node(name) { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = System.Numerics.Vector2.One, Size = System.Numerics.Vector2.Zero };
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public Node Root { get; }
}
