using System.Numerics;

namespace Tasino.Engine;

/// <summary>
/// A node's animation written as the timeline it is: <c>node.Animate().FadeOut().ScaleTo(0.9f).Delay(0.6f).FadeIn(0.8f, Ease.OutQuint)</c>.
/// Steps start together at the chain's current point; <see cref="Delay"/> moves that point on, and
/// <see cref="Then"/> moves it to the end of the steps so far. Each step is an ordinary tween that reads its start value when it begins.
/// </summary>
public sealed class TweenChain
{
    private readonly Node _node;
    private readonly List<Tween> _steps = new();
    private float _at, _end;

    internal TweenChain(Node node) => _node = node;

    /// <summary>The tweens made so far, in order.</summary>
    public IReadOnlyList<Tween> Steps => _steps;

    /// <summary>Later steps start this many seconds after the current point.</summary>
    public TweenChain Delay(float seconds)
    {
        _at += Math.Max(0, seconds);
        _end = Math.Max(_end, _at);
        return this;
    }

    /// <summary>Later steps start when every step so far has ended.</summary>
    public TweenChain Then()
    {
        _at = _end;
        return this;
    }

    public TweenChain MoveTo(Vector2 to, float duration = 0, Ease ease = Ease.Linear) => Add(_node.MoveTo(to, duration), ease);
    public TweenChain MovePath(IReadOnlyList<Vector2> points, float duration, Ease ease = Ease.Linear) => Add(_node.MovePath(points, duration), ease);
    public TweenChain ScaleTo(float to, float duration = 0, Ease ease = Ease.Linear) => Add(_node.ScaleTo(to, duration), ease);
    public TweenChain ScaleTo(Vector2 to, float duration = 0, Ease ease = Ease.Linear) => Add(_node.ScaleTo(to, duration), ease);
    public TweenChain RotateTo(float degrees, float duration = 0, Ease ease = Ease.Linear) => Add(_node.RotateTo(degrees, duration), ease);

    /// <summary>Fades the node's canvas group, else the first behaviour on it that has an opacity.</summary>
    public TweenChain FadeTo(float alpha, float duration = 0, Ease ease = Ease.Linear)
    {
        if (FadeTarget() is { } target) return Add(target.FadeTo(alpha, duration), ease);
        Log.Warn($"Nothing to fade on node '{_node.Name}'");
        return this;
    }

    public TweenChain FadeIn(float duration = 0, Ease ease = Ease.Linear) => FadeTo(1, duration, ease);
    public TweenChain FadeOut(float duration = 0, Ease ease = Ease.Linear) => FadeTo(0, duration, ease);

    /// <summary>Runs when the last step to end has ended (at once when the chain has no steps).</summary>
    public TweenChain OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Tween? last = null;
        foreach (var t in _steps)
            if (last is null || t.Delay + t.Duration >= last.Delay + last.Duration) last = t;
        if (last is null) callback();
        else last.OnComplete(callback);
        return this;
    }

    /// <summary>Stops every step of the chain.</summary>
    public void Kill(bool complete = false)
    {
        foreach (var t in _steps) t.Kill(complete);
    }

    private TweenChain Add(Tween tween, Ease ease)
    {
        tween.SetEase(ease).SetDelay(_at);
        _steps.Add(tween);
        _end = Math.Max(_end, _at + tween.Duration);
        return this;
    }

    private IHasAlpha? FadeTarget()
    {
        if (_node.GetBehaviour<Widgets.CanvasGroup>() is { } group) return group;
        foreach (var b in _node.Behaviours)
            if (b is IHasAlpha a) return a;
        return null;
    }
}

public static class TweenChains
{
    /// <summary>Starts a chain of tweens on the node; see <see cref="TweenChain"/>.</summary>
    public static TweenChain Animate(this Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return new TweenChain(node);
    }
}
