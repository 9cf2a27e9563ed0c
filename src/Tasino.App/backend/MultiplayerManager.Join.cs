using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Backend;

// Creating, joining and leaving matches. The app is in at most one match: every join leaves the current one first,
// and joins run one at a time.
public sealed partial class MultiplayerManager
{
    /// <summary>The kinds of join: which guards and messages apply.</summary>
    public const int JoinRoom = 1;
    public const int JoinGame = 0;
    public const int Rejoin = -1;

    public const string CreateRoomRpcId = "CreateRoomRpc";
    public const string RefusedReply = "no";
    public const string MatchCollection = "Match";
    public const string LastGameKey = "GameID";
    public const string LastRoomKey = "RoomID";
    public const string RoomMenuTitle = "RoomMenu";

    // The same words with a zero-width non-joiner at the end, as the profile guard shows them.

    private const float ToastSeconds = 3f;
    private const float LastGameToastSeconds = 4f;
    private const int RoomLevelGate = 1;
    private const string LudoScoreKey = "LuS";

    private Task _joinTail = Task.CompletedTask;
    private string? _joiningId;
    // Counts leaves, so a join can tell it was left while its answer was on the way.
    private int _leaves;

    /// <summary>How a failed join is met.</summary>
    public enum JoinFailure
    {
        LostConnection,
        Refused,
        MatchGone,
        Other,
    }

    /// <summary>Lost connections and refused sessions go to the reconnect logic; a match that is gone clears the marks pointing at it.</summary>
    public static JoinFailure Classify(Exception error) => error is BackendException backend
        ? backend.Kind switch
        {
            BackendErrorKind.LostConnection or BackendErrorKind.Unauthenticated or BackendErrorKind.Cancelled => JoinFailure.LostConnection,
            BackendErrorKind.Refused or BackendErrorKind.Banned => JoinFailure.Refused,
            BackendErrorKind.NotFound or BackendErrorKind.InvalidArgument => JoinFailure.MatchGone,
            _ => JoinFailure.Other,
        }
        : error is OperationCanceledException or TimeoutException ? JoinFailure.LostConnection : JoinFailure.Other;

    /// <summary>
    /// Joins a match by id (<paramref name="notify"/>: 1 room, 0 game, −1 re-join; <paramref name="n"/>: the room
    /// invitation it came from). Answers the joined match, or null when nothing was joined. Never throws.
    /// </summary>
    public async Task<RealtimeMatch?> JoinMatchAsync(string? mID, int notify, ApiNotification? n = null)
    {
        if (notify == JoinRoom && !RoomGuardsPass())
            return null;

        var previous = _joinTail;
        var done = new TaskCompletionSource();
        _joinTail = done.Task;
        try
        {
            await previous;
            return await JoinOnceAsync(mID, notify, n);
        }
        finally
        {
            done.SetResult();
        }
    }

    private bool RoomGuardsPass()
    {
        if (Storage is not { } storage)
            return true;
        return !storage.isLimit("all", BackendTexts.RoomBanAction) && !storage.isLevelLimit(RoomLevelGate) && storage.isProfile(BackendTexts.RoomProfileAction);
    }

    private async Task<RealtimeMatch?> JoinOnceAsync(string? mID, int notify, ApiNotification? n)
    {
        Notify.Loading(true, true);
        await LeaveQuietlyAsync();
        BindNewSocket();
        BindReceive();
        var leaves = _leaves;

        if (!string.IsNullOrEmpty(mID))
        {
            _joiningId = mID;
            try
            {
                if (Host?.socket is not { } socket)
                    throw new BackendException(BackendErrorKind.LostConnection, "The socket is not connected.");
                var joined = await socket.JoinMatchAsync(mID);
                if (leaves != _leaves)
                {
                    // Left (a close button, a pause) while the join was answered: stay out of it.
                    await LeaveJoinedQuietlyAsync(socket, joined.MatchId);
                }
                else
                {
                    match = joined;
                    matchId = joined.MatchId;
                    DisableAll();
                    EventGuard.Raise(onMatchJoin, nameof(onMatchJoin));
                }
            }
            catch (Exception error)
            {
                try
                {
                    await HandleJoinFailureAsync(mID, notify, n, error);
                }
                catch (Exception cleanupError)
                {
                    Log.Error("join failure handling failed", cleanupError);
                }
            }
            finally
            {
                _joiningId = null;
            }
        }

        Notify.Loading(false, false);
        return match;
    }

    private async Task HandleJoinFailureAsync(string mID, int notify, ApiNotification? n, Exception error)
    {
        switch (Classify(error))
        {
            case JoinFailure.LostConnection:
                Host?.FlagSessionRebuild(error.Message);
                break;
            case JoinFailure.Refused:
                Toast(BackendTexts.NotAllowedText, ToastSeconds);
                break;
            case var failure:
                if (notify == JoinGame)
                    Toast(BackendTexts.GameJoinFailedText, ToastSeconds);
                else if (notify == JoinRoom)
                    Toast(BackendTexts.RoomJoinFailedText, ToastSeconds);
                if (failure == JoinFailure.MatchGone)
                    await ForgetGoneMatchAsync(mID, n);
                break;
        }

        await LeaveMatchAsync();
        JoinFailed.Raise(mID);
    }

    /// <summary>Clears every mark that points at a match that no longer exists, so the home hub stops offering it.</summary>
    private async Task ForgetGoneMatchAsync(string mID, ApiNotification? n)
    {
        var marks = Marks;
        if (marks.lastMatchID == mID)
        {
            marks.lastMatchID = null;
            marks.hideReturnToMatchButton();
            await DeleteMatchObjectAsync(LastGameKey);
            // Set again once the object is gone: a check that read it meanwhile is undone, one still reading is
            // dropped (the home hub drops a read begun before the mark's last setting).
            if (marks.lastMatchID == mID)
                marks.hideReturnToMatchButton();
            if (string.IsNullOrEmpty(marks.lastMatchID) || marks.lastMatchID == mID)
                marks.lastMatchID = null;
            Toast(BackendTexts.LastGameGoneText, LastGameToastSeconds);
        }
        if (marks.lastRoomID == mID)
        {
            marks.lastRoomID = null;
            RoomGone.Raise(mID);
            await DeleteMatchObjectAsync(LastRoomKey);
            Toast(BackendTexts.LastRoomGoneText, ToastSeconds);
        }
        if (marks.matchIdRejoin == mID)
            marks.matchIdRejoin = null;
        await LeaveMatchAsync();
        if (n is not null)
        {
            Toast(BackendTexts.InvitedRoomGoneText, ToastSeconds);
            if (Storage is { } storage && storage.allPlayerInfo.TryGetValue(n.SenderId, out var sender))
            {
                storage.notificationDic.Remove(sender.ID + n.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                InvitationGone.Raise(n);
            }
        }
        // the rooms lobby, when it is the shown menu, lists the rooms again
        MatchGone.Raise(mID);
    }

    private async Task DeleteMatchObjectAsync(string key)
    {
        try
        {
            if (Host is { client: { } client, session: { } session })
                await client.DeleteStorageObjectsAsync(session, [new StorageObjectId { Collection = MatchCollection, Key = key }]);
        }
        catch (Exception)
        {
            // the stale mark is already cleared; the object is only a hint for the next start
        }
    }

    /// <summary>Leaves the joined match; a failed leave still ends outside any match.</summary>
    public async Task LeaveMatchAsync()
    {
        _leaves++;
        UnbindSocket();
        if (match is { } joined && Host?.socket is { } socket)
        {
            try
            {
                await socket.LeaveMatchAsync(joined.MatchId);
            }
            catch (Exception)
            {
                // the server drops the presence with the socket anyway
            }
        }
        matchId = null;
        match = null;
    }

    private static async Task LeaveJoinedQuietlyAsync(IMatchSocket socket, string joinedId)
    {
        try
        {
            await socket.LeaveMatchAsync(joinedId);
        }
        catch (Exception)
        {
            // the server drops the presence with the socket anyway
        }
    }

    private async Task LeaveQuietlyAsync()
    {
        try
        {
            await LeaveMatchAsync();
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Asks the server for a new room and joins it; answers the match the app is in afterwards.</summary>
    public async Task<RealtimeMatch?> CreateRoomAsync(string name, int room, string? clan = null, string? admin = null)
    {
        if (Storage is { } storage && !storage.isProfile(BackendTexts.CreateRoomAction))
            return match;
        if (MicrophoneAllowed is { } allowed && !allowed())
            return match;

        Notify.Loading(true, true);
        try
        {
            var payload = new JsonObject { ["name"] = name, ["room"] = room };
            if (!string.IsNullOrEmpty(clan) && !string.IsNullOrEmpty(admin))
            {
                payload["clan"] = clan;
                payload["admin"] = admin;
            }
            payload["vip"] = Storage?.VIP ?? false;
            var reply = await CallAsync(CreateRoomRpcId, payload);
            if (reply == RefusedReply)
                Toast(BackendTexts.RoomServerBusyText, ToastSeconds);
            else if (reply is not null)
            {
                try
                {
                    await JoinMatchAsync(reply, JoinRoom);
                }
                catch (Exception)
                {
                    Toast(BackendTexts.RoomCreateFailedText, ToastSeconds);
                }
            }
        }
        catch (Exception error)
        {
            Log.Error("room creation failed", error);
        }
        Notify.Loading(false, false);
        return match;
    }

    /// <summary>Asks the server for a public Ludo match of this kind and size and joins it; started without waiting.</summary>
    public void CreateLudoMatchAsync(bool type, string label, bool modern, bool team, int players) =>
        _ = CreateLudoMatchTask(type, label, modern, team, players);

    /// <summary>The request of <see cref="CreateLudoMatchAsync"/>, for callers that wait for it. Never throws.</summary>
    public async Task CreateLudoMatchTask(bool type, string label, bool modern, bool team, int players)
    {
        Notify.Loading(true, true);
        try
        {
            var me = Storage?.myPlayerInfo;
            if (me is not null && JsonRead.ParseObject(me.M) is { } metadata)
            {
                var payload = new JsonObject
                {
                    ["public"] = type,
                    ["label"] = label,
                    ["modern"] = modern,
                    ["team"] = team,
                    ["players"] = players,
                    ["userID"] = me.ID,
                    ["username"] = me.UN,
                    ["score"] = metadata.GetLong(LudoScoreKey),
                };
                var reply = await CallAsync(JoinOrCreateLudoMatchRpc, payload);
                if (reply == RefusedReply)
                    Toast(BackendTexts.GameServerBusyText, ToastSeconds);
                else if (reply is not null)
                    await JoinAndReportAsync(reply, label);
            }
        }
        catch (Exception error)
        {
            Log.Error("match request failed", error);
        }
        Notify.Loading(false, false);
    }

    private async Task JoinAndReportAsync(string id, string label)
    {
        try
        {
            if (await JoinMatchAsync(id, JoinGame) is not null)
                Analytics?.Send(label);
        }
        catch (Exception)
        {
            Toast(BackendTexts.GameCreateFailedText, ToastSeconds);
        }
    }

    /// <summary>The procedure's reply as text (a JSON string literal unquoted), or null when the call failed.</summary>
    private async Task<string?> CallAsync(string id, JsonObject payload)
    {
        if (Host is not { } host)
            return null;
        var reply = await host.SendRPC(id, payload.ToJsonString(JSONExtensions.Options));
        return reply is null ? null : ReplyText(reply);
    }

    public static string ReplyText(string reply)
    {
        var trimmed = reply.Trim();
        if (trimmed.Length >= 2 && trimmed[0] == '"')
        {
            try
            {
                return JsonSerializer.Deserialize<string>(trimmed) ?? "";
            }
            catch (JsonException)
            {
            }
        }
        return trimmed;
    }

    private void DisableAll() => Notify.disableAll();

    private void Toast(string text, float seconds) => Notify.setNotify(text, seconds, NotifyColor.White, false);
}
