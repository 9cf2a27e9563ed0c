using System.Collections;
using System.Globalization;
using Tasino.App.Backend;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Text;
using Tasino.Engine.Widgets;
using Tasino.Ludo;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;
using Tasino.App.Widgets;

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
    private const float ChatRowHeight = 54;
    private const float ChatLogHeight = 116;
    private static readonly string[] TabKeys = [ChatTexts.TabGeneral, ChatTexts.TabBanter, ChatTexts.TabEmoji];
    private static readonly Color TabChosen = new(102, 102, 102);
    private static readonly Color TabOther = new(191, 191, 191);

    /// <summary>One line of the chat list: a seat's (or the server's, seat -1) text or picture.</summary>
    public sealed record ChatLine(int Seat, string Text, bool Own, Color Color, int MaxSize, string? PictureAddress)
    {
        public bool Server => Seat < 0;
    }

    public readonly List<ChatLine> chatLines = [];
    /// <summary>The phrases the open tab shows, in order.</summary>
    public List<string> shownPhrases { get; private set; } = [];
    public int chatTab { get; private set; } = -1;

    private Node _chatPanel = null!;
    private Node _chatOpen = null!;
    private readonly Image[] _tabImages = new Image[3];
    private ListView<string> _phraseList = null!;
    private Node _chatLog = null!;
    private ListView<ChatLine> _chatRows = null!;
    private Node _jumpButton = null!;
    private Node _deleteButton = null!;
    private Label _deleteText = null!;
    private readonly Node[] playerChatBox = new Node[LudoRules.SeatCount];
    private readonly Label[] playerChatText = new Label[LudoRules.SeatCount];
    private readonly Node[] userBlock = new Node[LudoRules.SeatCount];
    private readonly Label[] userBlockText = new Label[LudoRules.SeatCount];
    private readonly Node[] userGift = new Node[LudoRules.SeatCount];
    private readonly Node[] gameCoin = new Node[LudoRules.SeatCount];
    private readonly Label[] gameCoinText = new Label[LudoRules.SeatCount];

    /// <summary>The chat list is showing (a match with chat), else the bubbles carry the chat.</summary>
    public bool ChatListShown => _chatLog.ActiveSelf;

    public bool ChatPanelShown => _chatPanel.ActiveSelf;

    /// <summary>What seat s's speech bubble shows now; empty when hidden.</summary>
    public string BubbleText(int seat) => playerChatBox[seat].ActiveSelf ? playerChatText[seat].Text : "";

    public string BlockLabel(int seat) => userBlock[seat].ActiveSelf ? userBlockText[seat].Text : "";

    private IEnumerable<Node> ChatNodes()
    {
        Button open, close, jump, delete;
        var tabs = new Node("Tabs") { Rect = Rect.FromEnd(30, 20, 1020, 100) };
        for (var t = 0; t < TabKeys.Length; t++)
        {
            var tab = t;
            Button button;
            tabs.AddChild(new Node("Tab" + t)
            {
                Rect = Rect.FromStart(t * 340, 0, 320, 100),
                Behaviours = [_tabImages[t] = new Image { Color = TabOther, CornerRadius = 30 }, button = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = TabKeys[t], FontSize = 40, Color = Color.White, Bold = true }] }],
            });
            button.Click += () => StartRoutine(nameof(publicChat0), PublicChat(tab));
        }
        List<Node> nodes =
        [
            _chatLog = new Node("ChatLog")
            {
                Rect = Rect.FromEnd(30, ActionsTop, 300, ChatLogHeight),
                Active = false,
                Behaviours = [new Image { Color = new Color(0, 0, 0, 90), CornerRadius = 20 }],
                Children =
                [
                    new Node("Rows") { Rect = Rect.Inset(8), Behaviours = [_chatRows = new ListView<ChatLine>(ChatRow) { RowHeight = ChatRowHeight, Spacing = 4 }] },
                    _jumpButton = new Node("Latest")
                    {
                        Rect = Rect.FromEnd(4, 62, 50, 50),
                        Active = false,
                        Behaviours = [new Image { Color = Palette.Accent, CornerRadius = 25 }, jump = new Button()],
                        Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.JumpToLatest, FontSize = 28 }] }],
                    },
                ],
            },
            _chatOpen = new Node("ChatOpen")
            {
                Rect = Rect.FromStart(116, PillTop, PillHeight, PillHeight),
                Behaviours = [new Image { Color = Palette.Accent, CornerRadius = PillHeight / 2 }, open = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.ChatIcon, FontSize = 40, MinFontSize = 24 }] }],
            },
        ];
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            nodes.AddRange(SeatChatNodes(seat));
        nodes.Add(_chatPanel = new Node("ChatPanel")
        {
            Rect = Rect.FromEnd(0, 960, 1080, 680),
            Active = false,
            Behaviours = [new Image { Color = new Color(30, 22, 52, 240), CornerRadius = 40 }],
            Children =
            [
                tabs,
                new Node("Phrases") { Rect = Rect.Inset(30, 140, 30, 130), Behaviours = [_phraseList = new ListView<string>(PhraseRow) { RowHeight = 96, Spacing = 10 }] },
                // the admin's tool, beside the phrases the admin would otherwise send
                _deleteButton = new Node("DeleteMessages")
                {
                    Rect = Rect.Box(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(640, 90)).Offset(0, -20),
                    Active = false,
                    Behaviours = [new Image { Color = new Color(230, 70, 90), CornerRadius = 45 }, delete = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Inset(20, 6, 20, 6), Behaviours = [_deleteText = new Label { Text = ChatTexts.DeleteButtonNoPrice, FontSize = 36, MinFontSize = 20, Wrap = false }] }],
                },
                new Node("Close")
                {
                    Rect = Rect.FromEnd(20, -50, 80, 80),
                    Behaviours = [new Image { Color = new Color(230, 70, 90), CornerRadius = 40 }, close = new Button()],
                    Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = ChatTexts.Close, FontSize = 36 }] }],
                },
            ],
        });
        open.Click += () =>
        {
            _chatPanel.SetActive(true);
            StartRoutine(nameof(publicChat0), PublicChat(0));
        };
        close.Click += () => _chatPanel.SetActive(false);
        jump.Click += ScrollToLatest;
        delete.Click += deleteMessageClicked;
        return nodes;
    }

    private IEnumerable<Node> SeatChatNodes(int seat)
    {
        var top = seat is 0 or 2;
        var left = seat is 0 or 3;
        var (panelX, panelY) = (LudoSeatView.PanelAt(seat).X, LudoSeatView.PanelAt(seat).Y);
        var bubbleY = top ? panelY + LudoSeatView.PanelHeight + 6 : panelY - 96;
        // the tools sit between the panel and the board, where the bubbles would (a match with tools has no bubbles)
        var toolY = top ? panelY + LudoSeatView.PanelHeight + 8 : panelY - 48;
        var blockX = left ? panelX + 10 : panelX + LudoSeatView.PanelWidth - 100;
        var giftX = left ? panelX + 110 : panelX + LudoSeatView.PanelWidth - 200;
        Button block, gift, coin;
        var i = seat;
        Node[] nodes =
        [
            playerChatBox[seat] = new Node("Bubble" + seat)
            {
                Rect = Rect.FromEnd(panelX, bubbleY, LudoSeatView.PanelWidth, 90),
                Active = false,
                Behaviours = [new Image { Color = Color.White, CornerRadius = 30, BorderColor = LudoColors.Seat[seat], BorderThickness = 5 }],
                Children = [new Node("Text") { Rect = Rect.Inset(16, 4, 16, 4), Behaviours = [playerChatText[seat] = new Label { FontSize = 38, Color = new Color(30, 30, 40), Wrap = false }] }],
            },
            userBlock[seat] = new Node("Block" + seat)
            {
                Rect = Rect.FromEnd(blockX, toolY, 90, 44),
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 20 }, block = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [userBlockText[seat] = new Label { FontSize = 30 }] }],
            },
            userGift[seat] = new Node("Gift" + seat)
            {
                Rect = Rect.FromEnd(giftX, toolY, 90, 44),
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 20 }, gift = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [new Label { Text = LudoTexts.Gift, FontSize = 30 }] }],
            },
            gameCoin[seat] = new Node("Coin" + seat)
            {
                Rect = Rect.FromEnd(giftX, toolY, 90, 44),
                Active = false,
                Behaviours = [new Image { Color = new Color(255, 255, 255, 40), CornerRadius = 20 }, coin = new Button()],
                Children = [new Node("Text") { Rect = Rect.Stretch, Behaviours = [gameCoinText[seat] = new Label { FontSize = 24, Wrap = false }] }],
            },
        ];
        block.Click += () => blockUserClick(i);
        gift.Click += () => sendGiftClick(i);
        coin.Click += () => gameCoinClick(i);
        return nodes;
    }

    private ListRow<string> PhraseRow()
    {
        Label text;
        Button button;
        var phrase = "";
        var node = new Node("Phrase")
        {
            Behaviours = [new Image { Color = new Color(255, 255, 255, 30), CornerRadius = 30 }, button = new Button()],
            Children = [new Node("Text") { Rect = Rect.Inset(20, 0, 20, 0), Behaviours = [text = new Label { FontSize = 42, Wrap = false }] }],
        };
        button.Click += () => sendReadyChat(phrase);
        return new ListRow<string>(node, p =>
        {
            phrase = p;
            text.Text = p;
            text.FontSize = chatTab == 2 ? 56 : 42;
        });
    }

    private ListRow<ChatLine> ChatRow()
    {
        Image back;
        Label text;
        Button open;
        ChatLine? shown = null;
        PictureView thumb;
        Node thumbNode;
        var node = new Node("Line")
        {
            Behaviours = [back = new Image { CornerRadius = 14 }],
            Children =
            [
                new Node("Text") { Rect = Rect.Inset(12, 0, 12, 0), Behaviours = [text = new Label { FontSize = 26, Wrap = false }] },
                thumbNode = new Node("Picture")
                {
                    Rect = Rect.FromEnd(4, 2, 50, 50),
                    Active = false,
                    Behaviours = [thumb = new PictureView(), open = new Button()],
                },
            ],
        };
        open.Click += () =>
        {
            if (shown?.PictureAddress is { } address)
                ShowPicture(address);
        };
        return new ListRow<ChatLine>(node, line =>
        {
            shown = line;
            back.Color = line.Server ? new Color(0, 0, 0, 120) : line.Color;
            text.Align = line.Own ? TextAlign.Right : TextAlign.Left;
            var body = line.PictureAddress is null ? line.Text : ChatTexts.PictureIcon;
            text.Text = line.Server ? body : SeatName(SeatInfo(line.Seat)) + ": " + body;
            thumbNode.SetActive(line.PictureAddress is not null);
            thumb.Cache = Pictures;
            thumb.Address = line.PictureAddress;
        });
    }

    /// <summary>Tab n: its phrases from the server's lists, the list back at the top. A missing tab shows nothing.</summary>
    public IEnumerator PublicChat(int tab)
    {
        for (var t = 0; t < _tabImages.Length; t++)
            _tabImages[t].Color = t == tab ? TabChosen : TabOther;
        chatTab = tab;
        clearChatPanel();
        if (!chats.TryGetValue(TabKeys[tab], out var phrases))
            yield break;
        foreach (var phrase in phrases)
            AddChatBox(phrase, tab == 2);
        _phraseList.SetItems([.. shownPhrases]);
        yield return new WaitForSeconds(0.1f);
        _phraseList.Content.Position = _phraseList.Content.Position with { Y = 0 };
    }

    public void publicChat0() => StartRoutine(nameof(publicChat0), PublicChat(0));

    public void publicChat1() => StartRoutine(nameof(publicChat0), PublicChat(1));

    public void publicChat2() => StartRoutine(nameof(publicChat0), PublicChat(2));

    public void clearChatPanel()
    {
        shownPhrases = [];
        _phraseList.SetItems(shownPhrases);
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
                _chatPanel.SetActive(false);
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
        playerChatBox[seat].SetActive(true);
        playerChatText[seat].Text = text;
        yield return new WaitForSeconds(BubbleSeconds);
        playerChatBox[seat].SetActive(false);
        playerChatText[seat].Text = "";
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
            _chatRows.SetItems([.. chatLines]);
            ScrollToLatest();
        }
        catch (Exception error)
        {
            Log.Warn("chat line dropped: " + error.Message);
        }
    }

    // the rows' height less the list's own (the log less its 8-unit inset on each side)
    private float LatestScroll() => Math.Max(0, chatLines.Count * (ChatRowHeight + 4) - 4 - (ChatLogHeight - 16));

    /// <summary>The chat list at its newest line (its scroll value 0).</summary>
    private void ScrollToLatest()
    {
        _chatRows.Content.Position = _chatRows.Content.Position with { Y = -LatestScroll() };
        changeScrollbarValue(0);
    }

    /// <summary>The delete button names its price in gems, or none when the match gives none.</summary>
    private void ShowDeletePrice() => _deleteText.Text = OP.TryGetValue("DM", out var price)
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, ChatTexts.DeleteButton, price)
        : ChatTexts.DeleteButtonNoPrice;

    /// <summary>The jump button shows while the list is scrolled away from the latest line.</summary>
    public void changeScrollbarValue(float value) =>
        _jumpButton.SetActive(value > 0.001f && value <= 1 && chatLines.Count > 0);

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
            _chatOpen.SetActive(!blocked);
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
        _chatOpen.SetActive(false);
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            userGift[seat].SetActive(seat < players.Length);
            gameCoin[seat].SetActive(false);
        }
    }

    private void RefreshSeatTools(int seat)
    {
        var inPlay = seat < players.Length;
        var tools = inPlay && chat && admin.Length > 0;
        userBlock[seat].SetActive(tools);
        userGift[seat].SetActive(tools && !(IsPlayer && seat == myPlayerNumber));
        gameCoin[seat].SetActive(tools && IsPlayer && seat == myPlayerNumber);
        gameCoinText[seat].Text = string.Format(CultureInfo.InvariantCulture, LudoTexts.Coins, gameCoins.ElementAtOrDefault(seat));
        if (tools)
            userBlockText[seat].Text = PlayersID[seat] == admin ? ChatTexts.AdminSeat
                : blocks.ElementAtOrDefault(seat) == 1 ? ChatTexts.BlockedSeat : ChatTexts.ChatSeat;
        _deleteButton.SetActive(chat && admin.Length > 0 && admin == myID);
        _chatLog.SetActive(chat);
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
