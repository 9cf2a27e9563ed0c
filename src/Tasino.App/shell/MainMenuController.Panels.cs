using Tasino.App.Backend;
using System.Collections;
using System.Globalization;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Shell;

// The steps of the start-up and of the home switch whose panels land with the home strips, the notifications and the
// red marks: here only what the start-up needs of them.
public sealed partial class MainMenuController
{
    public const string UserCollection = "User";
    public const string PushTokenKey = "FCM";
    private const int NotificationPage = 100;

    /// <summary>The update the server announced for this build; null when none is newer.</summary>
    public UpdateNotice? OfferedUpdate { get; private set; }

    /// <summary>Keeps the site link and notes an announced update; fails when the settings carry no readable "UPDATE".</summary>
    public void checkUpdate()
    {
        var state = AppState;
        state.tasinoLink = RemoteSettings.Link(state) ?? "";
        // the admin message first: an unreadable "UPDATE" fails only what comes after it
        EventGuard.Run(ShowAdminMessage, "admin message");
        var update = RemoteSettings.Update(state);
        OfferedUpdate = update.IsNewerThan(state.bundleVersionCode) ? update : null;
        if (OfferedUpdate is { } offered)
            ShowUpdate(offered);
    }

    /// <summary>Writes the push token to the user's own storage ("User"/"FCM", readable and writable by the owner only).</summary>
    public async Task setFCM()
    {
        var token = AppState.FCM;
        if (string.IsNullOrEmpty(token) || Session is not { client: { } client, session: { } session })
            return;
        await client.WriteStorageObjectsAsync(session,
        [
            new WriteStorageObject
            {
                Collection = UserCollection,
                Key = PushTokenKey,
                Value = new System.Text.Json.Nodes.JsonObject { [PushTokenKey] = token }.ToJsonString(),
                PermissionRead = StoragePermissionRead.OwnerRead,
                PermissionWrite = StoragePermissionWrite.OwnerWrite,
            },
        ]);
    }

    /// <summary>
    /// Seconds since 1970 UTC of a date text, read in the invariant culture so the device's language never changes
    /// the answer. Server dates carry their zone; a text without one counts as the device's local time. Fails on text
    /// that is no date.
    /// </summary>
    public static double GetTimestamp(string date)
    {
        var parsed = DateTimeOffset.Parse(date, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);
        return (parsed.UtcDateTime - DateTime.UnixEpoch).TotalSeconds;
    }
}
