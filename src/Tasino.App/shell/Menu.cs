using Tasino.Engine;
using Tasino.Engine.Widgets;

namespace Tasino.App.Shell;

/// <summary>A menu panel as the hub and the other menus see it.</summary>
public interface IMenu
{
    bool IsShown { get; }

    void Show(bool isMuteButtonClick);

    void Hide(bool isMuteSoundManager);

    void SetBackButtonHandler(Action onBack);
}

/// <summary>
/// The base of every menu panel. A menu is open only by its canvas group: no panel is deactivated or destroyed to
/// hide it, so its state survives being hidden.
/// </summary>
public class Menu : Behaviour, IMenu
{
    private Action? _onBack;
    private bool _backBound;

    /// <summary>The panel's visibility; the group on the menu's own node when not set.</summary>
    public CanvasGroup? _canvasGroup { get; set; }

    /// <summary>The panel's back button, when it has one.</summary>
    public Button? _backButton { get; set; }

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        _canvasGroup ??= Node.GetBehaviour<CanvasGroup>();
        // hidden until someone shows it (or as shown when that happened before it woke)
        _canvasGroup?.SetVisible(IsShown);
    }

    public virtual void Show(bool isMuteButtonClick)
    {
        _canvasGroup?.SetVisible(true);
        IsShown = true;
    }

    public virtual void Hide(bool isMuteButtonClick)
    {
        _canvasGroup?.SetVisible(false);
        IsShown = false;
    }

    /// <summary>The back button runs <paramref name="onBack"/>; a later call replaces the earlier handler instead of adding to it.</summary>
    public void SetBackButtonHandler(Action onBack)
    {
        if (_backButton is not { } button)
            return;
        _onBack = onBack;
        if (_backBound)
            return;
        _backBound = true;
        button.Click += () => _onBack?.Invoke();
    }
}
