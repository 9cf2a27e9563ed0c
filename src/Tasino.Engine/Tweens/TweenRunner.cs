/*
 * Keeps the host's tweens in one list, in the order they were added, and advances them from
 * Update. Killing only ends a tween; the entry stays listed until Update's closing sweep, so
 * indices hold if a kill happens while the list is being walked.
 */
namespace Tasino.Engine;

/// <summary>Advances the host's tweens once per frame; a tween made during a frame first moves in the next one.</summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(GameHost host) => _host = host;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        // Within frame 7 the stamp is 7, so that frame's Update skips the tween (7 >= 7); outside
        // a frame it is 6, so an Update at count 7 already moves it.
        tween.CreatedFrame = _host.IsInFrame ? _host.Time.FrameCount : _host.Time.FrameCount - 1;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of the target; returns how many were running.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); killed++; }
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill(complete);
    }

    /// <summary>
    /// Unlike Kill, passes over active tweens whose target is gone.
    /// </summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && ReferenceEquals(_tweens[i].Target, target) && !_tweens[i].TargetGone) return true;
        return false;
    }

    internal void Update()
    {
        var time = _host.Time;
        // The count is fixed here, so tweens appended during the loop are not visited.
        int frame = time.FrameCount, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.CreatedFrame >= frame) continue;
            t.Advance(t.IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);
        }

        // Compacts in place, preserving order; the live count is read so tweens added during the
        // loop are kept.
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
            if (_tweens[read].IsActive) _tweens[write++] = _tweens[read];
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
