using Tasino.Engine.Input;
using Tasino.Engine.Widgets;

namespace Tasino.Engine.Screens;

/// <summary>
/// A screen: a behaviour that builds its node's children as one tree (<see cref="Build"/>, run when it is put on
/// its node) and is shown and hidden through the canvas group on that node. On a <see cref="ScreenStack"/> it
/// gets the entering, exiting, suspending and resuming hooks; by default each fades the screen in or out, and a
/// screen that exits is destroyed once faded. Its back button, when set, asks the stack to go back; so does
/// the back key while the screen is shown.
/// </summary>
public abstract class Screen : Behaviour, IBackHandler
{
    public const float FadeSeconds = 0.2f;

    private Button? _backButton;

    /// <summary>The canvas group the screen is shown and hidden by (the node's own, added if missing).</summary>
    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>The stack the screen is on, null when on none.</summary>
    public ScreenStack? Stack { get; internal set; }

    public bool IsCurrent => Stack?.Current == this;

    /// <summary>The name of the node the stack makes for the screen.</summary>
    public virtual string Name => GetType().Name;

    /// <summary>Whether the node goes once the screen has exited (menus stay, hidden).</summary>
    protected virtual bool DestroyOnExit => true;

    /// <summary>The button that goes back from this screen; usually captured in Build (<c>BackButton = new Button()</c>).</summary>
    public Button? BackButton
    {
        get => _backButton;
        set
        {
            if (_backButton != null) _backButton.Click -= GoBack;
            _backButton = value;
            if (_backButton != null) _backButton.Click += GoBack;
        }
    }

    /// <summary>The screen's children, as one tree of object initialisers.</summary>
    protected virtual IEnumerable<Node> Build() => [];

    /// <summary>A stretched node named after the screen that carries it (and so builds it).</summary>
    public Node CreateNode() => new(Name) { Rect = Rect.Stretch, Behaviours = [this] };

    internal override void Added()
    {
        Group = Node.GetBehaviour<CanvasGroup>() ?? Node.AddBehaviour(new CanvasGroup());
        foreach (var child in Build()) Node.AddChild(child);
    }

    /// <summary>Leaves this screen and every screen above it on its stack.</summary>
    public void Exit() => Stack?.Exit(this);

    /// <summary>Puts another screen over this one on this screen's stack.</summary>
    public T Push<T>(T screen) where T : Screen =>
        (Stack ?? throw new InvalidOperationException($"{Name} is on no screen stack.")).Push(screen);

    /// <summary>Called by the stack's Back before it pops this screen; true keeps the screen (it handled the back itself).</summary>
    protected internal virtual bool OnBackPressed() => false;

    /// <summary>
    /// The back key: the back button's press when it can be pressed, else back on the stack. The root of a stack
    /// leaves the key to what lies below it (at the first screen, quitting).
    /// </summary>
    public virtual bool OnBack()
    {
        if (Stack is { Screens.Count: 1 } && IsCurrent) return false;
        if (_backButton is { Interactable: true, IsActiveAndEnabled: true } button && UiTree.IsInteractable(button.Node))
        {
            button.Press();
            return true;
        }
        return IsCurrent && Stack!.Back();
    }

    protected internal virtual void OnEntering(Screen? last) => FadeIn();
    protected internal virtual void OnExiting(Screen? next) => FadeOut(DestroyOnExit);
    protected internal virtual void OnSuspending(Screen next) => FadeOut(destroy: false);
    protected internal virtual void OnResuming(Screen last) => FadeIn();

    private void GoBack()
    {
        if (IsCurrent) Stack!.Back();
    }

    /// <summary>Shows the screen and takes input at once; the alpha rises over FadeSeconds.</summary>
    protected void FadeIn()
    {
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
        Fade(1, then: null);
    }

    /// <summary>Stops input at once and fades the screen out; the node is destroyed after when asked.</summary>
    protected void FadeOut(bool destroy)
    {
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Fade(0, destroy ? () => Node?.Destroy() : null);
    }

    private void Fade(float alpha, Action? then)
    {
        Tweens.Kill(Group);
        if (GameHost.Current is null || Node is not { ActiveInHierarchy: true })
        {
            Group.Alpha = alpha;
            then?.Invoke();
            return;
        }
        var tween = Group.FadeTo(alpha, FadeSeconds).SetLink(Node);
        if (then != null) tween.OnComplete(then);
    }
}
