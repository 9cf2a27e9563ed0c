namespace Tasino.Engine;

/// <summary>A loaded scene: a named root whose subtree is updated and drawn each frame.</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Root = new Node(name) { AnchorMin = System.Numerics.Vector2.Zero, AnchorMax = System.Numerics.Vector2.One, Size = System.Numerics.Vector2.Zero };
        Root.Scene = this;
    }

    /// <summary>False once the scene was unloaded.</summary>
    public bool IsLoaded => !Root.IsDestroyed;

    /// <summary>Finds a node by its path below the root, e.g. "Canvas/Panel/Ok".</summary>
    public Node? Find(string path) => Root.Find(path);

    public string Name { get; }
    public int BuildIndex { get; }
    public Node Root { get; }
}
