using Tasino.Engine;

namespace Tasino.App.Profile;

/// <summary>The notification inbox, as far as the match layer reaches it: hiding it.</summary>
public partial class NotificationMenuUI : Behaviour
{
    public static NotificationMenuUI? Instance { get; private set; }

    public bool IsShown { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public virtual void Show(bool isMuteButtonClick) => IsShown = true;

    public virtual void Hide(bool isMuteButtonClick) => IsShown = false;
}
