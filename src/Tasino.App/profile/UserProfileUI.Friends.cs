using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Tasino.Platform.Backend;

namespace Tasino.App.Profile;

// The card's actions on another player: friendship, report, clan jump and the operator's view.
public sealed partial class UserProfileUI
{
    public const int MaxPending = 10, MaxPendingWithoutVip = 3, MaxFriends = 100;
    private const int FriendRequestGate = 4;

    private Node _profileButton = null!, _sendRequest = null!, _acceptRequest = null!, _rejectRequest = null!, _cancelRequest = null!, _unfriend = null!;
    private Node _reportButton = null!, _giftButton = null!;

    /// <summary>The friendship with the shown player: the friend record's state, overridden by the state the app keeps; −1 for none.</summary>
    public int FriendState =>
        playerInfo is not { } p || Storage is not { } s ? -1
            : s.friendStateDic.TryGetValue(p.ID, out var kept) ? kept
            : s.friendDic.TryGetValue(p.ID, out var friend) ? friend.State : -1;

    /// <summary>Shows the buttons and blocks that fit the shown player and the friendship.</summary>
    public void updateFriendButton()
    {
        _messagePanel.SetActive(false);
        _messageInput.SetTextWithoutNotify("");
        _messageButton.Interactable = true;
        _hotProfileObject.SetActive(false);
        foreach (var button in new[] { _profileButton, _unfriend, _acceptRequest, _rejectRequest, _cancelRequest, _sendRequest })
            button.SetActive(false);
        if (playerInfo is null)
            return;
        if (IsOwn)
        {
            _giftButton.SetActive(false);
            _reportButton.SetActive(false);
            _profileButton.SetActive(true);
            _hotProfileObject.SetActive(true);
            return;
        }
        _giftButton.SetActive(Storage?.Admin() == true);
        _reportButton.SetActive(true);
        switch (FriendState)
        {
            case 0:
                _unfriend.SetActive(true);
                _messagePanel.SetActive(true);
                StartRoutine(NoteRoutine, checkSendMessageTime());
                break;
            case 1:
                _cancelRequest.SetActive(true);
                break;
            case 2:
                _acceptRequest.SetActive(true);
                _rejectRequest.SetActive(true);
                break;
            default:
                _sendRequest.SetActive(true);
                break;
        }
    }

    /// <summary>The send-request press: the app's own checks first, then the request.</summary>
    public Task sendRequest()
    {
        if (Storage is not { } s)
            return Task.CompletedTask;
        var pending = friendNum(1, s);
        if (s.isLevelLimit(FriendRequestGate) || !s.isProfile(ProfileTexts.FriendRequestAction) || s.isLimit("friend", ProfileTexts.FriendRequestAction))
            return Task.CompletedTask;
        if (pending >= MaxPending)
        {
            Toast(ProfileTexts.TooManyRequests);
            return Task.CompletedTask;
        }
        if (pending >= MaxPendingWithoutVip && !s.VIP && !s.isVIP(ProfileTexts.MoreRequestsAction, true))
            return Task.CompletedTask;
        return AddFriend();
    }

    /// <summary>Sends or accepts the friend request; the server checks the same rules again.</summary>
    public async Task AddFriend()
    {
        Notify?.Loading(true, true);
        try
        {
            if (playerInfo is not { } p || Storage is not { } s || !s.getAuth(ProfileTexts.FriendAction) || s.isLimit("all", ProfileTexts.NewFriendAction))
                return;
            if (friendNum(0, s) >= MaxFriends)
            {
                Toast(ProfileTexts.TooManyFriends);
                return;
            }
            if (Host is not { client: { } client, session: { } session })
                return;
            var was = FriendState;
            await client.AddFriendsAsync(session, [p.ID]);
            s.friendStateDic[p.ID] = was == 2 ? 0 : 1;
            Changed("AddFriend");
        }
        catch (BackendException error)
        {
            Log.Warn("friend request not sent: " + error.Kind);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    /// <summary>Ends the friendship or request with <paramref name="pi"/>, or with the shown player.</summary>
    public async Task RemoveFriend(PlayerInfo? pi)
    {
        if ((pi ?? playerInfo) is not { } target || Storage is not { } s)
            return;
        Notify?.Loading(true, true);
        try
        {
            if (Host is not { client: { } client, session: { } session })
                return;
            await client.DeleteFriendsAsync(session, [target.ID]);
            s.friendStateDic[target.ID] = -1;
            s.friendDic.Remove(target.ID);
            Changed("RemoveFriend");
        }
        catch (BackendException error)
        {
            Log.Warn("friendship not ended: " + error.Kind);
        }
        finally
        {
            Notify?.Loading(false, false);
        }
    }

    private void Changed(string analyticsEvent)
    {
        updateFriendButton();
        OnDataChanged();
        Analytics?.Send(analyticsEvent);
    }

    /// <summary>Opens the report dialog for the shown profile; a reported friend is a friend no more.</summary>
    public void sendReport()
    {
        if (playerInfo is not { } p || ReportDialog is not { } dialog)
            return;
        var name = ProfileRules.ShownName(p.DN, p.UN);
        dialog.Init(new JsonObject { ["TYPE"] = "profile", ["ID"] = p.ID }, Report.Sentence(ReportTexts.ProfileLine, name, p.ID, Storage), p, null, true);
    }

    /// <summary>The clan button: the own clan opens the clans menu, another clan is asked to be joined.</summary>
    public void clanJump()
    {
        if (playerInfo is not { } p || JsonRead.ParseObject(p.M).GetObject("C") is not { } clan)
            return;
        var id = clan.GetString("ID");
        if (Storage is { myClanId.Length: > 0 } s && s.myClanId == id)
            OpenClansMenu?.Invoke();
        else if (JoinClan is { } join && clan.GetStringOrNull("N") is { } name)
        {
            Hide(false);
            EventGuard.Forget(join(name), "clan join from a card");
        }
    }

    /// <summary>The operator's view: the purchase counters and VIP time, then the audited server look.</summary>
    public async Task adminView()
    {
        if (playerInfo is not { } p || Storage?.Admin() != true)
            return;
        try
        {
            Storage.Screens.setMessagePanel(ProfileRules.AdminText(JsonRead.ParseObject(p.M), serverNow));
            if (Host is null || await Host.SendRPC("adminInfo", new JsonObject { ["ID"] = p.ID }.ToJsonString()) is null)
                Toast(ProfileTexts.AdminFailed);
        }
        catch (Exception error)
        {
            Log.Warn("operator view: " + error.Message);
            Toast(ProfileTexts.AdminFailed);
        }
    }
}
