using System.Numerics;

namespace Tasino.Engine;

/// <summary>
/// One element of a scene tree with a rectangle (<see cref="Engine.Rect"/>) laid out against its parent's.
/// A subtree is written as one object initialiser: <c>new Node("Card") { Rect = Rect.Inset(40), Behaviours = [...], Children = [...] }</c>.
/// </summary>
public partial class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private Scene? _scene;

    public Node(string name) => Name = name;

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    /// <summary>The child nodes; an object initialiser attaches each through AddChild.</summary>
    public IReadOnlyList<Node> Children
    {
        get => _children;
        init { foreach (var child in value) AddChild(child); }
    }

    /// <summary>The behaviours; an object initialiser attaches each through AddBehaviour.</summary>
    public IReadOnlyList<Behaviour> Behaviours
    {
        get => _behaviours;
        init { foreach (var behaviour in value) AddBehaviour(behaviour); }
    }

    /// <summary>The scene that owns this tree (null while detached).</summary>
    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n._scene;
        }
        internal set => _scene = value;
    }
    public bool IsDestroyed { get; private set; }

    /// <summary>Where the node sits in its parent; the anchor, pivot, size and position properties are views of it.</summary>
    public Rect Rect { get; set; } = Rect.Default;

    public Vector2 AnchorMin { get => Rect.AnchorMin; set => Rect = Rect with { AnchorMin = value }; }
    public Vector2 AnchorMax { get => Rect.AnchorMax; set => Rect = Rect with { AnchorMax = value }; }
    public Vector2 Pivot { get => Rect.Pivot; set => Rect = Rect with { Pivot = value }; }
    public Vector2 Size { get => Rect.Size; set => Rect = Rect with { Size = value }; }
    public Vector2 Position { get => Rect.Position; set => Rect = Rect with { Position = value }; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }

    /// <summary>Whether the node starts active, for object initialisers; SetActive changes it later.</summary>
    public bool Active { get => _activeSelf; init => SetActive(value); }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            var n = this;
            while (true)
            {
                if (!n._activeSelf || n.IsDestroyed) return false;
                if (n.Parent is null) return n._scene != null;
                n = n.Parent;
            }
        }
    }

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null) return;
            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(value, 0, Parent._children.Count), this);
        }
    }

    /// <summary>Stretches this node over its whole parent.</summary>
    public Node Stretch(float inset = 0)
    {
        Rect = Rect.Inset(inset);
        return this;
    }

    /// <summary>Rectangle in logical screen units, before scale and rotation.</summary>
    public RectF WorldRect => Rect.In(Parent?.WorldRect ?? SceneRootRect);

    /// <summary>The logical screen the root nodes lay out against.</summary>
    public static RectF SceneRootRect { get; set; } = new(0, 0, 1080, 1920);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (was != ActiveInHierarchy) Lifecycle.ActiveChanged(this, !was);
    }

    public void AddChild(Node child, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Parent == this) return;
        if (child.IsDestroyed) throw new InvalidOperationException($"Node '{child.Name}' is destroyed.");
        for (var n = this; n != null; n = n.Parent)
            if (n == child) throw new InvalidOperationException($"Node '{child.Name}' cannot become a child of its own subtree.");
        bool was = child.ActiveInHierarchy;
        child.Parent?._children.Remove(child);
        child.Parent = this;
        if (index < 0 || index > _children.Count) _children.Add(child); else _children.Insert(index, child);
        Lifecycle.Attached(child, was);
    }

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Node != null) throw new InvalidOperationException($"{behaviour.GetType().Name} is already on node '{behaviour.Node.Name}'.");
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        behaviour.Added();
        Lifecycle.BehaviourAdded(this, behaviour);
        return behaviour;
    }

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    public T? GetBehaviourInChildren<T>() where T : class
    {
        if (GetBehaviour<T>() is { } own) return own;
        foreach (var c in _children) if (c.GetBehaviourInChildren<T>() is { } found) return found;
        return null;
    }

    public void RemoveBehaviour(Behaviour behaviour)
    {
        if (!_behaviours.Remove(behaviour)) return;
        Lifecycle.BehaviourRemoved(this, behaviour);
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Panel/Buttons/Ok".</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in current!._children) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Path from the scene root, e.g. "Canvas/Panel/Ok".</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>Destroys this node, its behaviours and its children (at once; callers are on the main thread).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // marked first so callbacks that destroy or walk the subtree see it as gone
        MarkDestroyed(this);
        Lifecycle.Destroying(this);
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static void MarkDestroyed(Node node)
    {
        node.IsDestroyed = true;
        foreach (var c in node._children) MarkDestroyed(c);
    }

    /// <summary>Destroys every child of this node.</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            if (i < _children.Count) _children[i].Destroy();
    }

    internal void RefreshBehaviourEnabled(Behaviour b) => Lifecycle.BehaviourEnabledChanged(this, b);

    internal void DetachFromParentForSceneRoot()
    {
        bool was = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = null;
        Lifecycle.Attached(this, was);
    }

    /// <summary>Builds a subtree with a builder function ("prefab") and attaches it under this node.</summary>
    public Node Instantiate(Func<Node> prefab)
    {
        var n = prefab();
        AddChild(n);
        return n;
    }
}
