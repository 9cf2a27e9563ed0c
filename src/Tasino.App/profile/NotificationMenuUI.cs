using Tasino.App.Widgets;
using Tasino.Engine;

namespace Tasino.App.Profile;

/// <summary>The notification inbox; it closes when the room of an invitation turned out gone.</summary>
public sealed class NotificationMenuUI : Menu
{
    public static NotificationMenuUI? Instance => Live<NotificationMenuUI>.Instance;

    protected override void Awake()
    {
        base.Awake();
        Live<NotificationMenuUI>.Claim(this);
        Backend.MultiplayerManager.Instance?.InvitationGone.Listen(this, _ => Hide(false));
    }
}
