using Tasino.Engine;
using Tasino.Engine.Screens;
using Tasino.Engine.Widgets;

namespace Tasino.App.Widgets;

/// <summary>A menu panel of the app.</summary>
public interface IMenu
{
    bool IsShown { get; }
    void Show(bool isMuteButtonClick);
    void Hide(bool isMuteSoundManager);
    void SetBackButtonHandler(Action onBack);
}

/// <summary>
/// The base of every menu panel: a screen that is open only by its canvas group, never deactivated or destroyed
/// to hide it. On a screen stack, entering and resuming show it, exiting and suspending hide it.
/// Overrides of Show and Hide call the base first.
/// </summary>
public class Menu : Screen, IMenu
{
    public bool IsShown => OpenState.Value;

    /// <summary>Whether the panel is open, for what changes with it.</summary>
    public Bindable<bool> OpenState { get; } = new(false);

    /// <summary>The panel's canvas group.</summary>
    public CanvasGroup _canvasGroup => Group;

    /// <summary>The panel's back button, may be absent; pressed, it goes back on the stack.</summary>
    public Button? _backButton { get => BackButton; set => BackButton = value; }

    protected override bool DestroyOnExit => false;

    public virtual void Show(bool isMuteButtonClick = false)
    {
        Group.SetVisible(true);
        OpenState.Value = true;
    }

    public virtual void Hide(bool isMuteButtonClick = false)
    {
        Group.SetVisible(false);
        OpenState.Value = false;
    }

    /// <summary>
    /// The back button calls <paramref name="onBack"/>. Set once: a later call replaces the handler, so a menu that
    /// sets it on every opening does not run it once per opening.
    /// </summary>
    public virtual void SetBackButtonHandler(Action onBack)
    {
        if (_backButton is null)
            return;
        if (_onBack is { } earlier)
            _backButton.Click -= earlier;
        _onBack = onBack;
        _backButton.Click += onBack;
    }

    private Action? _onBack;

    protected override void OnEntering(Screen? last) => Show(false);
    protected override void OnResuming(Screen last) => Show(false);
    protected override void OnExiting(Screen? next) => Hide(false);
    protected override void OnSuspending(Screen next) => Hide(false);
}
