/*
 * Turns socket notifications into what the home screen does, keeps the inbox store with its unread
 * badge, and lights the bottom bar's red marks. BindNotifications subscribes NotificationReceived,
 * which lets ActionOf choose an action and Act carry it out. setNotification serves both the live
 * path and getAllNotifications, which rebuilds the store from the server and deletes there what
 * the store did not keep. The badge compares AppState.notificationDic with the last-read time that
 * notifyButtonClick saves. Separately, turnLight recomputes the marks and reloads turnlightTime,
 * which the home tick counts down to call it again.
 */
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.Shop;
using Tasino.App.Social;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Platform.Settings;
using Tasino.Protocol.Api;
using Tasino.App.Header;

namespace Tasino.App.Shell;

/// <summary>What the home screen does with one socket notification.</summary>
public enum HomeNotificationAction
{
    None,
    FriendAccepted,
    FriendRequest,
    Inbox,
    Toast,
    Wallet,
    JoinMatch,
    RefreshAccount,
    AdminMessage,
    ShopCoins,
    ShopGems,
}

// The socket notifications the player sees, the inbox store with its unread badge, and the bottom bar's red marks.
public sealed partial class MainMenuController
{
    /// <summary>
    /// turnLight reloads turnlightTime with this and HomeTickSecond takes one off each second, so
    /// the marks refresh about 16 seconds after the last run began.
    /// </summary>
    public const int LightTicks = 16;
    /// <summary>
    /// Remembered so that unbinding takes the handler off the socket it was put on, even when
    /// Session has another by then.
    /// </summary>
    private BackendSocket? _notificationSocket;

    /// <summary>The home screen's notification and panel widgets.</summary>
    public HomeExtrasView? Extras { get; set; }

    public ISecurePrefs? Prefs { get; set; }

    /// <summary>
    /// Running count since the last rebuild or opening of the inbox; a replaced message counts
    /// again here, so getAllNotifications ends with a recount.
    /// </summary>
    public int unreadNotifyNum { get; private set; }

    /// <summary>
    /// Null while neither source is there: the last-read time then counts as 0 and an admin message
    /// from the socket is skipped.
    /// </summary>
    private ISecurePrefs? LocalPrefs => Prefs ?? ConnectionManager?.Prefs;

    /// <summary>
    /// What a notification asks for. Live actions (wallet, joining a match, panels, the shop) come only from the
    /// server itself: a user-sent notification with such a code does nothing.
    /// </summary>
    public static HomeNotificationAction ActionOf(ApiNotification n)
    {
        // Codes of 0 and below are settled without a look at the sender, since friend events come
        // from other players.
        if (n.Code <= 0)
        {
            return (NotificationCode)n.Code switch
            {
                NotificationCode.UserAcceptedFriendInvite => HomeNotificationAction.FriendAccepted,
                NotificationCode.UserSentFriendInvite => HomeNotificationAction.FriendRequest,
                _ => HomeNotificationAction.None,
            };
        }
        // Tested before the sender, so a user's persistent message can reach the inbox, while a
        // persistent Wallet or JoinMatch code never acts live: it goes to setNotification, which
        // has no case for it.
        if (n.Persistent)
            return HomeNotificationAction.Inbox;
        if (!NotificationSender.IsFromServer(n.SenderId))
            return HomeNotificationAction.None;
        return (NotificationCode)n.Code switch
        {
            NotificationCode.Message => HomeNotificationAction.Toast,
            NotificationCode.Wallet => HomeNotificationAction.Wallet,
            NotificationCode.JoinMatch => HomeNotificationAction.JoinMatch,
            NotificationCode.Update => HomeNotificationAction.RefreshAccount,
            NotificationCode.AdminMessage => HomeNotificationAction.AdminMessage,
            NotificationCode.NoCoins => HomeNotificationAction.ShopCoins,
            NotificationCode.NoGems => HomeNotificationAction.ShopGems,
            _ => HomeNotificationAction.None,
        };
    }

    private void UnbindNotifications()
    {
        if (_notificationSocket is { } old)
            old.ReceivedNotification -= NotificationReceived;
        _notificationSocket = null;
    }

    private void BindNotifications()
    {
        // Unbinding first keeps a repeated call from subscribing twice and handling each
        // notification double.
        UnbindNotifications();
        // The cast yields null without a session or with another kind of socket; nothing is
        // subscribed then.
        _notificationSocket = (Session?.socket as BackendMatchSocket)?.Socket;
        if (_notificationSocket is { } socket)
            socket.ReceivedNotification += NotificationReceived;
    }

    /// <summary>One socket notification; a failing step ends its handling, the steps before it stay done.</summary>
    public void NotificationReceived(ApiNotification n)
    {
        try
        {
            Session?.connectionReceive();
            Act(n, ActionOf(n));
        }
        catch (Exception error)
        {
            Log.Warn($"notification {n.Code}: {error.Message}");
        }
        finally
        {
            delNotificatioList.Clear();
        }
    }

    private void Act(ApiNotification n, HomeNotificationAction action)
    {
        var state = AppState;
        switch (action)
        {
            case HomeNotificationAction.FriendAccepted:
                state.friendStateDic[n.SenderId] = 0;
                Friends.update = false;
                break;
            case HomeNotificationAction.FriendRequest:
                state.friendStateDic[n.SenderId] = 2;
                Friends.update = false;
                break;
            case HomeNotificationAction.Inbox:
                setNotification(n);
                SoundManagerScript.notificationAudioSource?.Play();
                Extras?.notifyGameButton.Node.SetActive(true);
                break;
            case HomeNotificationAction.Toast:
                NotifySink.setNotify(n.Subject.Replace("\"", ""), 3, NotifyColor.White, false);
                break;
            case HomeNotificationAction.Wallet:
                WalletChanged(n.Content);
                break;
            case HomeNotificationAction.JoinMatch:
                // Not awaited: a join that fails later cannot reach the catch in
                // NotificationReceived.
                if (Layer is { } layer)
                    EventGuard.Forget(layer.JoinMatchAsync(n.Subject, 0), "joining the notified match");
                break;
            case HomeNotificationAction.RefreshAccount:
                var storage = JsonRead.ParseObject(n.Content)?.GetBool("storage") ?? throw new FormatException("content is no JSON object");
                if (UserManager is { } users)
                    EventGuard.Forget(users.getMyAccount(storage, true), "account refresh");
                break;
            case HomeNotificationAction.AdminMessage:
                // Only the latest subject is remembered: A, A, B, A opens the panel for A, B and A
                // again.
                if (LocalPrefs is { } prefs && prefs.Get(PrefKeys.LastMessage0) != n.Subject)
                {
                    prefs.Set(PrefKeys.LastMessage0, n.Subject);
                    setMessagePanel(n.Subject);
                }
                break;
            case HomeNotificationAction.ShopCoins:
                MarketMenuUI.Instance?.setBorder(2);
                break;
            case HomeNotificationAction.ShopGems:
                MarketMenuUI.Instance?.setBorder(0);
                break;
        }
    }

    private void WalletChanged(string content)
    {
        var wallet = JsonRead.ParseObject(content) ?? throw new FormatException("wallet content is no JSON object");
        var previous = wallet.GetObject("previous");
        var updated = wallet.GetObject("updated");
        // A missing "previous" reads as 0, so the whole updated amount is then announced as added.
        long Read(System.Text.Json.Nodes.JsonObject? o, string key) => o?.GetLong(key) ?? 0;
        var coin = Read(updated, "coin");
        var gem = Read(updated, "gem");
        // Totals are passed, not differences: from 500 to 700 coins passes 700 and announces 200,
        // from 700 to 500 passes 500 without a toast.
        AppState.Account.SetWallet(coin, gem);
        if (coin - Read(previous, "coin") is var coins and >= 1)
            NotifySink.setNotify(string.Format(CultureInfo.InvariantCulture, ShellTexts.CoinsAdded, coins), 3, NotifyColor.White, false);
        if (gem - Read(previous, "gem") is var gems and >= 1)
            NotifySink.setNotify(string.Format(CultureInfo.InvariantCulture, ShellTexts.GemsAdded, gems), 3, NotifyColor.White, false);
    }

    /// <summary>Keeps a stored notification in the inbox store when its code is one the inbox lists, and refreshes the badge.</summary>
    public void setNotification(ApiNotification n)
    {
        var state = AppState;
        var lastRead = LocalPrefs?.Get(PrefKeys.LastReadNotification) ?? 0;
        // Seconds, hence the factor 1000 against lastRead's milliseconds below; the "O" text
        // carries the offset, so the local-time assumption of GetTimestamp does not apply.
        var created = GetTimestamp(n.CreateTime.ToString("O", CultureInfo.InvariantCulture));
        var stored = false;
        switch ((NotificationCode)n.Code)
        {
            case NotificationCode.RoomInvitation or NotificationCode.UserMessage:
                if (!state.allPlayerInfo.ContainsKey(n.SenderId))
                    break;
                // One entry per sender and code: a room invitation and a message from one player
                // both stay, but a second invitation replaces the first.
                var key = n.SenderId + n.Code.ToString(CultureInfo.InvariantCulture);
                // Only a strictly later one replaces, so the order of arrival does not matter and
                // the newest survives.
                if (state.notificationDic.TryGetValue(key, out var older) && n.CreateTime <= older.CreateTime)
                    break;
                state.notificationDic[key] = n;
                stored = true;
                break;
            case NotificationCode.SystemMessage or NotificationCode.UserGift:
                if (JsonRead.ParseObject(n.Content)?.GetString("M") is not { Length: > 0 })
                    break;
                state.notificationDic[n.Id] = n;
                stored = true;
                break;
        }
        if (stored && created * 1000 > lastRead)
            unreadNotifyNum++;
        var unread = UnreadCount(lastRead);
        // The store's count wins: two new messages from one sender raise unreadNotifyNum by 2 but
        // add only 1 to the badge. The running count serves only when the store finds none.
        ShowBadge(unread >= 1 ? unread : unreadNotifyNum);
    }

    private int UnreadCount(double lastRead) =>
        AppState.notificationDic.Values.Count(n => n.CreateTime.ToUnixTimeMilliseconds() > lastRead);

    private void ShowBadge(int count)
    {
        if (Extras is not { } extras)
            return;
        extras._notificationNumObject.SetActive(count >= 1);
        extras._notificationNum.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored notifications (one page of 100), rebuilt into the inbox store; a failed read fails the task and keeps the store.</summary>
    public async Task<List<ApiNotification>> getAllNotifications()
    {
        ShowBadge(0);
        if (Session is not { client: { } client, session: { } session })
            throw new InvalidOperationException("not signed in");
        var reply = await client.ListNotificationsAsync(session, NotificationPage);
        // Replaced only once the reply is here; the loop refills it, and setNotification counts
        // from 0 again.
        AppState.notificationDic = [];
        unreadNotifyNum = 0;
        foreach (var n in reply.Notifications)
        {
            if (n.Code >= 1)
                setNotification(n);
        }
        // The recount drops what the loop counted for entries that a later one replaced.
        unreadNotifyNum = UnreadCount(LocalPrefs?.Get(PrefKeys.LastReadNotification) ?? 0);
        ShowBadge(unreadNotifyNum);
        // what gets no inbox row goes on the server too, before the list is emptied
        var kept = AppState.notificationDic.Values.Select(n => n.Id).ToHashSet(StringComparer.Ordinal);
        // Ids are compared because some store keys are sender plus code. Of two invitations from
        // one sender the older one lands here, as do unlisted codes and unknown senders; codes
        // below 1 are left on the server.
        delNotificatioList.AddRange(reply.Notifications.Where(n => n.Code >= 1 && !kept.Contains(n.Id)).Select(n => n.Id));
        await DeleteUnshown(client, session);
        return [.. reply.Notifications];
    }

    private async Task DeleteUnshown(BackendClient client, BackendSession session)
    {
        try
        {
            // The ids are copied for the request, because NotificationReceived may clear the list
            // while the call is awaited.
            if (delNotificatioList.Count > 0)
                await client.DeleteNotificationsAsync(session, [.. delNotificatioList]);
        }
        catch (BackendException error)
        {
            Log.Warn("notifications without a row not deleted: " + error.Kind);
        }
        delNotificatioList.Clear();
    }

    /// <summary>Opens the inbox and marks everything read at the server clock's now.</summary>
    public void notifyButtonClick()
    {
        Extras?.Inbox?.Show(false);
        ShowBadge(0);
        Extras?.notifyGameButton.Node.SetActive(false);
        unreadNotifyNum = 0;
        // Server time in milliseconds, the scale of CreateTime in UnreadCount, so a wrong device
        // clock does not shift what counts as read.
        LocalPrefs?.Set(PrefKeys.LastReadNotification, ServerNowMs);
    }

    /// <summary>The server clock in milliseconds, the connection's unless set.</summary>
    public Func<double>? ServerClock { get; set; }

    private double ServerNowMs => ServerClock?.Invoke() ?? ConnectionManager?.ServerTimeNum ?? 0;

    /// <summary>Recomputes the red marks of the bottom bar; every failure ends it quietly.</summary>
    public async void turnLight(bool force)
    {
        // Set before any work, so an early return or a failure still leads to the next run.
        turnlightTime = LightTicks;
        try
        {
            // Everything goes dark first, so a mark whose reason is gone stays off.
            Model.FriendMark.Value = Model.RoomMark.Value = Model.ClanMark.Value = false;
            foreach (var mark in ExtraMarks)
                mark.SetActive(false);
            var state = AppState;
            // in a match the periodic refresh only clears the marks; the header still hears of the account
            if (!force && Layer is { matchId.Length: > 0 })
            {
                SetAccount.Instance?.setAccountEvent();
                return;
            }
            // Without "ML" level 1 is enough; isMobile or an admin passes at any level.
            var minLevel = RemoteSettings.Of(state).GetIntOrNull("ML") ?? 1;
            if (state.isMobile || state.myLevel >= minLevel || state.Admin())
            {
                Rooms.Host = Session;
                var flags = await Rooms.getRoomsList0();
                // Read after the await, so a menu opened meanwhile is respected: its own mark is
                // not lit.
                var inClans = menuTitle == MenuTitle(ClanMenu);
                if (flags[0] && !inClans)
                    Light(Model.ClanMark, Extras?.isClanRoom);
                if (flags[1] && !inClans)
                    Light(Model.ClanMark, Extras?.isClanRooms);
                if (flags[2] && menuTitle != MenuTitle(RoomMenu))
                    Model.RoomMark.Value = true;
                await getFriend();
            }
            await lastMatch();
            SetAccount.Instance?.setAccountEvent();
        }
        catch (Exception error)
        {
            Log.Warn("red marks: " + error.Message);
        }
    }

    /// <summary>
    /// OfType drops nulls, so without Extras the sequence is empty.
    /// </summary>
    private IEnumerable<Node> ExtraMarks =>
        new[] { Extras?.isClanRoom, Extras?.isClanRooms, Extras?.isClanNewMessage, Extras?.isNewFriendReceive }.OfType<Node>();

    /// <summary>Lights a bar mark and the strip's mark beside it.</summary>
    private static void Light(Bindable<bool> barMark, Node? stripMark)
    {
        barMark.Value = true;
        stripMark?.SetActive(true);
    }

    /// <summary>Lights the friends marks when a friend request waits, unless the friends menu is open.</summary>
    public async Task getFriend()
    {
        if (menuTitle == MenuTitle(FriendMenu))
            return;
        var friends = await Friends.updateFriends(false);
        if (friends.Any(f => f.State == 2))
            Light(Model.FriendMark, Extras?.isNewFriendReceive);
    }
}
