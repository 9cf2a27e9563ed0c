using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.App.State;

namespace Tasino.App.Social;

// The socket's clan notifications and channel events, the clan room and the clan report.
public sealed partial class ClansMenuUI
{
    private BackendSocket? _socket;

    /// <summary>The report dialog's opener, handed over with the dialog: data, text, the reported player, the clan id (a clan report).</summary>
    public Action<JsonObject, string, PlayerInfo?, string?>? OpenReport { get; set; }

    private void BindSocket()
    {
        if (_connection is { } connection)
            connection.onNewSocket += newSocket;
        newSocket();
        WhenDestroyed(() =>
        {
            UnbindSocket();
            if (_connection is { } c)
                c.onNewSocket -= newSocket;
        });
    }

    /// <summary>Binds the handlers to the current socket; the chat joins its channel again on it.</summary>
    public void newSocket()
    {
        UnbindSocket();
        _socket = (Host?.socket as BackendMatchSocket)?.Socket;
        if (_socket is not { } socket)
            return;
        socket.ReceivedNotification += NotificationReceived;
        socket.ReceivedChannelMessage += readMessage;
        _chat.Rejoin();
    }

    private void UnbindSocket()
    {
        if (_socket is not { } old)
            return;
        old.ReceivedNotification -= NotificationReceived;
        old.ReceivedChannelMessage -= readMessage;
        _socket = null;
    }

    /// <summary>Notifications 5 (refresh) and 6 (deleted), taken only when they name the own clan.</summary>
    public void NotificationReceived(ApiNotification n)
    {
        if (!NotificationSender.IsFromServer(n.SenderId) || Model.Clan.Value is not { } clan || n.Subject != clan.Id)
            return;
        switch ((NotificationCode)n.Code)
        {
            case NotificationCode.RefreshClan:
                EventGuard.Forget(refreshState(), "clan refresh");
                break;
            case NotificationCode.DeleteClan:
                ClanGone();
                break;
        }
    }

    /// <summary>The own channel's membership events; other channels' messages are not the menu's.</summary>
    public void readMessage(ChannelMessage m)
    {
        if (m.ChannelId != Model.ChannelId.Value)
            return;
        var mine = m.SenderId == userId;
        switch (m.Code)
        {
            case ChannelMessageCodes.Joined or ChannelMessageCodes.Added:
                Model.MemberCount.Value++;
                EventGuard.Forget(refreshState(), "clan members");
                break;
            case ChannelMessageCodes.Left or ChannelMessageCodes.Kicked when mine:
                ClanGone();
                break;
            case ChannelMessageCodes.Left or ChannelMessageCodes.Kicked:
                Model.MemberCount.Value = Math.Max(0, Model.MemberCount.Value - 1);
                Model.Members.Value = [.. Model.Members.Value.Where(u => u.User.Id != m.SenderId)];
                break;
            case ChannelMessageCodes.Promoted or ChannelMessageCodes.Demoted:
                var state = m.Code == ChannelMessageCodes.Promoted ? GroupStates.Admin : GroupStates.Member;
                if (mine)
                    Model.Rank.Value = state;
                Model.Members.Value = [.. Model.Members.Value.Select(u => u.User.Id == m.SenderId ? u with { State = state } : u)];
                break;
        }
    }

    /// <summary>The clan room this showing of the menu joined; a menu switch leaves it.</summary>
    public RealtimeMatch? match { get; private set; }

    /// <summary>
    /// Opens the clan's room: back into the one joined from here while the match layer still holds it, else the
    /// running one or a new private one the server names by the clan.
    /// </summary>
    public async Task _roomButtonClickedAsync()
    {
        if (match is not null && Layer?.match is not null && MatchHost is { } host)
        {
            // the back-to-clan button hides the host again onto the clan room here
            Model.Pane.Value = ClanPane.Room;
            host.Show(false);
            return;
        }
        if (Model.Clan.Value is not { } clan || Layer is not { } layer)
            return;
        var info = ClanInfo.Of(clan);
        match = await layer.CreateRoomAsync(info.Name, 0, info.Number, clan.CreatorId);
        if (match is not null)
            Model.Pane.Value = ClanPane.Room;
    }

    /// <summary>The match views went: a clan-room pane left empty goes back to the chat.</summary>
    public void RoomClosed()
    {
        if (Model.Pane.Value == ClanPane.Room)
            Model.Pane.Value = ClanPane.Chat;
    }

    /// <summary>Reports the clan (not offered to its creator); a sent report leaves the clan.</summary>
    public void sendReport()
    {
        if (Model.Clan.Value is not { } clan || OpenReport is not { } open)
            return;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ClanTexts.ReportFormat, Tasino.Engine.Text.RichText.Escape(ClanInfo.Of(clan).Name));
        open(new JsonObject { ["TYPE"] = "clan", ["ID"] = clan.CreatorId, ["CLANID"] = clan.Id }, text, null, clan.Id);
    }
}
