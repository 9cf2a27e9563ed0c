using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine.Widgets;
using Tasino.Engine;
using Tasino.Ludo;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;

namespace Tasino.App.Ludo;

/// <summary>
/// The board's chat: the three phrase tabs, the chat list (a match with chat) or the speech bubbles over the seats
/// (a match without), the chat bot's lines, and the admin's block and delete tools.
/// </summary>
public sealed partial class LudoScript
{
    public const float BubbleSeconds = 3f;
    public const int ChatLineLimit = 60;
    public const int ServerLineMaxSize = 55;
    public const int PlayerLineMaxSize = 100;
    private const float ToastSeconds = 3f;

    /// <summary>One line of the chat list: a seat's (or the server's, seat -1) text or picture.</summary>
    public sealed record ChatLine(int Seat, string Text, bool Own, Color Color, int MaxSize, string? PictureAddress)
    {
        public bool Server => Seat < 0;
    }

    public readonly List<ChatLine> chatLines = [];
    /// <summary>The phrases the open tab shows, in order.</summary>
    public List<string> shownPhrases { get; private set; } = [];
    public int chatTab { get; private set; } = -1;

    private LudoChatPanel _chat = null!;
    private readonly LudoSeatTools[] _tools = new LudoSeatTools[LudoRules.SeatCount];

    /// <summary>The chat list is showing (a match with chat), else the bubbles carry the chat.</summary>
    public bool ChatListShown => _chat.Log.ActiveSelf;

    public bool ChatPanelShown => _chat.Panel.ActiveSelf;

    /// <summary>What seat s's speech bubble shows now; empty when hidden.</summary>
    public string BubbleText(int seat) => _tools[seat].BubbleText;

    public string BlockLabel(int seat) => _tools[seat].BlockLabel;

    private IEnumerable<Node> ChatNodes()
    {
        _chat = new LudoChatPanel(seat => SeatName(SeatInfo(seat)), () => Pictures, ShowPicture);
        _chat.OpenPressed += () =>
        {
            _chat.Panel.SetActive(true);
            StartRoutine(nameof(publicChat0), PublicChat(0));
        };
        _chat.TabPressed += tab => StartRoutine(nameof(publicChat0), PublicChat(tab));
        _chat.PhrasePressed += sendReadyChat;
        _chat.DeletePressed += deleteMessageClicked;
        _chat.Scrolled += changeScrollbarValue;
        List<Node> nodes = [_chat.Log, _chat.Open];
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            _tools[seat] = new LudoSeatTools(seat, blockUserClick, sendGiftClick, gameCoinClick);
            _tools[seat].Bind(this, Model);
            nodes.AddRange(_tools[seat].Nodes);
        }
        nodes.Add(_chat.Panel);
        return nodes;
    }

    /// <summary>Tab n: its phrases from the server's lists, the list back at the top. A missing tab shows nothing.</summary>
    public IEnumerator PublicChat(int tab)
    {
        _chat.ChooseTab(tab);
        chatTab = tab;
        clearChatPanel();
        if (!chats.TryGetValue(LudoChatPanel.TabKeys[tab], out var phrases))
            yield break;
        foreach (var phrase in phrases)
            AddChatBox(phrase, tab == 2);
        _chat.ShowPhrases([.. shownPhrases]);
        yield return new WaitForSeconds(0.1f);
        _chat.PhrasesToTop();
    }

    public void publicChat0() => StartRoutine(nameof(publicChat0), PublicChat(0));

    public void publicChat1() => StartRoutine(nameof(publicChat0), PublicChat(1));

    public void publicChat2() => StartRoutine(nameof(publicChat0), PublicChat(2));

    public void clearChatPanel()
    {
        shownPhrases = [];
        _chat.ShowPhrases(shownPhrases);
    }

    /// <summary>One phrase button (drawn larger on the emoji tab).</summary>
    public void AddChatBox(string chatText, bool emoji) => shownPhrases.Add(chatText);

    public void sendReadyChat(string text)
    {
        if (!string.IsNullOrEmpty(text))
            layer?.Send(Code.Chat, text);
    }

    /// <summary>
    /// A chat line from a seat goes to the chat list or the seat's bubble by the chat flag. A line with no sender is
    /// the server's own; a line from someone without a seat is dropped, so a spectator never passes for the server.
    /// </summary>
    public void ReceivedChat(MultiplayerMessage message)
    {
        disconnectTimeLeft = onlineTime;
        try
        {
            var text = message.GetData1<string>() ?? "";
            if (message.UserId is null)
            {
                if (text.Length > 0)
                    setChatPanel(-1, text);
                return;
            }
            var seat = PlayersID.IndexOf(message.UserId);
            if (message.UserId == myID)
                _chat.Panel.SetActive(false);
            if (seat < 0 || text.Length == 0)
                return;
            ShowSeatChat(seat, text);
        }
        catch (Exception error)
        {
            Log.Warn("chat line dropped: " + error.Message);
        }
    }

    /// <summary>The chat bot's "text,seat": shown for that seat as any line of it would be.</summary>
    public void ReceivedChatBot(MultiplayerMessage message)
    {
        disconnectTimeLeft = onlineTime;
        try
        {
            var parts = (message.GetData1<string>() ?? "").Split(',');
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seat))
                return;
            if (seat is >= 0 and < LudoRules.SeatCount && parts[0].Length > 0)
                ShowSeatChat(seat, parts[0]);
        }
        catch (Exception error)
        {
            Log.Warn("chat bot line dropped: " + error.Message);
        }
    }

    private void ShowSeatChat(int seat, string text)
    {
        if (chat)
            setChatPanel(seat, text);
        else
            StartRoutine(SeatBubble(seat, text));
    }

    public void RedChat(string text) => StartRoutine(SeatBubble(0, text));

    public void BlueChat(string text) => StartRoutine(SeatBubble(1, text));

    public void GreenChat(string text) => StartRoutine(SeatBubble(2, text));

    public void PurpleChat(string text) => StartRoutine(SeatBubble(3, text));

    /// <summary>A bubble lives 3 seconds; a second one replaces the text, and the first still closes it at its end.</summary>
    private IEnumerator SeatBubble(int seat, string text)
    {
        _tools[seat].ShowBubble(text);
        yield return new WaitForSeconds(BubbleSeconds);
        _tools[seat].HideBubble();
    }

    /// <summary>Adds a line: pn is the sender's seat, -1 the server.</summary>
    public void setChatPanel(int pn, string txt)
    {
        try
        {
            ChatLine line;
            if (pn < 0)
                line = new ChatLine(-1, txt, false, Color.White, ServerLineMaxSize, null);
            else
            {
                var info = SeatInfo(pn);
                var colour = pn < LudoRules.SeatCount ? LudoColors.Seat[pn].WithAlpha(0.4f) : Color.White;
                line = new ChatLine(pn, Clip(txt, PlayerLineMaxSize), info?.ID == myID, colour, PlayerLineMaxSize, PictureAddress(info, txt));
            }
            chatLines.Add(line);
            if (chatLines.Count > ChatLineLimit)
                chatLines.RemoveAt(0);
            _chat.ShowLines([.. chatLines]);
        }
        catch (Exception error)
        {
            Log.Warn("chat line dropped: " + error.Message);
        }
    }

    /// <summary>The delete button names its price in gems, or none when the match gives none.</summary>
    private void ShowDeletePrice() => _chat.DeleteLabel = OP.TryGetValue("DM", out var price)
        ? string.Format(CultureInfo.InvariantCulture, ChatTexts.DeleteButton, price)
        : ChatTexts.DeleteButtonNoPrice;

    /// <summary>The jump button shows while the list is scrolled away from the latest line.</summary>
    public void changeScrollbarValue(float value) =>
        _chat.ShowJump(value > 0.001f && value <= 1 && chatLines.Count > 0);

    private ChatPictureCache? _pictureCache;
    private Node _pictureViewer = null!;
    private PictureView _pictureLarge = null!;

    /// <summary>Chat pictures of this board, fetched with the match layer's client.</summary>
    public ChatPictureCache Pictures => _pictureCache ??= new ChatPictureCache(() => layer?.Host?.client);

    /// <summary>The address the picture viewer shows; null while closed.</summary>
    public string? ViewedPicture => _pictureViewer.ActiveSelf ? _pictureLarge.Address : null;

    public bool ViewedPictureLoaded => _pictureViewer.ActiveSelf && _pictureLarge.HasPicture;

    /// <summary>A picture line's address, from the sender's user name and this match; null for a text line.</summary>
    private string? PictureAddress(PlayerInfo? sender, string text) =>
        ChatPictureNames.IsPictureName(text)
            ? ChatPictureNames.Address(storage?.RemoteSettings, sender?.UN, matchID, text)?.AbsoluteUri
            : null;

    public void ShowPicture(string address)
    {
        _pictureLarge.Cache = Pictures;
        _pictureLarge.Address = address;
        _pictureViewer.SetActive(true);
    }

    private Node PictureViewerNode()
    {
        Button close;
        var node = new Node("PictureViewer")
        {
            Rect = Rect.Stretch,
            Active = false,
            Behaviours = [new Image { Color = new Color(0, 0, 0, 200) }, close = new Button { PressScale = 1 }],
            Children = [new Node("Picture") { Rect = Rect.Box(800, 800), Behaviours = [_pictureLarge = new PictureView()] }],
        };
        close.Click += () => _pictureViewer.SetActive(false);
        return _pictureViewer = node;
    }

    private PlayerInfo? SeatInfo(int seat) => seat >= 0 && seat < players.Length ? playersInfo.GetValueOrDefault(players[seat]) : null;

    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max];

    /// <summary>
    /// Refreshes the seats' block, gift and coin buttons, the chat button and bar, the microphone and the overlays
    /// of blocked players and spectators; a spectator of a match without chat leaves.
    /// </summary>
    public void changeBlock()
    {
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var s = seat;
            Guard(() => RefreshSeatTools(s));
        }
        Guard(() =>
        {
            if (host is { } h)
                h.block = blocks.ElementAtOrDefault(myPlayerNumber) != 0 && IsPlayer;
        });
        var blocked = host?.block == true;
        Guard(() =>
        {
            _chat.Open.SetActive(!blocked);
            host?.ShowChatBar(chat && !blocked);
            if (blocked)
                Voice.DissonanceSetup.Instance?.Mute(true);
        });
        var h2 = host;
        if (h2 is null)
            return;
        if (IsPlayer)
        {
            h2.viewer = false;
            if (blocked)
                h2.setBlock(true, false, ChatTexts.BlockedOverlay, 0);
            else
                h2.setBlock(false, false, "", 0);
            h2.block = blocked;
            return;
        }
        h2.viewer = true;
        if (!chat)
        {
            h2.destroyAllMatch(false, false, false, true);
            return;
        }
        h2.setBlock(true, false, LudoTexts.Spectator, 0.1f);
        h2.ShowChatBar(false);
        EventGuard.Run(() => Voice.DissonanceSetup.Instance?.Mute(true), "muting a spectator");
        _chat.Open.SetActive(false);
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            _tools[seat].ShowGift(seat < players.Length);
    }

    private void RefreshSeatTools(int seat)
    {
        var inPlay = seat < players.Length;
        var tools = inPlay && chat && admin.Length > 0;
        var label = !tools ? null
            : PlayersID[seat] == admin ? ChatTexts.AdminSeat
            : blocks.ElementAtOrDefault(seat) == 1 ? ChatTexts.BlockedSeat : ChatTexts.ChatSeat;
        _tools[seat].Show(tools, label, gift: tools && !(IsPlayer && seat == myPlayerNumber), coin: tools && IsPlayer && seat == myPlayerNumber);
        _chat.ShowDelete(chat && admin.Length > 0 && admin == myID);
        _chat.Log.SetActive(chat);
    }

    /// <summary>Only the admin blocks, and never the admin's own seat; the server checks the same.</summary>
    public void blockUserClick(int i)
    {
        if (PlayersID.ElementAtOrDefault(i) == admin)
            notify?.setNotify(ChatTexts.GameAdmin, ToastSeconds, NotifyColor.White, false);
        else if (myID == admin && admin.Length > 0)
            layer?.Send(Code.Block, i);
        else
            notify?.setNotify(ChatTexts.OnlyAdminBlocks, ToastSeconds, NotifyColor.White, false);
    }

    /// <summary>The admin pays the "DM" price in gems; the server charges it and checks the admin again.</summary>
    public void deleteMessageClicked()
    {
        if (myID != admin || admin.Length == 0)
        {
            notify?.setNotify(ChatTexts.OnlyAdminDeletes, ToastSeconds, NotifyColor.White, false);
            return;
        }
        var price = OP.GetValueOrDefault("DM");
        if (storage is { } s && !s.isGem(price, ChatTexts.DeleteMessages, false))
            return;
        notify?.Loading(true, true);
        layer?.Send(Code.GameOption, new Dictionary<string, string> { ["DM"] = "." });
    }

    /// <summary>Old lines of a match joined late, as the server kept them ("seat", "text").</summary>
    private void ShowOldChat(string[][]? old)
    {
        if (!chat || old is null)
            return;
        foreach (var entry in old)
            if (entry.Length >= 2 && int.TryParse(entry[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seat) && seat >= 0)
                setChatPanel(seat, entry[1]);
    }
}
