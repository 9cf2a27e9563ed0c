/*
 * Turns the changes Node makes to a tree into behaviour callbacks. Node alters its own state first
 * and then calls in here, so the methods read the new state and are told the old one where they
 * must compare. Waking goes through Wake and disabling through Disable, whichever change caused
 * it. Awoken, EnabledInvoked and Destroyed on each behaviour record what has run; they are set
 * before the callback, so a callback that changes the tree again cannot repeat it.
 */
using System.Buffers;

namespace Tasino.Engine;

/// <summary>
/// Behaviour lifecycle calls at every structural change of the tree. Awake runs once, when the behaviour
/// first sits in an active hierarchy; OnEnable and OnDisable pair up with each activation; OnDestroy runs
/// for behaviours that were awake. Each call is guarded: an exception is logged and the others still run.
/// Children and behaviours are walked over snapshots, so callbacks may change the tree.
/// </summary>
internal static class Lifecycle
{
    internal static void ActiveChanged(Node node, bool nowActive)
    {
        if (nowActive) Activate(node);
        else Deactivate(node);
    }

    /// <summary>
    /// Compares activity before and after the move: going from one active parent to another gives
    /// true and true, so no callback runs.
    /// </summary>
    internal static void Attached(Node child, bool wasActive)
    {
        bool now = child.ActiveInHierarchy;
        if (now && !wasActive) Activate(child);
        else if (!now && wasActive) Deactivate(child);
    }

    internal static void BehaviourAdded(Node node, Behaviour b)
    {
        if (node.ActiveInHierarchy) Wake(node, b);
    }

    internal static void BehaviourRemoved(Node node, Behaviour b)
    {
        if (b.Destroyed) return;
        // Set before OnDisable runs, so IsActiveAndEnabled is already false there and a nested
        // removal returns above.
        b.Destroyed = true;
        Disable(b);
        if (b.Awoken) Call(b, Callback.OnDestroy);
        Unbind(b);
    }

    internal static void BehaviourEnabledChanged(Node node, Behaviour b)
    {
        if (b.Destroyed || b.Node != node) return;
        if (b.Enabled)
        {
            if (node.ActiveInHierarchy) Wake(node, b);
        }
        else Disable(b);
    }

    /// <summary>Called by Node.Destroy after the subtree is marked destroyed: OnDisable for all, then OnDestroy for all.</summary>
    internal static void Destroying(Node node)
    {
        ForEachBehaviour(node, static b => Disable(b));
        ForEachBehaviour(node, static b =>
        {
            // An earlier callback in this pass may have removed b through RemoveBehaviour, which
            // already finished it.
            if (b.Destroyed) return;
            b.Destroyed = true;
            if (b.Awoken) Call(b, Callback.OnDestroy);
            Unbind(b);
        });
    }

    /// <summary>
    /// Runs even for a behaviour that never woke, since WhenDestroyed accepts actions before Awake.
    /// </summary>
    private static void Unbind(Behaviour b)
    {
        try { b.RunUnbinds(); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} failed to unbind", e); }
    }

    private static void Activate(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        using (var behaviours = new Snapshot<Behaviour>(node.Behaviours))
        {
            foreach (var b in behaviours.Items)
            {
                // A callback just run may have deactivated or destroyed the node; stopping here
                // leaves the children asleep too.
                if (!node.ActiveInHierarchy) return;
                if (b.Node == node && !b.Destroyed) Wake(node, b);
            }
        }
        // Copied after the behaviours ran, so children they added are included; those are already
        // awake, and Wake's flags make the second visit do nothing.
        using var children = new Snapshot<Node>(node.Children);
        foreach (var c in children.Items)
            if (c.Parent == node && c.ActiveSelf) Activate(c);
    }

    private static void Deactivate(Node node)
    {
        using (var behaviours = new Snapshot<Behaviour>(node.Behaviours))
        {
            foreach (var b in behaviours.Items)
                if (b.Node == node) Disable(b);
        }
        using var children = new Snapshot<Node>(node.Children);
        foreach (var c in children.Items)
            if (c.Parent == node && c.ActiveSelf) Deactivate(c);
    }

    private static void Wake(Node node, Behaviour b)
    {
        // Awake ignores Enabled: a disabled behaviour on an active node wakes now and gets
        // OnEnable once it is enabled.
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, Callback.Awake);
        }
        // Checked afresh because Awake itself may disable, remove or deactivate.
        if (b.Enabled && !b.EnabledInvoked && !b.Destroyed && b.Node == node && node.ActiveInHierarchy)
        {
            b.EnabledInvoked = true;
            Call(b, Callback.OnEnable);
        }
    }

    private static void Disable(Behaviour b)
    {
        if (!b.EnabledInvoked) return;
        b.EnabledInvoked = false;
        Call(b, Callback.OnDisable);
    }

    /// <summary>
    /// Unlike Activate and Deactivate, this enters inactive children, whose behaviours may have
    /// woken earlier and still need OnDestroy.
    /// </summary>
    private static void ForEachBehaviour(Node node, Action<Behaviour> action)
    {
        using (var behaviours = new Snapshot<Behaviour>(node.Behaviours))
            foreach (var b in behaviours.Items) action(b);
        using var children = new Snapshot<Node>(node.Children);
        foreach (var c in children.Items) ForEachBehaviour(c, action);
    }

    private enum Callback { Awake, OnEnable, OnDisable, OnDestroy }

    private static void Call(Behaviour b, Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake: b.Awake(); break;
                case Callback.OnEnable: b.OnEnable(); break;
                case Callback.OnDisable: b.OnDisable(); break;
                case Callback.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{which} failed", e);
        }
    }

    /// <summary>A pooled copy of a list, so walking it survives callbacks that change the original.</summary>
    private readonly struct Snapshot<T> : IDisposable where T : class
    {
        private readonly T[] _array;
        private readonly int _count;

        public Snapshot(IReadOnlyList<T> list)
        {
            _count = list.Count;
            // Rent may return a longer array than asked for, so _count, not the array's length,
            // bounds Items.
            _array = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
            for (int i = 0; i < _count; i++) _array[i] = list[i];
        }

        public ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

        public void Dispose()
        {
            if (_array.Length == 0) return;
            // Drops the references so the shared pool does not keep removed nodes and behaviours
            // alive.
            Array.Clear(_array, 0, _count);
            ArrayPool<T>.Shared.Return(_array);
        }
    }
}
