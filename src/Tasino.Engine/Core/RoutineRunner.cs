using System.Collections;

namespace Tasino.Engine;

/// <summary>
/// Advances timed routines once per frame. A routine runs to its first yield as soon as it is started;
/// starting one with an owner and key stops the owner's running routine of that key first.
/// An exception ends only the routine that threw it.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameHost _host;
    private readonly List<Routine> _routines = new();
    private readonly Dictionary<(object Owner, string Key), Routine> _keyed = new();

    internal RoutineRunner(GameHost host) => _host = host;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _routines.Count; i++) if (_routines[i].IsRunning && !_routines[i].OwnerGone) n++;
            return n;
        }
    }

    public Routine Start(object owner, IEnumerator body) => StartCore(owner, null, body);

    /// <summary>Starts the routine as the owner's only one of this key, stopping a running one first.</summary>
    public Routine Start(object owner, string key, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_keyed.TryGetValue((owner, key), out var running)) Stop(running);
        return StartCore(owner, key, body);
    }

    public void Stop(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
        Forget(routine);
    }

    /// <summary>Stops the owner's running routine of this key, if any.</summary>
    public void Stop(object owner, string key)
    {
        if (_keyed.TryGetValue((owner, key), out var running)) Stop(running);
    }

    public void StopAll(object owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) Stop(_routines[i]);
    }

    public bool IsRunning(object owner, string key) =>
        _keyed.TryGetValue((owner, key), out var r) && r.IsRunning && !r.OwnerGone;

    private Routine StartCore(object owner, string? key, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, key, body);
        if (routine.OwnerGone)
        {
            Log.Warn($"Routine not started: {owner.GetType().Name} is not active");
            routine.Stop();
            return routine;
        }
        _routines.Add(routine);
        if (key != null) _keyed[(owner, key)] = routine;
        Advance(routine);
        return routine;
    }

    /// <summary>One frame: advances each routine whose wait is over; routines started during the pass wait for the next frame.</summary>
    internal void Update()
    {
        var time = _host.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.OwnerGone) { Stop(r); continue; }
            if (r.IsWaiting(time)) continue;
            Advance(r);
        }
        RemoveFinished();
    }

    private void Advance(Routine r)
    {
        try
        {
            r.MoveNext(_host.Time);
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {r.Owner.GetType().Name} failed", e);
            r.Stop();
        }
        if (!r.IsRunning) Forget(r);
    }

    private void Forget(Routine r)
    {
        if (r.Key != null && _keyed.TryGetValue((r.Owner, r.Key), out var current) && current == r)
            _keyed.Remove((r.Owner, r.Key));
    }

    private void RemoveFinished()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning) _routines[write++] = r;
        }
        if (write < _routines.Count) _routines.RemoveRange(write, _routines.Count - write);
    }
}
