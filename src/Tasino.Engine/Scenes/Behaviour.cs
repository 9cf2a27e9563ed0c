using System.Collections;

namespace Tasino.Engine;

/// <summary>
/// Script attached to a node. Lifecycle: Awake once when attached to an active node, OnEnable each time it
/// becomes active and enabled, Start once before its first Update, Update and then
/// LateUpdate every frame, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour
{
    public Node Node { get; internal set; } = null!;

    internal bool Awoken, Started, EnabledInvoked, Destroyed;
    /// <summary>Set once a per-frame failure of this behaviour (drawing, layout) was logged, so it is logged once.</summary>
    internal bool FailureLogged;
    private bool _enabled = true;
    private Action? _unbind;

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

    /// <summary>Runs once the behaviour is on its node, before any lifecycle call (screens and lists build their children here).</summary>
    internal virtual void Added() { }

    /// <summary>Runs <paramref name="unbind"/> when this behaviour is destroyed or removed (bindings to outside state end there).</summary>
    public void WhenDestroyed(Action unbind)
    {
        ArgumentNullException.ThrowIfNull(unbind);
        if (Destroyed) unbind();
        else _unbind += unbind;
    }

    internal void RunUnbinds()
    {
        var unbind = _unbind;
        _unbind = null;
        unbind?.Invoke();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    /// <summary>Every frame after every behaviour's Update (what follows others that moved this frame).</summary>
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
