using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using static Tasino.App.Widgets.AppWidgets;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

// The member actions that go through the server or the report dialog: invitations, speaking, the room report.
public sealed partial class RoomScript
{
    private const float FullToastSeconds = 2;

    private Node _InvitationButton = null!, _InvitationPanel = null!, _reportButton = null!;
    private RoomPeopleList _invitationList = null!;
    private Button _speakerButton = null!;

    /// <summary>The friends already invited, as the server's last answer listed them.</summary>
    public List<string> Invitation = [];

    /// <summary>The report dialog the room and its lines open, handed over by the match host.</summary>
    public Report? ReportDialog { get; set; }

    private Report? report => ReportDialog;

    public bool InvitationButtonShown => _InvitationButton.ActiveSelf;
    public bool InvitationPanelShown => _InvitationPanel.ActiveSelf;
    public bool ReportButtonShown => _reportButton.ActiveSelf;
    public IReadOnlyList<AvatarLoading> InvitationRows => [.. _invitationList.ShownRows];

    /// <summary>The invitation list as it is bound now.</summary>
    public RoomPeopleList InvitationList => _invitationList;
    public IReadOnlyList<AvatarLoading> SpeakerRows => Rows(_playerRect);

    private static List<AvatarLoading> Rows(Node holder) => [.. holder.Children.Select(c => c.GetBehaviour<AvatarLoading>()).OfType<AvatarLoading>()];

    /// <summary>The speaker button over the speaker row's label.</summary>
    private Node SpeakerButtonNode(Rect rect)
    {
        var node = Button("SpeakerButton", RoomsTexts.BecomeSpeaker, Palette.Card, rect, out _speakerButton, size: 34);
        _speakerText = node.Children[0].GetBehaviour<Label>()!;
        _speakerButton.Click += speakerButton;
        return node;
    }

    /// <summary>The header's invitation and report buttons; answers the invitation list, the top of the view's tree.</summary>
    private Node SocialNodes(Node header)
    {
        Button invite, reportPress;
        header.AddChild(_InvitationButton = Button("Invitation", RoomSocialTexts.Invite, Palette.ButtonColor, Rect.FromEnd(20, 100, 180, 60), out invite, active: false, size: 30));
        header.AddChild(_reportButton = Button("Report", RoomSocialTexts.Report, new Color(200, 60, 60), Rect.FromEnd(210, 100, 180, 60), out reportPress, active: false, size: 30));
        _InvitationPanel = new Node("InvitationPanel")
        {
            Rect = Rect.Stretch, Active = false,
            Behaviours = [_invitationList = new RoomPeopleList("InvitationPanel", RoomSocialTexts.InvitationTitle, 110)],
        };
        invite.Click += InvitationClicked;
        // a room without a number has no report
        reportPress.Click += () =>
        {
            if (roomId != 0 && !IsClanView)
                sendReport();
        };
        return _InvitationPanel;
    }

    /// <summary>The watchdog's look at who may invite and who may report.</summary>
    private void SocialPass()
    {
        var clan = host?.Clan == true;
        _InvitationButton.SetActive(!IsClanView && ((!clan && IsManager) || storage?.Admin() == true));
        _reportButton.SetActive(!clan && !IsManager && pRoom);
    }

    public void InvitationClicked()
    {
        try
        {
            var s = storage;
            if (UserProfileUI.friendNum(0, s) <= 0 && s?.Admin() != true)
            {
                s?.Screens.setMessagePanel(RoomSocialTexts.NoFriends);
                return;
            }
            if (IsManager || s?.Admin() == true)
            {
                notify?.Loading(true, true);
                layer?.Send(Code.Invitation, "");
                return;
            }
            Toast(RoomSocialTexts.OnlyManagerInvites);
        }
        catch (Exception error)
        {
            Log.Warn("invitation request: " + error.Message);
        }
    }

    /// <summary>The invited list from the server: the manager's list of mutual friends is drawn again from nothing.</summary>
    public void ReceivedInvitation(MultiplayerMessage message)
    {
        disconnectTimeLeft = WatchdogPasses;
        if (!IsManager)
            return;
        try
        {
            Invitation = JsonRead.ParseObject(message.json)?["Invitation"] is JsonArray invited
                ? [.. invited.Select(n => n is JsonValue v && v.TryGetValue<string>(out var name) ? name : "")]
                : [];
            var friends = new List<RoomPerson>();
            foreach (var friend in storage?.friendDic.Values.Where(f => f.State == 0) ?? [])
            {
                var record = PlayerInfo.FromUser(friend.User);
                // a row scrolled away and back keeps the invited mark it got
                friends.Add(new RoomPerson(record, row => row.initInvitation(record, Invitation.Contains(record.UN), _ =>
                {
                    Invitation.Add(record.UN);
                    layer?.Send(Code.Invitation, JsonNode.Parse(record.ToJson()));
                }, storage)));
            }
            _invitationList.Open(friends);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Warn("invitation list: " + error.Message);
        }
    }

    /// <summary>Asks to speak or steps down; the server's next state says who speaks.</summary>
    public void speakerButton()
    {
        try
        {
            var own = myUser.UN;
            if (Block.Contains(own))
            {
                Toast(RoomSocialTexts.BlockedFromSpeaking);
                return;
            }
            if (host?.speaker == false)
            {
                Toast(RoomSocialTexts.NeedSpeakerOn);
                return;
            }
            if (speakers.Contains(own))
            {
                layer?.Send(Code.VoiceRequest, "");
                return;
            }
            if (speakers.Count >= max)
            {
                notify?.setNotify(RoomSocialTexts.SpeakersFull, FullToastSeconds, NotifyColor.White, false);
                return;
            }
            var s = storage;
            if (s is not null && !(s.getAuth(RoomSocialTexts.SpeakerAction) && s.isVIP(RoomSocialTexts.SpeakerAction, true)
                    && !s.isLimit("chat", RoomSocialTexts.SpeakerAction)))
                return;
            if (host?.checkMicrophonePermission() == false)
                return;
            notify?.Loading(true, true);
            layer?.Send(Code.VoiceRequest, Payload(("playerInfo", JsonNode.Parse((s?.myPlayerInfo ?? myUser).ToJson()))));
        }
        catch (Exception error)
        {
            Log.Warn("speaker request: " + error.Message);
        }
    }

    /// <summary>Reports the room to the server; a private room is not reported.</summary>
    public void sendReport()
    {
        try
        {
            if (!pRoom)
            {
                Toast(RoomSocialTexts.PrivateRoomReport);
                return;
            }
            var data = Payload(("TYPE", "room"), ("ID", admin?.ID ?? ""), ("ROOMID", matchId), ("ROOMNAME", roomName));
            report?.Init(data, string.Format(RoomSocialTexts.RoomReport, roomName), null, null, isAdmin);
        }
        catch (Exception error)
        {
            Log.Warn("room report: " + error.Message);
        }
    }

    /// <summary>The voice side follows the speakers: none stops it; speakers join the room's voice, and talk only with VIP.</summary>
    private void ApplySpeakers(RoomPanel panel)
    {
        if (host is not { } h)
            return;
        if (panel.Muted && DissonanceSetup.Instance is { } voice)
            EventGuard.Run(() => voice.dissonanceComms.IsMuted = true, "muting");
        if (!panel.Voice)
        {
            h.ShowMicrophone(false);
            h.disConnectVoice();
            return;
        }
        foreach (var row in SpeakerRows)
            row.ListenSpeaking(h);
        if (panel.SpeakerRow.Count == panel.SpeakerCount)
        {
            h.microphone = panel.Microphone;
            h.ShowMicrophone(panel.Microphone);
        }
        h.connectVoice();
    }
}
