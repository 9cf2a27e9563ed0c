/*
 * Checks what NakamaManager does when a server notification arrives: code 15 concerns the session,
 * 3 quits and 9 relaunches. A test feeds one ApiNotification straight into NotificationReceived
 * and reads the effect from the quit and relaunch counters, the online flag and the stored tokens.
 * For code 15 the outcome also depends on the remote settings, which reach the manager through a
 * published GameStorage and therefore have to be published before the notification is sent.
 */
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.Platform.Settings;
using Tasino.Protocol.Api;

namespace Tasino.App.Tests.Backend;

/// <summary>
/// Shares its collection with NakamaAutoLoginTests, so xUnit does not run the two in parallel; both
/// publish a GameStorage and would disturb each other.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class SessionNotificationTests
{
    private const string OwnSession = "own-session";
    private const string System = NotificationSender.SystemUserId;

    private readonly TestServices _services = new();
    private readonly NakamaManager _manager;
    /// <summary>
    /// Raised by the callbacks that take the place of really ending or restarting the process.
    /// </summary>
    private int _quits, _relaunches;

    public SessionNotificationTests()
    {
        _manager = new NakamaManager(AppSettings.Defaults, _services.Prefs, _services.Device)
        {
            QuitApplication = () => _quits++,
            RelaunchApplication = () => _relaunches++,
        };
        _manager.sessionId = OwnSession;
        // Both tokens are stored up front so that a sign-out can be seen by their absence.
        _services.Prefs.Set(PrefKeys.AuthToken, "stored-auth");
        _services.Prefs.Set(PrefKeys.RefreshToken, "stored-refresh");
    }

    /// <summary>
    /// Publishes a new storage, so settings from an earlier test do not linger. With null the
    /// "messages" entry is missing altogether, which is a different case from "{}", where it is
    /// present but has no Session value.
    /// </summary>
    private static void PublishRemoteSettings(string? messages)
    {
        var storage = new GameStorage();
        if (messages != null)
            storage.systemDataDic["messages"] = messages;
        storage.Publish();
    }

    // settings: the remote settings text (null: system data not loaded); outcome: what the app did
    [Theory]
    [InlineData("{\"Session\":1}", OwnSession, System, "confirmed")]
    [InlineData("{\"Session\":0}", OwnSession, System, "confirmed")]
    [InlineData("{\"Session\":1}", "other-session", System, "signed out")]
    [InlineData("{\"Session\":2}", "other-session", "", "signed out")]
    [InlineData("{\"Session\":0}", "other-session", System, "nothing")]
    [InlineData("{\"Session\":1}", "other-session", "user-7", "nothing")]
    [InlineData("{\"Session\":1}", OwnSession, "user-7", "nothing")]
    [InlineData("{\"Session\":1}", "", System, "nothing")]
    [InlineData("{\"Session\":\"x\"}", "other-session", System, "nothing")]
    [InlineData("{}", "other-session", System, "nothing")]
    [InlineData(null, "other-session", System, "nothing")]
    public void SessionNotificationActsOnlyOnTheServersWord(string? settings, string subject, string sender, string outcome)
    {
        PublishRemoteSettings(settings);
        // Both are set to their unconfirmed values, so a confirmation has to change them to be
        // noticed.
        _manager.online = false;
        _manager.ErrorPing = 0;

        _manager.NotificationReceived(new ApiNotification { Code = 15, Subject = subject, SenderId = sender });

        // A quit is looked at first and counts as signed out. Examples: the own session id from
        // the system confirms even with Session 0; another id signs out with Session 1 or 2 but
        // does nothing with 0; any id from "user-7" does nothing. An empty sender counts as the
        // server.
        var observed = _quits > 0 ? "signed out" : _manager.online ? "confirmed" : "nothing";
        Assert.Equal(outcome, observed);
        // Both tokens must go on a sign-out and must survive every other outcome; otherwise the
        // next start would lose a valid session.
        Assert.Equal(outcome == "signed out", !_services.Prefs.HasKey(PrefKeys.AuthToken.Name));
        Assert.Equal(outcome == "signed out", !_services.Prefs.HasKey(PrefKeys.RefreshToken.Name));
        Assert.Equal(outcome == "confirmed" ? NakamaManager.HealthyErrorPing : 0, _manager.ErrorPing);
    }

    [Fact]
    public void TheOwnSessionDoesNotConfirmARebuildingConnection()
    {
        PublishRemoteSettings("{\"Session\":1}");
        // The notification below would confirm the connection in the table above; this flag alone
        // has to prevent it.
        _manager.closeSocket = true;

        _manager.NotificationReceived(new ApiNotification { Code = 15, Subject = OwnSession, SenderId = System });

        Assert.False(_manager.online);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenStillSignsOut()
    {
        PublishRemoteSettings("{\"Session\":1}");
        // A second manager is needed because the prefs are fixed at construction. Its quit
        // callback raises the same counter, and removing a token throws, so one quit shows that
        // the failure did not stop the sign-out.
        var manager = new NakamaManager(AppSettings.Defaults, new UnwritablePrefs(), _services.Device) { QuitApplication = () => _quits++ };
        manager.sessionId = OwnSession;

        manager.NotificationReceived(new ApiNotification { Code = 15, Subject = "other-session", SenderId = System });

        Assert.Equal(1, _quits);
    }

    /// <summary>
    /// Storage that can be read but not changed: reads give the default, while every write and
    /// delete throws. HasKey answers true so that the tokens look present and worth deleting.
    /// </summary>
    private sealed class UnwritablePrefs : ISecurePrefs
    {
        public string GetString(string key, string defaultValue = "") => defaultValue;
        public int GetInt(string key, int defaultValue = 0) => defaultValue;
        public double GetDouble(string key, double defaultValue = 0) => defaultValue;
        public bool GetBool(string key, bool defaultValue = false) => defaultValue;
        public void SetString(string key, string value) => throw new IOException("read-only");
        public void SetInt(string key, int value) => throw new IOException("read-only");
        public void SetDouble(string key, double value) => throw new IOException("read-only");
        public void SetBool(string key, bool value) => throw new IOException("read-only");
        public bool HasKey(string key) => true;
        public void DeleteKey(string key) => throw new IOException("read-only");
    }

    // code, sender → (quits, relaunches)
    [Theory]
    [InlineData(3, System, 1, 0)]
    [InlineData(3, "", 1, 0)]
    [InlineData(3, "user-7", 0, 0)]
    [InlineData(9, System, 0, 1)]
    [InlineData(9, "user-7", 0, 0)]
    [InlineData(1, System, 0, 0)]
    [InlineData(16, System, 0, 0)]
    public void ExitAndRestartComeOnlyFromTheServer(int code, string sender, int quits, int relaunches)
    {
        // No settings are published here: these codes are judged by sender alone. "user-7" can
        // trigger neither, and codes 1 and 16 do neither even when the system sends them.
        _manager.NotificationReceived(new ApiNotification { Code = code, SenderId = sender });

        Assert.Equal((quits, relaunches), (_quits, _relaunches));
    }
}
