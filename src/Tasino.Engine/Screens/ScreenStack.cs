namespace Tasino.Engine.Screens;

/// <summary>
/// Screens over one another on the stack's node: push puts a screen on top (the one below is suspended), pop
/// and back leave the top one (the one below resumes). The first screen is the root: back never leaves it.
/// Hooks run in this order: the old top's suspending or exiting, then the new top's entering or resuming.
/// </summary>
public sealed class ScreenStack : Behaviour
{
    private readonly List<Screen> _screens = [];

    public IReadOnlyList<Screen> Screens => _screens;
    public Screen? Current => _screens.Count > 0 ? _screens[^1] : null;

    /// <summary>Raised after the top screen changed, with the new top (null when the stack emptied).</summary>
    public event Action<Screen?>? CurrentChanged;

    /// <summary>Puts a screen on top; a screen with no node yet gets one under the stack's node, on top of the others.</summary>
    public T Push<T>(T screen) where T : Screen
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (screen.Stack != null) throw new InvalidOperationException($"{screen.Name} is already on a screen stack.");
        var last = Current;
        Attach(screen);
        last?.OnSuspending(screen);
        screen.OnEntering(last);
        CurrentChanged?.Invoke(screen);
        return screen;
    }

    /// <summary>Leaves the top screen for the one below (or for none); false when the stack is empty.</summary>
    public bool Pop()
    {
        if (Current is not { } top) return false;
        _screens.RemoveAt(_screens.Count - 1);
        top.Stack = null;
        var next = Current;
        top.OnExiting(next);
        next?.OnResuming(top);
        CurrentChanged?.Invoke(next);
        return true;
    }

    /// <summary>
    /// The back action (the back button, the back key): the top screen may handle it itself, else it is popped.
    /// The root screen stays. True when something happened.
    /// </summary>
    public bool Back()
    {
        if (_screens.Count < 2) return false;
        return Current!.OnBackPressed() || Pop();
    }

    /// <summary>Pops every screen down to and including <paramref name="screen"/>.</summary>
    public void Exit(Screen screen)
    {
        if (!_screens.Contains(screen)) return;
        while (_screens.Contains(screen)) Pop();
    }

    /// <summary>Swaps the top screen for another (switching between menus of a hub): the old one exits, the new one enters.</summary>
    public T Replace<T>(T screen) where T : Screen
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (Current == screen) return screen;
        if (screen.Stack != null) throw new InvalidOperationException($"{screen.Name} is already on a screen stack.");
        if (Current is not { } old) return Push(screen);
        _screens.RemoveAt(_screens.Count - 1);
        old.Stack = null;
        Attach(screen);
        old.OnExiting(screen);
        screen.OnEntering(old);
        CurrentChanged?.Invoke(screen);
        return screen;
    }

    private void Attach(Screen screen)
    {
        if (screen.Node is { IsDestroyed: true }) throw new InvalidOperationException($"{screen.Name} was destroyed.");
        if (screen.Node is null) Node.AddChild(screen.CreateNode());
        else if (screen.Node.Parent == Node) screen.Node.SiblingIndex = Node.Children.Count;
        else if (screen.Node.Parent is null && screen.Node.Scene is null) Node.AddChild(screen.Node);
        _screens.Add(screen);
        screen.Stack = this;
    }

    protected internal override void OnDestroy()
    {
        foreach (var screen in _screens) screen.Stack = null;
        _screens.Clear();
    }
}
