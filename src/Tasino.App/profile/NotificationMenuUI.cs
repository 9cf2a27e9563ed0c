using Tasino.App.Shell;
using Tasino.Engine;

namespace Tasino.App.Profile;

/// <summary>The notification inbox, as far as the match layer reaches it: hiding it.</summary>
public sealed class NotificationMenuUI : Menu
{
    public static NotificationMenuUI? Instance => Live<NotificationMenuUI>.Instance;

    protected override void Awake()
    {
        base.Awake();
        Live<NotificationMenuUI>.Claim(this);
    }
}
