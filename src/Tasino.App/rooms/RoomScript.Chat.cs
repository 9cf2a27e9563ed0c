using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.Backend;
using Tasino.App.Profile;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Widgets;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Widgets;

namespace Tasino.App.Rooms;

// Chat, ready phrases, the manager's tools and the member list.
public sealed partial class RoomScript
{
    public const float LineHeight = 170;
    public const float NoticeHeight = 90;
    private static readonly string[] TabNames = ["عمومی", "لاتی", "ایموجی"];

    /// <summary>The lines of the message list, oldest first.</summary>
    public IEnumerable<RoomMessage> Lines => _messageRect.Children.Select(c => c.GetBehaviour<RoomMessage>()).OfType<RoomMessage>();

    /// <summary>A member's line, drawn only when the message's sender is the one its record names.</summary>
    public void ReceivedChat(MultiplayerMessage message)
    {
        disconnectTimeLeft = WatchdogPasses;
        if (message.UserId == myUser.ID)
            _chatPanel.SetActive(false);
        JsonObject? payload;
        try
        {
            payload = JsonRead.ParseObject(message.json);
        }
        catch (JsonException)
        {
            return;
        }
        var content = payload.GetString("TX");
        var sender = RoomStateData.Player(payload.GetObject("PI"));
        if (content.Length == 0 || sender is null || message.UserId is null || sender.ID != message.UserId)
            return;
        if (storage is { } s)
            s.allPlayerInfo[sender.ID] = sender;
        AddMemberLine(sender, content);
    }

    /// <summary>The earlier chat a newcomer gets: members' lines by their sender, the rest as the room's own notices.</summary>
    public void setOldChat(string[][] oldChat, Dictionary<string, PlayerInfo> oldChatInfo)
    {
        foreach (var entry in oldChat)
        {
            if (entry.Length < 3 || entry[1].Length == 0)
                continue;
            if (oldChatInfo.TryGetValue(entry[2], out var sender))
                AddMemberLine(sender, entry[1]);
            else
                AddLine(RoomMessageKind.Notice, null, entry[1], RoomColours.Named(entry[2]), RoomMessage.NoticeSize, false);
        }
        _chatList.ScrollToNewest();
    }

    private void AddMemberLine(PlayerInfo sender, string content)
    {
        var own = sender.ID == myUser.ID;
        var line = AddLine(own ? RoomMessageKind.Own : RoomMessageKind.Other, sender, content, Color.White, RoomMessage.MemberSize, false);
        line.admin = own && IsManager;
    }

    private RoomMessage AddLine(RoomMessageKind kind, PlayerInfo? sender, string content, Color colour, float size, bool commutingLine)
    {
        var line = new RoomMessage();
        _chatList.Add(line.CreateNode("Line", kind, kind == RoomMessageKind.Notice ? NoticeHeight : LineHeight), kind == RoomMessageKind.Own);
        (line.ReportDialog, line.Storage) = (ReportDialog, storage);
        line.InitRoomMessage(sender, content, matchId, true, pRoom, colour, size, commutingLine, true, PictureBase(), PinLine);
        return line;
    }

    /// <summary>Entry 8 of the "FTP" remote setting: where chat pictures are served.</summary>
    private string? PictureBase()
    {
        try
        {
            return storage is { } s && RemoteSettings.Of(s).GetStringArray("FTP") is { Length: > 8 } ftp ? ftp[8] : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Fills the ready-phrase panel with one tab; the chosen tab is the darker one.</summary>
    public void publicChat(int tab) =>
        _phrases.Fill(tab, tab is >= 0 and < RoomPhrasePanel.Tabs && chats.TryGetValue(TabNames[tab], out var phrases) ? phrases : []);

    /// <summary>The message list's scroll bar moved: the newest-lines button shows while the reader is above them.</summary>
    public void changeScrollbarValue(float value) => _chatList.ShowNewestButton(value);

    /// <summary>The ready phrases of the chosen tab as the panel lists them.</summary>
    public ListView<string> PhraseList => _phrases.Phrases;

    /// <summary>Whether the newest-lines button shows.</summary>
    public bool NewestButtonShown => _chatList.NewestButtonShown;

    public void sendReadyChat(string text)
    {
        if (text.Length == 0)
            return;
        if (Block.Contains(myUser.UN))
        {
            _chatPanel.SetActive(false);
            return;
        }
        layer?.Send(Code.Chat, new JsonObject { ["TX"] = text, ["PI"] = JsonSerializer.SerializeToNode(myUser, RecordJson.Options) });
    }

    public void deleteMessageClicked()
    {
        if (!IsManager)
        {
            Toast(RoomsTexts.OnlyManagerDeletes);
            return;
        }
        if (storage?.isGem(OP.GetValueOrDefault("DM"), RoomsTexts.DeleteAction, false) == false)
            return;
        notify?.Loading(true, true);
        layer?.Send(Code.RoomOption, new JsonObject { ["DM"] = "." });
    }

    public void unPinClicked()
    {
        if (!IsManager)
        {
            Toast(RoomsTexts.OnlyManagerUnpins);
            return;
        }
        notify?.Loading(true, true);
        layer?.Send(Code.RoomOption, new JsonObject { ["UNPIN"] = "." });
    }

    private void PinLine(string content)
    {
        notify?.Loading(true, true);
        layer?.Send(Code.RoomOption, new JsonObject { ["PIN"] = content });
    }

    /// <summary>The member list: the manager always, anyone else with VIP time.</summary>
    public void allUsers()
    {
        if (!IsManager && storage?.isVIP(RoomsTexts.MembersAction, true) == false)
            return;
        notify?.Loading(true, true);
        layer?.Send(Code.Members);
        Shop.InterstitialAds.Instance?.initVipAd();
    }

    public void ReceivedAllMembers(MultiplayerMessage message)
    {
        disconnectTimeLeft = WatchdogPasses;
        RoomStateData state;
        try
        {
            state = RoomStateData.Parse(message.json);
        }
        catch (JsonException)
        {
            return;
        }
        allMembers = state.allMembers;
        foreach (var record in allMembers.Values)
        {
            if (record.ID == myUser.ID && record.UN.Length > 0)
                myUser.UN = record.UN;
            if (storage is { } s && record.ID.Length > 0)
                s.allPlayerInfo[record.ID] = record;
        }
        Block = state.Block is { } b ? [.. b] : [];
        initAllPlayers();
    }

    /// <summary>Rebuilds the member list: the manager first, then everyone else with a block button for the manager.</summary>
    public void initAllPlayers()
    {
        var people = new List<RoomPerson>();
        if (admin is { } a && allMembers.ContainsKey(a.UN))
            people.Add(new RoomPerson(a, row => row.init(a)));
        var adPosition = 1;
        var random = new Random();
        var adsRemoved = storage?.rAD == true;
        foreach (var record in allMembers.Values)
        {
            if (record.UN == admin?.UN)
                continue;
            people.Add(new RoomPerson(record, row => row.initBlock(record, Block.Contains(record.UN), IsManager, un =>
                layer?.Send(Code.Block, new JsonObject { ["B"] = Block.Contains(un) ? 0 : 1, ["UN"] = un }))));
            if (!adsRemoved && random.Next(2) == 1)
            {
                // ad tiles past the sixth place remove themselves: they never take a place in the list
                if (adPosition <= Shop.AdNative.MaxPosition)
                    people.Add(new RoomPerson(null, _ => { }, adPosition));
                adPosition++;
            }
        }
        _memberList.Open(people);
    }

    /// <summary>The member list's rows as they are bound now.</summary>
    public RoomPeopleList MemberList => _memberList;
}
