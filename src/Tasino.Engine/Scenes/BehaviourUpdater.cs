namespace Tasino.Engine;

/// <summary>
/// Calls Start (once, before the first Update), then Update, then LateUpdate on every active, enabled behaviour of the trees,
/// in tree order. The behaviours are gathered before any is called, so callbacks may change the tree freely:
/// what they add runs from the next frame, what they disable or destroy is skipped at once.
/// </summary>
internal sealed class BehaviourUpdater
{
    private readonly List<Behaviour> _frame = new();

    public void Update(IReadOnlyList<Node> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) Gather(roots[i]);

        try
        {
            for (int i = 0; i < _frame.Count; i++)
            {
                var b = _frame[i];
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                try { b.Start(); }
                catch (Exception e) { Log.Error($"{b.GetType().Name}.Start failed", e); }
            }

            for (int i = 0; i < _frame.Count; i++)
            {
                var b = _frame[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.Update(); }
                catch (Exception e) { Log.Error($"{b.GetType().Name}.Update failed", e); }
            }

            for (int i = 0; i < _frame.Count; i++)
            {
                var b = _frame[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.LateUpdate(); }
                catch (Exception e) { Log.Error($"{b.GetType().Name}.LateUpdate failed", e); }
            }
        }
        finally
        {
            _frame.Clear();
        }
    }

    private void Gather(Node node)
    {
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i].Enabled) _frame.Add(behaviours[i]);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.ActiveSelf && !c.IsDestroyed) Gather(c);
        }
    }
}
