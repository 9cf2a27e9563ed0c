/*
 * Drives the match screen through ChatMatch, which supplies the board, its host, its storage and
 * the harness that steps frames. Tests deliver server messages built by Roll and Move or inline
 * LudoState values, step time forward, and then read the UI tree, the board's fields or the
 * recorded messages and events. A delivered message needs at least one frame before its effect
 * shows, so deliveries are followed by a step or a wait. The last test repeats the main layout in
 * a real window and saves pictures.
 */
using System.Numerics;
using System.Text.Json;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine.Audio;
using Tasino.Engine.Widgets;
using Tasino.Platform.Device;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Ludo;

/// <summary>The match screen as a player meets it: its layout, its exit, its sounds and its end.</summary>
[Collection(AppStatics.Name)]
public sealed class LudoMatchScreenTests
{
    private const string Board = ChatMatch.BoardPath;

    /// <summary>
    /// The server's answer to a roll by seat 0, whose piece 0 stands on step 5 and is the one
    /// movable piece. CurrentPlayer and PlayerDied are -1 because a roll moves and captures
    /// nothing.
    /// </summary>
    private static string Roll(int dice) => LudoPayloadJson.Write(new LudoState
    {
        PlayerTurn = 0, Dice = dice, DeadLine = 20, WhichPlayer = [1, 0, 0, 0], LastDice = [dice, 6, 6, 6],
        PlayerPosition = [5, .. new int[15]], MainPosition = [5, .. new int[15]], CurrentPlayer = -1, PlayerDied = -1,
    });

    [Fact]
    public void Under_the_board_the_re_roll_pill_the_seat_cards_the_tag_line_the_microphone_and_the_chat_field_lie_apart_and_every_text_fits()
    {
        using var m = new ChatMatch("u0", chat: true, hostBottom: 220);
        var ui = m.Ui;
        // The chat body is itself JSON, hence the escaped quotes around the text.
        ui.Step("a line in the chat list", () => m.Deliver(Code.Chat, "\"سلام همگی\"", "u1"));
        ui.Step("the own roll", () =>
        {
            // The press comes before the answer, as in a real turn; the re-roll window opens from
            // the answer to the player's own roll.
            m.Board.DiceRoll();
            m.Deliver(Code.Dice1, Roll(3), null);
        });
        ui.Until("the re-roll window opens", () => ui.Find(Board + "ReRoll").ActiveSelf, maxSeconds: 2);
        ui.Step("the microphone shows and a line is typed", () =>
        {
            m.Host.ShowMicrophone(true);
            ui.Find("GameScript/ChatPanel/Input").GetBehaviour<InputField>()!.Text = "سلام، بازی خوبی بود";
        });

        // The check comes last because the pill, the microphone and the typed line must be on
        // screen together for an overlap or a clipped text to be found.
        ui.CheckLayout(Board + "ReRoll", Board + "Seat1/Panel", Board + "Seat3/Panel", Board + "Seat1/Die", Board + "Seat3/Die",
            Board + "GameType", Board + "ChatOpen", Board + "ChatLog", "GameScript/Microphone", "GameScript/ChatPanel/Input",
            "GameScript/ChatPanel/Send", "GameScript/ChatPanel/Picture", "GameScript/ChatPanel/Counter");
    }

    /// <summary>
    /// The state after a move: positions holds the steps of the sixteen pieces with the mover
    /// already on its target, which CurrentPlayerMove repeats. PlayerDied stays -1, so a capture is
    /// expressed just by the victim's step being 0 in positions. With delay set, the message also
    /// carries a roll the other seats have not yet seen.
    /// </summary>
    private static string Move(int[] positions, int mover, int dice, bool delay = false) => LudoPayloadJson.Write(new LudoState
    {
        PlayerTurn = LudoRulesSeat(mover), Dice = dice, DeadLine = 20, PlayerPosition = positions, MainPosition = new int[16],
        CurrentPlayer = mover, CurrentPlayerMove = [positions[mover]], PlayerDied = -1, delay = delay, LastDice = [dice, dice, dice, dice],
    });

    /// <summary>
    /// Derives the seat on turn from the moving piece, so a caller cannot pass a mismatched pair;
    /// piece 0 gives seat 0.
    /// </summary>
    private static int LudoRulesSeat(int piece) => Tasino.Ludo.LudoRules.SeatOf(piece);

    /// <summary>
    /// Pieces that are not named stay on step 0, their base. Pieces((0, 14)) therefore also sends
    /// piece 4 home if an earlier state had it on the ring.
    /// </summary>
    private static int[] Pieces(params (int Piece, int Step)[] placed)
    {
        var steps = new int[16];
        foreach (var (piece, step) in placed)
            steps[piece] = step;
        return steps;
    }

    [Fact]
    public void The_leave_button_asks_first_and_only_the_confirmation_leaves_the_running_game()
    {
        using var m = new ChatMatch("u0", chat: true);
        var ui = m.Ui;
        ui.Step("press the leave button", () => ui.Click("GameScript/Close"));
        Assert.True(m.Board.ExitConfirmShown);
        // The view must be unchanged after the first press and after No; a leave button that left
        // at once would fail here.
        Assert.Same(m.Board, m.Host.CurrentView);

        ui.Step("think again", () => ui.Click(Board + "confirmScreen/Card/No"));
        Assert.False(m.Board.ExitConfirmShown);
        Assert.Same(m.Board, m.Host.CurrentView);

        ui.Step("press the leave button again", () => ui.Click("GameScript/Close"));
        ui.Step("confirm", () => ui.Click(Board + "confirmScreen/Card/Yes"));
        // Leaving takes some frames after Yes, so the test polls for the view to be gone instead
        // of checking at once.
        ui.Until("the match is left", () => m.Host.CurrentView is null, maxSeconds: 5);
        Assert.Contains(LudoTexts.LeaveIsLoss, m.Notify.Toasts.Select(t => t.Text));
    }

    [Fact]
    public void Another_seat_sees_a_roll_made_in_the_re_roll_window_spin_and_rest_before_the_piece_walks()
    {
        // The viewer is u2, not the mover, so the roll has to be shown to it before the walk.
        using var m = new ChatMatch("u2", chat: true);
        var ui = m.Ui;
        ui.Step("seat 0 moves with the roll the others did not see", () => m.Deliver(Code.Move, Move(Pieces((0, 1)), mover: 0, dice: 6, delay: true), null));
        // The move is already known, yet seat 0's die is spinning and piece 0 is still at base.
        Assert.Equal((0, 0), (m.Board.rolling, m.Board.PlayerPosition[0]));

        ui.StepSeconds(0.35);
        // After 0.35 seconds the spin is over (rolling is -1) and face 6 rests on the die, but the
        // piece has not started. The next half second covers that rest and the single step out of
        // base.
        Assert.Equal((-1, 6, 0), (m.Board.rolling, m.Board.shownFace[0], m.Board.PlayerPosition[0]));

        ui.StepSeconds(0.5);
        Assert.Equal(1, m.Board.PlayerPosition[0]);
    }

    [Fact]
    public void A_captured_piece_stays_where_it_was_taken_until_its_capturer_arrives_then_runs_home()
    {
        using var m = new ChatMatch("u0", chat: true);
        var ui = m.Ui;
        ui.Step("two pieces on the ring", () => m.Deliver(Code.Move, Move(Pieces((0, 10), (4, 38)), mover: 0, dice: 6), null));
        // Both pieces must stand still first; otherwise the rectangle taken below would be a point
        // on a walk and not the victim's cell.
        ui.Until("they rest", () => !m.Board.PiecesMoving, maxSeconds: 10);
        var victim = ui.Find(Board + "Board/Piece4");
        var taken = victim.Rect;

        // Piece 0 goes from 10 to 14 with a 4, and piece 4 is missing from the list, so its new
        // step is 0.
        ui.Step("red takes blue", () => m.Deliver(Code.Move, Move(Pieces((0, 14)), mover: 0, dice: 4), null));
        ui.StepSeconds(0.3);
        Assert.Equal(taken, victim.Rect);
        // The walking scale proves that the capturer is still on its way at 0.3 seconds, so the
        // unchanged victim above is waiting and has not merely been checked too late.
        Assert.Equal(new Vector2(LudoScript.WalkScale), ui.Find(Board + "Board/Piece0").Scale);

        // Two waits split the order: first the victim leaves its cell, then the movement of both
        // pieces ends.
        ui.Until("the capturer arrives and the victim runs", () => victim.Rect != taken, maxSeconds: 3);
        ui.Until("the victim is home", () => !m.Board.PiecesMoving, maxSeconds: 10);
    }

    [Fact]
    public void Leaving_the_base_takes_a_third_of_a_second()
    {
        using var m = new ChatMatch("u0", chat: true);
        var ui = m.Ui;
        ui.Step("a six brings red out", () => m.Deliver(Code.Move, Move(Pieces((0, 1)), mover: 0, dice: 6), null));
        // Counts the frames until nothing moves. The cap of 100 ends the loop if a walk never
        // finishes, so the test fails on the range below instead of hanging.
        var frames = 0;
        for (; m.Board.PiecesMoving && frames < 100; frames++)
            ui.Step();
        // the walk itself, and the frame the move is read in
        Assert.InRange(frames * Tasino.Engine.Testing.ScreenHarness.FrameSeconds, 0.3f, 0.41f);
    }

    /// <summary>
    /// Stands in for the sound device and keeps what was loaded and played. Load returns the byte
    /// array itself as the handle, so a played sound can be matched by reference to its place in
    /// Loaded, even though the test registers the same sample for each name.
    /// </summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public List<object> Played { get; } = [];
        public List<object> Loaded { get; } = [];
        public bool Available => true;
        public object? Load(byte[] wav)
        {
            Loaded.Add(wav);
            return wav;
        }
        public void Play(object sound, float volume) => Played.Add(sound);
        public void Stop(object sound) { }
        /// <summary>
        /// Reporting nothing as still playing keeps an earlier sound from influencing a later one.
        /// </summary>
        public bool IsPlaying(object sound) => false;
        public void Dispose() { }
    }

    [Theory]
    [InlineData(false, new[] { "dice", "move", "click" })]
    [InlineData(true, new string[0])]
    public void The_dice_the_steps_and_the_buttons_sound_unless_the_sound_switch_is_off(bool off, string[] heard)
    {
        var backend = new RecordingAudio();
        var audio = new AudioManager(backend);
        // The order matters: position i here must be the i-th sound loaded, because the final
        // check turns a handle back into its name by index. The explosion is not expected in
        // either row, so playing it would fail the comparison.
        string[] sounds = ["dice", "move", "click", "explosion"];
        foreach (var name in sounds)
            audio.Register(name, [0.5f]);
        // Current is static and outlives the test, so the old manager is put back in the finally
        // block even when an assertion fails.
        var before = AudioManager.Current;
        AudioManager.Current = audio;
        try
        {
            using var m = new ChatMatch("u0", chat: true);
            // The switch is set before the first sound could play.
            m.Board.soundBlock = off;
            m.Board.DiceRoll();
            m.Deliver(Code.Move, Move(Pieces((0, 1)), mover: 0, dice: 6), null);
            // The move is read on a later frame, so its sound needs these steps before the exit
            // button adds the click; the expected list is in playing order.
            m.Ui.Steps(2);
            m.Board.ExitMethod();
            Assert.Equal(heard, backend.Played.Select(p => sounds[backend.Loaded.IndexOf(p)]));
        }
        finally
        {
            AudioManager.Current = before;
        }
    }

    /// <summary>
    /// The ids are those of the four seated players, with u0, the local player of the test, as the
    /// winner.
    /// </summary>
    private const string WinnerOfSeat0 = """
        {"W":["u0"],"L":["u1","u2","u3"],"O":[],"S":{"W":30,"L":5},"P":["u0","u1","u2","u3"],
         "PI":{"u0":{"ID":"u0","DN":"علی"},"u1":{"ID":"u1","DN":"سارا"},"u2":{"ID":"u2","DN":"رضا"},"u3":{"ID":"u3","DN":"مینا"}},
         "RS":[0,0,0,0],"T":[-1,-1,-1,-1],"LS":[40,6,6,6]}
        """;

    [Fact]
    public void The_win_vibrates_half_a_second_stops_the_clock_reports_the_game_and_shows_the_winners_own_piece_and_face()
    {
        using var m = new ChatMatch("u0", chat: true);
        var ui = m.Ui;
        // Collects the vibration lengths; 500 is the half second looked for below.
        var vibrations = new List<int>();
        ((DesktopDevice)m.Storage.Device!).Vibrated += vibrations.Add;
        // One recorder serves as both analytics services, so an event is found whichever of the
        // two it went to.
        var events = new NullAnalytics();
        m.Storage.Analytics = new AnalyticsSender(m.Storage, events, events);
        // The first number of seat 0's pair is the face, which the winner card must later show as
        // PieceFaces[2].
        ui.Step("seat 0 wears face 2", () => m.Deliver(Code.Online, LudoPayloadJson.Write(new LudoState { ludoNut = [[2, double.MaxValue], [0, 0], [0, 0], [0, 0]], PlayerPosition = new int[16] }), null));

        ui.Step("the winner", () => m.Deliver(Code.Winner, WinnerOfSeat0, null));
        // Read right after the winner arrives and compared once the panel is up; a clock that kept
        // running in between could show another time.
        var clock = m.Board.gameTimeText;
        ui.Until("the winner panel", () => m.Board.WinPanel.IsUp, maxSeconds: 5);

        Assert.Equal(clock, m.Board.gameTimeText);
        Assert.Contains(500, vibrations);
        Assert.Contains("EndLudoGame", events.Events);
        Assert.Contains("WinLudo", events.Events);
        var face = ui.Find(Board + "WinCanvas/Panel/Card/winnerFace");
        // The card draws the piece of the winning seat 0, and of the two animations checked below
        // the one numbered 0 is active.
        Assert.Equal(0, face.GetBehaviour<LudoPieceArt>()!.Seat);
        Assert.Equal(LudoTexts.PieceFaces[2], ui.TextAt(Board + "WinCanvas/Panel/Card/winnerFace/winnerFaceEmoji"));
        Assert.True(ui.Find(Board + "WinCanvas/Panel/Card/WinAnim0").ActiveSelf);
        Assert.False(ui.Find(Board + "WinCanvas/Panel/Card/WinAnim1").ActiveSelf);
    }

    /// <summary>
    /// Records the texts sent to the message panel; the other screens are left empty as the test
    /// does not look at them.
    /// </summary>
    private sealed class MessagePanel : IGuardScreens
    {
        public List<string> Shown { get; } = [];
        public void editProfile() { }
        public void setBorder(int section) { }
        public void setHelp(int topic, int page) { }
        public void setMessagePanel(string text) => Shown.Add(text);
    }

    [Fact]
    public void A_score_label_opens_the_score_note_of_a_header_only_refresh_and_the_chat_list_offers_its_newest_line_when_scrolled_away()
    {
        using var m = new ChatMatch("u0", chat: true);
        var ui = m.Ui;
        var panel = new MessagePanel();
        m.Storage.Screens = panel;
        // This state has no piece positions, so the note text must be taken over even from a
        // message that carries no board.
        ui.Step("a refresh without the pieces", () => m.Deliver(Code.Online, LudoPayloadJson.Write(new LudoState { gsi = "امتیاز یعنی خانه‌های رفته" }), null));
        ui.Step("press a score", () => ui.Click(Board + "Seat1/Panel/Score"));
        Assert.Equal(["امتیاز یعنی خانه‌های رفته"], panel.Shown);

        // Six lines make the list longer than its view, so that there is something to scroll away
        // from.
        for (var line = 0; line < 6; line++)
            m.Deliver(Code.Chat, JsonSerializer.Serialize("پیام " + line), "u1");
        ui.Steps(2);
        // At the newest line the jump button stays hidden. Scrolling to the top shows it, and
        // pressing it returns to the end and hides it again.
        Assert.False(ui.Find(Board + "ChatLog/Latest").ActiveSelf);
        ui.Step("scroll to the oldest line", () => ui.Find(Board + "ChatLog/Rows").GetBehaviour<ListView<LudoScript.ChatLine>>()!.Scroll.ScrollTo(Vector2.Zero));
        Assert.True(ui.Find(Board + "ChatLog/Latest").ActiveSelf);
        ui.Step("jump to the newest", () => ui.Click(Board + "ChatLog/Latest"));
        Assert.False(ui.Find(Board + "ChatLog/Latest").ActiveSelf);
    }

    [Fact]
    public void The_admins_delete_button_names_its_price_in_gems()
    {
        using var m = new ChatMatch("u0", chat: true, admin: "u0");
        Assert.Equal("🧹 حذف پیام‌های قبلی   💎5", m.Ui.TextAt(Board + "ChatPanel/DeleteMessages/Text"));
        // The delete button sits in the phrases panel, which has to be open before it can be
        // clicked.
        m.Ui.Step("open the phrases", () => m.Ui.Click(Board + "ChatOpen"));
        m.Ui.Step("delete", () => m.Ui.Click(Board + "ChatPanel/DeleteMessages"));
        Assert.Single(m.Sent(Code.GameOption));
    }

    /// <summary>
    /// The first number of help is the count of free rounds, the second the re-roll price and the
    /// third the bomb price. With help 3, 20, 40, 50, round 2 is within the three free rounds, so
    /// both are free. Round 5 is past them, and there a price of 0 makes that one help free while
    /// the other stays priced.
    /// </summary>
    [Theory]
    [InlineData("the free rounds", new[] { 3, 20, 40, 50 }, 2, true, true)]
    [InlineData("after them, priced", new[] { 3, 20, 40, 50 }, 5, false, false)]
    [InlineData("after them, a re-roll priced below 1", new[] { 3, 0, 40, 50 }, 5, true, false)]
    [InlineData("after them, a bomb priced below 1", new[] { 3, 20, 0, 50 }, 5, false, true)]
    public void Re_roll_and_bomb_are_free_in_the_free_rounds_or_below_a_price_of_1(string row, int[] help, int round, bool reRollFree, bool bombFree)
    {
        using var m = new ChatMatch("u0", chat: true);
        m.Deliver(Code.Online, LudoPayloadJson.Write(new LudoState { help = help, turn = round, PlayerPosition = new int[16] }), null);
        m.Ui.Steps(1);
        // Compared as a pair so that a failure can carry the row's name.
        Assert.True((reRollFree, bombFree) == (m.Board.ReRollFree, m.Board.BombFree), row);
    }

    [Fact]
    public void No_hearts_left_hides_them_a_count_above_four_leaves_them_and_the_seated_players_join_the_player_cache()
    {
        using var m = new ChatMatch("u0", chat: true);
        m.Deliver(Code.Online, LudoPayloadJson.Write(new LudoState { Lights = [0, 5, 2, 4], PlayerPosition = new int[16] }), null);
        m.Ui.Steps(1);
        // A count of 0 is stored as -1 and gives an empty text. A count of 5 is stored as it came
        // but still draws four hearts.
        Assert.Equal([-1, 5, 2, 4], m.Board.Lights);
        Assert.Equal(["", "♥♥♥♥", "♥♥", "♥♥♥♥"], Enumerable.Range(0, 4).Select(seat => m.Ui.TextAt($"{Board}Seat{seat}/Panel/Hearts")));
        Assert.All(ChatMatch.Players, id => Assert.Equal("بازیکن " + id, m.Storage.allPlayerInfo[id].DN));
    }

    [Fact]
    public void A_paid_re_roll_is_reported()
    {
        using var m = new ChatMatch("u0", chat: true);
        var events = new NullAnalytics();
        m.Storage.Analytics = new AnalyticsSender(m.Storage, events, events);
        m.Ui.Step("the own roll", () =>
        {
            m.Board.DiceRoll();
            m.Deliver(Code.Dice1, Roll(3), null);
        });
        m.Ui.Until("the re-roll window opens", () => m.Ui.Find(Board + "ReRoll").ActiveSelf, maxSeconds: 2);
        m.Ui.Step("re-roll", () => m.Ui.Click(Board + "ReRoll"));
        // The whole list is compared, so the plain roll before it must not have been reported, and
        // the re-roll must be reported once.
        Assert.Equal(["DiceAgain"], events.Events);
    }

    [Fact]
    public void A_heart_reset_is_reported_to_the_second_service_through_its_gate_once()
    {
        using var m = new ChatMatch("u0", chat: true);
        // Two separate recorders, since the point is which service gets the event.
        var (first, second) = (new NullAnalytics(), new NullAnalytics());
        m.Storage.Analytics = new AnalyticsSender(m.Storage, first, second);
        // Seat 0 has no hearts left in this state, which sets up the press on the reset button.
        m.Ui.Step("no hearts left", () => m.Deliver(Code.Online, LudoPayloadJson.Write(new LudoState { Lights = [0, 4, 4, 4], PlayerPosition = new int[16] }), null));
        m.Ui.Step("reset the hearts", () => m.Ui.Click(Board + "ResetHearts"));
        Assert.Single(m.Sent(Code.ResetLight));
        Assert.Equal(["ResetLight"], second.Events);
        Assert.Empty(first.Events);
    }

    [WindowFact]
    public void The_match_with_its_re_roll_pill_chat_and_microphone_and_the_exit_confirmation_are_drawn_in_the_window()
    {
        var match = WindowShots.PathOf("ludo-match-chat.png");
        var exit = WindowShots.PathOf("ludo-exit-confirm.png");
        WindowShots.Run("match screen test", window =>
        {
            using var m = new ChatMatch("u0", chat: true, hostBottom: 220);
            m.Deliver(Code.Chat, "\"سلام همگی\"", "u1");
            m.Board.DiceRoll();
            m.Deliver(Code.Dice1, Roll(3), null);
            // The picture has to wait for the pill, which appears some time after the roll's
            // answer.
            m.Ui.Until("the re-roll window opens", () => m.Ui.Find(Board + "ReRoll").ActiveSelf, maxSeconds: 2);
            m.Host.ShowMicrophone(true);
            Assert.True(m.Ui.SaveScreenshot(window, match));
            m.Ui.Step("press the leave button", () => m.Ui.Click("GameScript/Close"));
            Assert.True(m.Ui.SaveScreenshot(window, exit));
        });
        // A coarse check that both files hold a real picture; the layout itself is checked without
        // a window in the first test.
        Assert.True(new FileInfo(match).Length > 10_000);
        Assert.True(new FileInfo(exit).Length > 10_000);
    }
}
