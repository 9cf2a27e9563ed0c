using System.Numerics;

namespace Tasino.Engine;

/// <summary>
/// One element of a scene tree with a rectangle laid out against its parent's rectangle:
/// anchors and pivot are fractions of the parent (0,0 = top-left, 1,1 = bottom-right),
/// Size adds to the anchored span and Position moves the pivot from the anchor point.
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
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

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

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Position { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }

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
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        Size = new(-2 * inset, -2 * inset); Position = Vector2.Zero;
        return this;
    }

    /// <summary>Rectangle in logical screen units, before scale and rotation.</summary>
    public RectF WorldRect
    {
        get
        {
            var parent = Parent?.WorldRect ?? SceneRootRect;
            float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
            float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
            float w = maxX - minX + Size.X, h = maxY - minY + Size.Y;
            float pivotX = minX + (maxX - minX) * Pivot.X + Position.X;
            float pivotY = minY + (maxY - minY) * Pivot.Y + Position.Y;
            return new RectF(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
        }
    }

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
