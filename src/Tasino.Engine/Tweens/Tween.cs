namespace Tasino.Engine;

public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,
    /// <summary>Cycles alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>
/// An animation on the engine clock, configured fluently: <c>node.MoveTo(p, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f)</c>.
/// Start values are read when the delay is over. A tween whose target node or behaviour is destroyed stops
/// quietly, without its completion callback.
/// </summary>
public abstract class Tween
{
    private double _elapsed;
    private bool _begun;
    private Ease _ease = Ease.OutQuad;
    private Func<float, float>? _customEase;
    private Action? _onComplete, _onUpdate;
    private Node? _link;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        if (target is Node node) _link = node;
        else if (target is Behaviour { Node: { } owner }) _link = owner;
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsUnscaled { get; private set; }
    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    internal int CreatedFrame { get; set; }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0, seconds); return this; }
    public Tween SetEase(Ease ease) { _ease = ease; _customEase = null; return this; }
    public Tween SetEase(Func<float, float> ease) { _customEase = ease; return this; }

    /// <summary>Number of cycles (-1 for endless) and how each cycle after the first plays.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps moving while the host is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    /// <summary>Ties the tween to a node: it stops quietly when the node is destroyed.</summary>
    public Tween SetLink(Node node) { _link = node; return this; }

    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween OnUpdate(Action callback) { _onUpdate += callback; return this; }

    /// <summary>A routine yield value that waits until the tween ends.</summary>
    public CustomWait WaitForCompletion() => new WaitWhile(() => IsActive);

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !TargetGone)
        {
            if (!_begun) { _begun = true; if (!Guard(Begin)) return; }
            Finish();
            return;
        }
        IsActive = false;
    }

    internal bool TargetGone =>
        _link is { IsDestroyed: true } || Target is Behaviour { Destroyed: true };

    /// <summary>Advances by the frame's time; false once the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }

        _elapsed += dt;
        if (_elapsed + DelayScheduler.TimeEpsilon < Delay) return true;
        if (!_begun)
        {
            _begun = true;
            if (!Guard(Begin)) return false;
        }

        // sums of float frame times miss round boundaries by a hair; snap to them
        double active = _elapsed - Delay;
        if (active < DelayScheduler.TimeEpsilon) active = 0;
        long cycle = Duration <= 0 ? 0 : (long)((active + DelayScheduler.TimeEpsilon) / Duration);
        if (Duration <= 0 || (Loops >= 0 && cycle >= Loops))
        {
            Finish();
            return false;
        }

        float u = Math.Clamp((float)((active - cycle * (double)Duration) / Duration), 0, 1);
        bool backwards = LoopType == LoopType.Yoyo && cycle % 2 == 1;
        if (!Set(backwards ? 1 - u : u)) return false;
        if (_onUpdate != null) Guard(_onUpdate);
        return IsActive;
    }

    private void Finish()
    {
        bool endsAtStart = LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        if (!Set(endsAtStart ? 0 : 1)) return;
        IsActive = false;
        IsComplete = true;
        if (_onUpdate != null) Guard(_onUpdate);
        if (_onComplete != null) Guard(_onComplete);
    }

    private bool Set(float progress)
    {
        try
        {
            Apply(_customEase?.Invoke(progress) ?? Easing.Evaluate(_ease, progress));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {Target?.GetType().Name ?? "value"} failed", e);
            IsActive = false;
            return false;
        }
    }

    private bool Guard(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback on {Target?.GetType().Name ?? "value"} failed", e);
            IsActive = false;
            return false;
        }
    }

    /// <summary>Reads the start values, once the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the target for eased progress (0 = start, 1 = end; may overshoot).</summary>
    protected abstract void Apply(float eased);
}
