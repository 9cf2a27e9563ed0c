using System.Collections;

namespace Tasino.Engine;

/// <summary>
/// Script attached to a node. Lifecycle: Awake once when attached to an active node, OnEnable each time it
/// becomes active and enabled, Start once before its first Update, Update every frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour
{
    public Node Node { get; internal set; } = null!;

    internal bool Awoken, Started, EnabledInvoked, Destroyed;
    /// <summary>Set once a per-frame failure of this behaviour (drawing, layout) was logged, so it is logged once.</summary>
    internal bool FailureLogged;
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

    /// <summary>Starts a timed routine owned by this behaviour; it stops when the node is deactivated or destroyed.</summary>
    protected Routine StartRoutine(IEnumerator routine) => GameHost.Instance.Routines.Start(this, routine);

    /// <summary>Starts the routine as this behaviour's only one of the key, stopping a running one first.</summary>
    protected Routine StartRoutine(string key, IEnumerator routine) => GameHost.Instance.Routines.Start(this, key, routine);

    protected void StopRoutine(Routine? routine) => GameHost.Current?.Routines.Stop(routine);
    protected void StopRoutine(string key) => GameHost.Current?.Routines.Stop(this, key);
    protected void StopAllRoutines() => GameHost.Current?.Routines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
