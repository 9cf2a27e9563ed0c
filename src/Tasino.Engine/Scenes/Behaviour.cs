namespace Tasino.Engine;

/// <summary>
/// Script attached to a node. Lifecycle: Awake once when attached to an active node, OnEnable each time it
/// becomes active and enabled, Start once before its first Update, Update every frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour
{
    public Node Node { get; internal set; } = null!;

    internal bool Awoken, Started, EnabledInvoked, Destroyed;
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.RefreshBehaviourEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && Node is { ActiveInHierarchy: true } && !Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
