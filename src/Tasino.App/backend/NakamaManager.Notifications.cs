using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Backend;

// The socket notifications about the session itself: exit, restart and session check.
public sealed partial class NakamaManager
{
    private const string SessionSettingKey = "Session";

    internal void NotificationReceived(ApiNotification notification)
    {
        var code = (NotificationCode)notification.Code;
        if (code is not (NotificationCode.Exit or NotificationCode.Restart or NotificationCode.SessionId))
            return;
        // These codes end or restart the app: only the server itself may send them.
        if (!NotificationSender.IsFromServer(notification.SenderId))
        {
            Log.Warn($"notification {notification.Code} from a user ignored");
            return;
        }
        switch (code)
        {
            case NotificationCode.Exit:
                QuitApplication();
                break;
            case NotificationCode.Restart:
                RelaunchApplication();
                break;
            case NotificationCode.SessionId:
                SessionNotification(notification.Subject);
                break;
        }
    }

    /// <summary>The subject names a session by its opaque id: this one confirms the connection, another one has taken the account.</summary>
    private void SessionNotification(string subject)
    {
        if (ReadSessionSetting() is not { } setting)
            return;
        if (string.IsNullOrEmpty(sessionId) || string.IsNullOrEmpty(subject))
            return;
        if (!string.Equals(subject, sessionId, StringComparison.Ordinal))
        {
            if (setting >= 1)
            {
                DeleteStoredTokens();
                QuitApplication();
            }
            return;
        }
        if (newSocket || closeSocket)
            return;
        Busy.Hide();
        ErrorPing = HealthyErrorPing;
        setOnline();
        online = true;
    }

    private static int? ReadSessionSetting() =>
        GameStorage.Instance?.RemoteSettings is { } settings
            ? JsonRead.ParseObject(settings).GetIntOrNull(SessionSettingKey)
            : null;
}
