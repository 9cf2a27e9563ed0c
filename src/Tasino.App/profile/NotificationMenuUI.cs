using Tasino.App.Shell;

namespace Tasino.App.Profile;

/// <summary>The notification inbox, as far as the match layer reaches it: hiding it.</summary>
public sealed class NotificationMenuUI : Menu
{
    public static NotificationMenuUI? Instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
