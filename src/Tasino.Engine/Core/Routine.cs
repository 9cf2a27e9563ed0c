using System.Collections;

namespace Tasino.Engine;

/// <summary>
/// A running timed routine: an iterator advanced once per frame by the host, with its owner and optional key.
/// A routine owned by a behaviour stops when the behaviour's node leaves the active hierarchy or is destroyed.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    private double _resumeAt;
    private int _yieldFrame;
    private object? _waitOn;

    internal Routine(object owner, string? key, IEnumerator body)
    {
        Owner = owner;
        Key = key;
        _stack.Push(body);
    }

    public object Owner { get; }
    public string? Key { get; }
    public bool IsRunning { get; private set; } = true;
    /// <summary>True once the routine ran to its end (not when stopped or failed).</summary>
    public bool IsCompleted { get; private set; }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _waitOn = null;
        while (_stack.Count > 0)
        {
            // runs the iterators' finally blocks, innermost first
            try { (_stack.Pop() as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error("Stopping a routine failed", e); }
        }
    }

    internal bool OwnerGone => Owner is Behaviour b && (b.Destroyed || b.Node is not { ActiveInHierarchy: true });

    internal bool IsWaiting(Time time)
    {
        if (time.FrameCount <= _yieldFrame) return true;
        switch (_wait)
        {
            case WaitKind.Scaled: return time.TimeSinceStart + DelayScheduler.TimeEpsilon < _resumeAt;
            case WaitKind.Unscaled: return time.UnscaledTime + DelayScheduler.TimeEpsilon < _resumeAt;
            case WaitKind.Custom: return ((CustomWait)_waitOn!).KeepWaiting;
            case WaitKind.Task: return !((Task)_waitOn!).IsCompleted;
            case WaitKind.Routine: return ((Routine)_waitOn!).IsRunning;
            default: return false;
        }
    }

    /// <summary>Runs the routine up to its next yield. Exceptions escape to the runner.</summary>
    internal void MoveNext(Time time)
    {
        _waitOn = null;
        _wait = WaitKind.NextFrame;
        while (IsRunning)
        {
            var top = _stack.Peek();
            var more = top.MoveNext();
            // the body may have stopped its own routine (a panel closing itself): nothing is left to pop or wait on
            if (!IsRunning) return;
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsCompleted = true;
                    IsRunning = false;
                    return;
                }
                continue;
            }

            _yieldFrame = time.FrameCount;
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    _wait = WaitKind.Scaled;
                    _resumeAt = time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    _wait = WaitKind.Unscaled;
                    _resumeAt = time.UnscaledTime + w.Seconds;
                    return;
                case CustomWait w:
                    _wait = WaitKind.Custom;
                    _waitOn = w;
                    return;
                case Task t:
                    _wait = WaitKind.Task;
                    _waitOn = t;
                    return;
                case Routine r when r != this:
                    _wait = WaitKind.Routine;
                    _waitOn = r;
                    return;
                default:
                    _wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private enum WaitKind { NextFrame, Scaled, Unscaled, Custom, Task, Routine }
}
