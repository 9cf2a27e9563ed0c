/*
 * Plays a four-player Ludo match over a fake socket and checks chat, blocking, pictures, voice,
 * coin gifts and timers. ChatMatch wires session, storage, voice engine, match layer and host
 * together, and its constructor ends by giving the host a first state, which creates the board.
 * From then on a test clicks through the harness or calls the host and board, reads what went out
 * with Sent, and plays the server's part with Deliver. A chat line sent by a click therefore shows
 * once the test delivers it back.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.Backend;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Testing;
using Tasino.Platform.Backend;
using Tasino.Platform.Device;
using Tasino.Platform.Voice;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;
using Tasino.App.Voice;

namespace Tasino.App.Tests.Ludo;

/// <summary>A Ludo match on a fake socket: the host, its board, the match layer, the state object and the voice set-up.</summary>
internal sealed class ChatMatch : IDisposable
{
    public const string MatchId = "match";
    public const string PicturePrefix = "http://127.0.0.1:7350/pictures/";
    public static readonly string[] Players = ["u0", "u1", "u2", "u3"];
    /// <summary>
    /// The order of the groups counts: the board's tabs follow it, so the emoji group, third here,
    /// is behind Tab2.
    /// </summary>
    public static readonly Dictionary<string, string[]> Phrases = new()
    {
        ["عمومی"] = ["سلام", "بازی خوبی بود"],
        ["لاتی"] = ["حالا می‌بینی"],
        ["ایموجی"] = ["😀", "🎲"],
    };

    public ScreenHarness Ui { get; } = new();
    public FakeSessionHost Session { get; } = new();
    public FakeMatchSocket Socket { get; } = new();
    public RecordingNotify Notify { get; } = new();
    public MemoryPrefs Prefs { get; } = new();
    public StandInVoiceEngine Voice { get; } = new();
    public MultiplayerManager Layer { get; }
    public GameScript Host { get; }
    public GameStorage Storage { get; }
    /// <summary>
    /// Read from the host at each use, because a later state can put a new board in place; the cast
    /// holds once the constructor has delivered the first state.
    /// </summary>
    public LudoScript Board => (LudoScript)Host.CurrentView!;

    public ChatMatch(string me, bool chat, string admin = "", bool vip = false, BackendClient? client = null, float hostBottom = 0)
    {
        Session.socket = Socket;
        Session.client = client;
        Session.session = BackendSession.Restore(TestTokens.Auth(DateTime.UtcNow.AddHours(1), me), "refresh");
        Session.Account = new ApiAccount { User = new ApiUser { Id = me, Username = "user_" + me } };
        Storage = new GameStorage
        {
            myPlayerInfo = new PlayerInfo(me, "user_" + me, "", "", "", 0, 0, "", "", ""),
            isMobile = true,
            VIP = vip,
            myGem = 10,
            storeData = new StoreData { otherIDs = new() { ["roomPic"] = 2 } },
            Device = new DesktopDevice(Prefs),
        };
        // The array is read by position, so the empty strings hold places: .jpg sits at index 6
        // and the picture prefix at 8.
        Storage.systemDataDic["messages"] = JsonSerializer.Serialize(new { FTP = new[] { "", "", "", "", "", "", ".jpg", "", PicturePrefix } });
        Storage.Publish();
        Ui.Root.AddChild(new Tasino.Engine.Node("Voice") { Behaviours = [new DissonanceSetup { Engine = Voice }] });
        Layer = new MultiplayerManager { Host = Session, Notify = Notify };
        Ui.Root.AddChild(new Tasino.Engine.Node("Layer") { Behaviours = [Layer] });
        // The layer is given a match as if it had joined one, with the same id that Deliver puts
        // on its frames.
        Layer.match = FakeMatchSocket.MatchOf(MatchId);
        Layer.matchId = MatchId;
        Layer.newSocket();
        // Host and test share one Storage, Device and Prefs, so a test that changes the microphone
        // permission on the device changes it for the host too.
        Host = new GameScript { MatchLayer = Layer, Notify = Notify, Device = Storage.Device, Storage = Storage, Prefs = Prefs };
        var hostNode = Host.CreateNode();
        // the home scene leaves its bottom bar below the host
        if (hostBottom > 0)
            hostNode.Rect = Tasino.Engine.Rect.Inset(0, 0, 0, hostBottom);
        Ui.Root.AddChild(hostNode);
        Ui.Steps(1);
        Host.ReceivedState(Message(Code.State, LudoPayloadJson.Write(new LudoHostState
        {
            Status = LudoHostState.StatusLudo,
            State = State(admin),
            MatchId = MatchId,
            Chat = chat,
        }), sender: null));
        // The board exists from the state above on, so its Prefs cannot be set earlier.
        Board.Prefs = Prefs;
        Ui.Steps(2);
    }

    /// <summary>
    /// Indexes in block are seats, and 1 means blocked; without the argument nobody is. Tests rely
    /// on gcp, 100 coins for 2 gems, and on GameTime, so changing either changes the texts they
    /// expect.
    /// </summary>
    public static string State(string admin, int[]? block = null) => LudoPayloadJson.Write(new LudoState
    {
        PlayerTurn = 0,
        players = Players,
        playersInfo = Players.ToDictionary(p => p, p => JsonSerializer.SerializeToElement(new { ID = p, UN = "user_" + p, DN = "بازیکن " + p, A = "", M = "{}" })),
        help = [2, 20, 40, 50],
        chats = Phrases,
        admin = admin,
        block = block ?? [0, 0, 0, 0],
        OP = new() { ["DM"] = 5 },
        gcp = [100, 2],
        GameTime = 3725,
    });

    /// <summary>
    /// A null sender stands for the server and leaves session and user name null too; "u2" becomes
    /// session "s-u2" and user "user_u2".
    /// </summary>
    public static MultiplayerMessage Message(Code code, string json, string? sender) =>
        new(code, sender, sender is null ? null : "s-" + sender, sender is null ? null : "user_" + sender, Encoding.UTF8.GetBytes(json));

    /// <summary>A frame of the socket, through the match layer to every handler of its opcode.</summary>
    public void Deliver(Code code, string json, string? sender) =>
        Socket.Deliver(new MatchState(MatchId, (long)code, Encoding.UTF8.GetBytes(json),
            sender is null ? null : new UserPresence { UserId = sender, SessionId = "s-" + sender, Username = "user_" + sender }));

    /// <summary>
    /// The query runs anew at each enumeration, so a later call or loop sees frames sent since; a
    /// frame without content keeps a null text.
    /// </summary>
    public IEnumerable<(long OpCode, string? Text)> Sent(Code code) =>
        Socket.Sent.Where(s => s.OpCode == (long)code).Select(s => (s.OpCode, s.State is null ? null : Encoding.UTF8.GetString(s.State)));

    public const string BoardPath = "GameScript/Match/LudoBoard/";

    /// <summary>
    /// Disposes the harness alone; a client passed to the constructor stays with the caller.
    /// </summary>
    public void Dispose() => Ui.Dispose();
}

[Collection(AppStatics.Name)]
public sealed class LudoChatTests
{
    [Fact]
    public void The_coin_panel_buys_for_the_own_account_or_names_the_other_player_and_cancelling_sends_nothing()
    {
        using var m = new ChatMatch("u2", chat: true, admin: "u0");
        var ui = m.Ui;
        m.Board.sendGiftClick(2);
        // Seat 2 is the own one, so the offer speaks of the own account; both numbers come from
        // gcp.
        Assert.Equal(("شما در حال خرید <color=red>100</color> سکه درون بازی برای حساب خود هستید.", "پرداخت   💎2"), m.Board.GiftTexts);

        m.Board.sendGiftClick(1);
        Assert.Equal("شما در حال خرید <color=red>100</color> سکه درون بازی برای <u=true>بازیکن u1</u> هستید.", m.Board.GiftTexts.Offer);
        ui.Step("confirm", () => ui.Click(ChatMatch.BoardPath + "GiftPanel/Card/Buy"));
        Assert.Equal("1", Assert.Single(m.Sent(Code.GameGift)).Text);
        Assert.False(m.Board.GiftPanelShown);

        m.Board.sendGiftClick(3);
        ui.Step("cancel", () => ui.Click(ChatMatch.BoardPath + "GiftPanel/Card/Cancel"));
        Assert.False(m.Board.GiftPanelShown);
        // Sent counts from the start of the match, so one entry still means that cancelling added
        // none.
        Assert.Single(m.Sent(Code.GameGift));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_phrase_shows_as_a_chat_line_with_chat_and_as_a_bubble_without(bool chat)
    {
        using var m = new ChatMatch("u2", chat);
        var ui = m.Ui;
        ui.Step("open the phrases", () => ui.Click(ChatMatch.BoardPath + "ChatOpen"));
        Assert.Equal(["سلام", "بازی خوبی بود"], m.Board.shownPhrases);
        ui.Step("the emoji tab", () => ui.Click(ChatMatch.BoardPath + "ChatPanel/Tabs/Tab2"));
        Assert.Equal(["😀", "🎲"], m.Board.shownPhrases);
        ui.Steps(2);
        ui.Step("tap a phrase", () => ui.Click(ChatMatch.BoardPath + "ChatPanel/Phrases/Content/Phrase"));
        // The serializer may write an emoji as escapes, so the text is decoded before it is
        // compared.
        Assert.Equal("😀", JsonSerializer.Deserialize<string>(Assert.Single(m.Sent(Code.Chat)).Text!));

        // The test echoes the line as the server would; the own id as sender is what makes Own
        // true below.
        m.Deliver(Code.Chat, "\"😀\"", "u2");

        Assert.False(m.Board.ChatPanelShown); // the own line came back
        Assert.Equal(chat, m.Board.ChatListShown);
        if (chat)
        {
            var line = Assert.Single(m.Board.chatLines);
            Assert.Equal((2, "😀", true), (line.Seat, line.Text, line.Own));
            Assert.Equal("", m.Board.BubbleText(2));
        }
        else
        {
            Assert.Empty(m.Board.chatLines);
            Assert.Equal("😀", m.Board.BubbleText(2));
            // With chat off the line lives in the bubble alone and goes after BubbleSeconds; the
            // extra 0.1 steps past the limit.
            ui.StepSeconds(LudoScript.BubbleSeconds + 0.1);
            Assert.Equal("", m.Board.BubbleText(2));
        }
    }

    [Fact]
    public void Only_seats_and_the_server_speak_and_the_bot_names_its_seat()
    {
        using var m = new ChatMatch("u2", chat: false);
        // This id is not among the players, so the line is dropped; the null sender that follows
        // is the server, whose line is listed even with chat off.
        m.Deliver(Code.Chat, "\"من تماشاگرم\"", "watcher");
        Assert.Empty(m.Board.chatLines); // never an official line
        m.Deliver(Code.Chat, "\"بازی شروع شد\"", null);
        var server = Assert.Single(m.Board.chatLines);
        Assert.True(server.Server);

        // A bot line is text, comma, seat number. The two that follow, one without a seat and one
        // with x in its place, change no bubble.
        m.Deliver(Code.ChatBot, "\"دمت گرم,1\"", null);
        Assert.Equal("دمت گرم", m.Board.BubbleText(1));
        m.Deliver(Code.ChatBot, "\"بدون صندلی\"", null);
        m.Deliver(Code.ChatBot, "\"سلام,x\"", null);
        Assert.Equal(["", "دمت گرم", "", ""], Enumerable.Range(0, 4).Select(m.Board.BubbleText));

        // a second line of the same seat replaces the text; the first one's end still closes the bubble
        m.Ui.StepSeconds(1);
        m.Deliver(Code.ChatBot, "\"دوباره,1\"", null);
        Assert.Equal("دوباره", m.Board.BubbleText(1));
        // This makes 3.1 seconds since the seat's first line but 2.1 since its second.
        m.Ui.StepSeconds(2.1);
        Assert.Equal("", m.Board.BubbleText(1));
    }

    [Theory]
    [InlineData("u0", true)]
    [InlineData("u1", false)]
    public void Block_and_delete_go_out_for_the_admin_only(string me, bool isAdmin)
    {
        using var m = new ChatMatch(me, chat: true, admin: "u0");
        // The labels depend on the seat and not on who looks: the admin and the plain player see
        // the same four.
        Assert.Equal([ChatTexts.AdminSeat, ChatTexts.ChatSeat, ChatTexts.ChatSeat, ChatTexts.ChatSeat], Enumerable.Range(0, 4).Select(m.Board.BlockLabel));

        m.Ui.Step("block seat 2", () => m.Ui.Click(ChatMatch.BoardPath + "Block2"));
        m.Ui.Step("block the admin's seat", () => m.Ui.Click(ChatMatch.BoardPath + "Block0"));
        m.Board.deleteMessageClicked();

        var toasts = m.Notify.Toasts.Select(t => t.Text).ToList();
        if (isAdmin)
        {
            Assert.Equal("2", Assert.Single(m.Sent(Code.Block)).Text);
            Assert.Equal("{\"DM\":\".\"}", Assert.Single(m.Sent(Code.GameOption)).Text);
            Assert.Equal([ChatTexts.GameAdmin], toasts);
        }
        else
        {
            Assert.Empty(m.Sent(Code.Block));
            Assert.Empty(m.Sent(Code.GameOption));
            // The admin's seat is ruled out before the player's role is looked at, so a plain
            // player too gets GameAdmin for seat 0.
            Assert.Equal([ChatTexts.OnlyAdminBlocks, ChatTexts.GameAdmin, ChatTexts.OnlyAdminDeletes], toasts);
        }
    }

    [Fact]
    public void A_blocked_player_loses_the_chat_until_the_admin_lifts_it()
    {
        using var m = new ChatMatch("u1", chat: true, admin: "u0");
        Assert.True(m.Host.ChatBarShown);

        // The block arrives as part of a whole board state. Index 1 is u1, the player of this
        // test, so the host hides the chat bar and shows its block notice.
        m.Deliver(Code.Online, ChatMatch.State("u0", block: [0, 1, 0, 0]), null);
        Assert.True(m.Host.block);
        Assert.False(m.Host.ChatBarShown);
        Assert.False(m.Ui.Find(ChatMatch.BoardPath + "ChatOpen").ActiveSelf);
        Assert.Equal(ChatTexts.BlockedSeat, m.Board.BlockLabel(1));
        Assert.Equal(ChatTexts.BlockedOverlay, m.Ui.TextAt("GameScript/Block/Text"));

        // State without a block argument writes four zeros, which lifts the block.
        m.Deliver(Code.Online, ChatMatch.State("u0"), null);
        Assert.False(m.Host.block);
        Assert.True(m.Host.ChatBarShown);
        Assert.False(m.Ui.Find("GameScript/Block").ActiveSelf);

        // coming back into the match while blocked: the new board keeps the bar hidden
        m.Host.ReceivedState(ChatMatch.Message(Code.State, LudoPayloadJson.Write(new LudoHostState
        {
            Status = LudoHostState.StatusLudo, State = ChatMatch.State("u0", block: [0, 1, 0, 0]), MatchId = ChatMatch.MatchId, Chat = true,
        }), sender: null));
        Assert.True(m.Host.block);
        Assert.False(m.Host.ChatBarShown);
    }

    [Fact]
    public void A_picture_goes_from_the_chooser_through_the_upload_into_the_chat_list()
    {
        using var folder = new TempFolder();
        // Twice as wide as high, so that the crop can be told from mere scaling: 600 by 300 must
        // become 300 by 300.
        File.WriteAllBytes(Path.Combine(folder.Path, "beach.png"), Png(600, 300));
        byte[]? uploaded = null;
        var http = new StubHttp((request, body) =>
        {
            if (request.Method == HttpMethod.Post && request.RequestUri!.AbsolutePath == "/v2/chat/picture/" + ChatMatch.MatchId)
            {
                // The callback returns a plain response and not a task, so the body is read by
                // blocking; it is kept to be served again below.
                uploaded = request.Content!.ReadAsByteArrayAsync().GetAwaiter().GetResult();
                return StubHttp.Json("{\"name\":\"77.jpg\",\"price\":2,\"currency\":\"gem\"}");
            }
            // The address joins prefix, user name, match id and the name from the upload's answer,
            // and it is found only after an upload.
            if (request.RequestUri!.AbsoluteUri == ChatMatch.PicturePrefix + "user_u2_" + ChatMatch.MatchId + "_77.jpg" && uploaded is not null)
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(uploaded) };
            return new HttpResponseMessage(HttpStatusCode.NotFound);
        });
        using var client = new BackendClient("http", "127.0.0.1", 7350, "key", http);
        // Declared last and so disposed first: the match goes before the client it uses and the
        // folder it reads.
        using var m = new ChatMatch("u2", chat: true, client: client);
        m.Host.PictureFolder = folder.Path;
        var ui = m.Ui;

        Assert.Equal("2 💎", ui.TextAt("GameScript/ChatPanel/Picture/Price"));
        ui.Step("the picture button", () => ui.Click("GameScript/ChatPanel/Picture"));
        ui.Steps(2);
        ui.Step("pick the file", () => ui.Click("GameScript/PictureChooser/Card/Files/Content/File"));
        // The upload runs as a task, so the test steps until the chat line goes out. That line
        // carries the bare name from the answer; the board rebuilds the full address from the
        // sender's user name and the match.
        ui.Until("the line naming the upload", () => m.Sent(Code.Chat).Any());

        Assert.Equal("\"77.jpg\"", m.Sent(Code.Chat).Single().Text);
        using (var sent = SKBitmap.Decode(uploaded))
            Assert.Equal((300, 300), (sent.Width, sent.Height)); // the centred square, under 400 pixels

        m.Deliver(Code.Chat, "\"77.jpg\"", "u2");
        var line = Assert.Single(m.Board.chatLines);
        Assert.Equal(ChatMatch.PicturePrefix + "user_u2_match_77.jpg", line.PictureAddress);
        ui.Steps(2);
        ui.Step("open the picture", () => ui.Click(ChatMatch.BoardPath + "ChatLog/Rows/Content/Line/Picture"));
        ui.Until("the picture shows", () => m.Board.ViewedPictureLoaded);
    }

    [Fact]
    public void Push_to_talk_raises_the_speaking_notice_and_releasing_clears_it()
    {
        using var m = new ChatMatch("u2", chat: true, vip: true);
        m.Voice.StartClient();
        var announced = new List<string[]>();
        // The list is copied at each call, so a later change to it cannot alter what was recorded.
        m.Host.playerSpeakingList += list => announced.Add([.. list]);

        m.Host.MicrophoneOn();
        Assert.True(m.Host.SpeakingNoticeShown);
        Assert.Equal(["u2"], announced.Last());
        Assert.Equal(GameScriptTint.Green, m.Host.MicrophoneTint);
        m.Host.MicrophoneOff();
        Assert.False(m.Host.SpeakingNoticeShown);
        Assert.Empty(announced.Last());

        m.Host.MicrophoneOn();
        m.Host.MicrophoneOff();
        Assert.Single(m.Sent(Code.RoomOption)); // one speaking notice per 15 seconds
        m.Ui.StepSeconds(GameScript.SpeakingNoticeSeconds + 0.1);
        m.Host.MicrophoneOn();
        Assert.Equal(2, m.Sent(Code.RoomOption).Count());
        Assert.Equal(m.Board.VoiceRequestsSent, m.Sent(Code.VoiceRequest).Count()); // only the voice check's
    }

    [Fact]
    public void The_speaker_switch_gives_up_talking_and_push_to_talk_needs_the_microphone_permission()
    {
        using var m = new ChatMatch("u2", chat: true, vip: true);
        m.Voice.StartClient();
        m.Host.microphone = true;
        m.Host.speakerButton();
        // The board's own voice check sends the same code, so its count is the base and the switch
        // adds one.
        Assert.Equal(m.Board.VoiceRequestsSent + 1, m.Sent(Code.VoiceRequest).Count());
        Assert.False(m.Host.MicrophoneShown);
        Assert.Equal(ChatTexts.SpeakersOff, m.Notify.Toasts.Last().Text);

        m.Host.MicrophoneOn();
        Assert.Equal(ChatTexts.NeedSpeaker, m.Notify.Toasts.Last().Text);
        Assert.False(m.Host.SpeakingNoticeShown);

        m.Storage.Device!.SetMicrophonePermitted(false);
        // The speakers go back on first; with them off the press would stop at NeedSpeaker and not
        // reach the permission.
        m.Host.speakerButton();
        m.Host.MicrophoneOn();
        Assert.Equal(LudoTexts.MicrophoneText, m.Notify.Toasts.Last().Text);
        Assert.True(m.Host.PermissionPanelShown);
        m.Ui.Step("allow the microphone", () => m.Ui.Click("GameScript/Permission/Card/Allow/Switch"));
        Assert.True(m.Storage.Device.MicrophonePermitted);
        m.Host.MicrophoneOn();
        Assert.True(m.Host.SpeakingNoticeShown);
    }

    [Fact]
    public void The_clock_runs_from_the_states_game_time()
    {
        using var m = new ChatMatch("u2", chat: true);
        // 3725 is 1 hour, 2 minutes and 5 seconds, written seconds first. The constructor's last
        // two steps, 0.1 seconds, do not move it yet; with 1.05 more a full second has passed.
        Assert.Equal("05 : 02 : 01", m.Board.gameTimeText);
        m.Ui.StepSeconds(1.05);
        Assert.Equal("06 : 02 : 01", m.Board.gameTimeText);
    }

    [Fact]
    public void An_expired_skin_still_shown_asks_the_server_to_check_the_assets()
    {
        using var m = new ChatMatch("u2", chat: true);
        var now = m.Storage.ServerNow();
        // The setting entry names the chosen skins, and the ludo entry gives their end in
        // milliseconds. Background 2 has a minute left, while die 1 ended a millisecond ago.
        m.Storage.userData = UserData.FromJson(JsonSerializer.Serialize(new
        {
            setting = new { ludo = new { back = "2", dice = "1", nut = "0" } },
            ludo = new { back = new Dictionary<string, double> { ["2"] = now + 60_000 }, dice = new Dictionary<string, double> { ["1"] = now - 1 } },
        }));
        m.Board.changeAsset(false);
        Assert.Equal(2, m.Board.ShownBackground);
        m.Board.changeAsset(true);
        Assert.Empty(m.Sent(Code.CheckAsset)); // the expired die counts as 0, as the match shows

        // Seat 2 now shows die 1 in the match while the expired die counts as 0; this mismatch is
        // what sends the request.
        m.Board.DiceImage[2] = 1;
        m.Board.changeAsset(true);
        Assert.Single(m.Sent(Code.CheckAsset));
    }

    /// <summary>
    /// Hours appear from 3600 on: 754 is 12 minutes and 34 seconds and gives two parts, 3725 gives
    /// three.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(754, "34 : 12")]
    [InlineData(3599, "59 : 59")]
    [InlineData(3725, "05 : 02 : 01")]
    public void The_game_clock_reads_largest_unit_first_right_to_left(long seconds, string shown) =>
        Assert.Equal(shown, LudoScript.GameClock(seconds));

    [Fact]
    public void A_bomb_at_zero_explodes_for_one_second_and_a_vip_without_voice_asks_for_it()
    {
        using var m = new ChatMatch("u2", chat: true, vip: true);
        // This test does not start the voice client, so the board asks at once and again after
        // VoiceCheckSeconds.
        Assert.Single(m.Sent(Code.VoiceRequest));
        m.Ui.StepSeconds(LudoScript.VoiceCheckSeconds + 0.05);
        Assert.Equal(2, m.Sent(Code.VoiceRequest).Count());

        // Seat 1's bomb stands at 0 on position 14, which sets off its explosion; the other seats
        // have 10 left and -2 as position.
        m.Deliver(Code.PlayerTurn, LudoPayloadJson.Write(new LudoState { PlayerTurn = 1, players = ChatMatch.Players, Bombs = [10, 0, 10, 10], BombPosition = [-2, 14, -2, -2] }), null);
        Assert.True(m.Board.ExplosionShown(1));
        m.Ui.StepSeconds(LudoScript.ExplosionSeconds + 0.1);
        Assert.False(m.Board.ExplosionShown(1));
        Assert.Equal(-1, m.Board.BombExplosionState);
    }

    [WindowFact]
    public void The_chat_of_a_match_is_drawn_in_the_window()
    {
        var path = WindowShots.PathOf("ludo-chat.png");
        WindowShots.Run("chat test", window =>
        {
            using var m = new ChatMatch("u2", chat: true, admin: "u0", vip: true);
            // Seat 0, the own seat and the bot for seat 3 speak in turn; the checks below look for
            // the last two lines.
            m.Deliver(Code.Chat, "\"سلام به همگی\"", "u0");
            m.Deliver(Code.Chat, "\"بازی خوبی بود\"", "u2");
            m.Deliver(Code.ChatBot, "\"دمت گرم,3\"", null);
            m.Host.ShowMicrophone(true);
            m.Ui.Steps(4);
            var chat = m.Ui.Shoot(window, path);
            // the log under the board shows the newest lines
            WindowLooks.Inked(chat, m.Ui.FindText("بازی خوبی بود"));
            WindowLooks.Inked(chat, m.Ui.FindText("دمت گرم"));
        });
    }

    /// <summary>
    /// Makes a one-colour picture. ToArray copies the bytes out before the bitmap and the encoded
    /// data are disposed.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(40, 120, 200));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static class GameScriptTint
    {
        public static readonly Tasino.Engine.Color Green = new(0, 255, 0);
    }

    /// <summary>
    /// A new folder for one test; Dispose removes it together with the files put in it, hence the
    /// recursive delete.
    /// </summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tasino-pictures-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
