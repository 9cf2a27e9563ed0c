/*
 * Checks the Ludo board, the host that shows it and the voice set-up by feeding them states and
 * messages and reading their public members. MidGameState writes one fixed match as JSON, and
 * Board hands it to a new LudoScript under a harness's root. Time moves as a test calls Steps,
 * twenty steps to a second. The voice tests need no screen and call DissonanceSetup directly,
 * while the last test draws the board and a lobby in a window and checks the shots.
 */
using System.Text.Json;
using Raylib_cs;
using Tasino.App.Ludo;
using Tasino.App.Rooms;
using Tasino.App.State;
using Tasino.App.Tests.Shell;
using Tasino.App.Tests.WordGame;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Engine.Testing;
using Tasino.Ludo;
using Tasino.Platform.Voice;
using Tasino.Protocol.Realtime;
using Tasino.App.Voice;

namespace Tasino.App.Tests.Ludo;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class and LudoChatTests,
/// which is in the same one, cannot overlap.
/// </summary>
[Collection(AppStatics.Name)]
public sealed class LudoBoardTests
{
    /// <summary>A four-player board in mid-game: pieces at base, on the ring, in the stretches and home.</summary>
    public static string MidGameState() => LudoPayloadJson.Write(new LudoState
    {
        PlayerTurn = 2,
        PlayerPosition = [0, 5, 20, 53, 0, 0, 12, 50, 1, 0, 30, 0, 0, 44, 0, 51],
        MainPosition = [0, 5, 20, 84, 0, 0, 36, 86, 13, 0, 42, 0, 0, 32, 0, 97],
        Lights = [4, 3, 4, 2],
        DeadLine = 14,
        LastDice = [3, 6, 2, 5],
        players = ["u0", "u1", "u2", "u3"],
        playersInfo = new() { ["u0"] = Info("u0", "علی"), ["u1"] = Info("u1", "سارا"), ["u2"] = Info("u2", "رضا"), ["u3"] = Info("u3", "مینا") },
        help = [2, 20, 40, 50],
        turn = 3,
        gameScore = [78, 62, 31, 95],
        onlines = [1, 1, 1, 0],
        gLable = new() { ["R"] = 1, ["SH"] = 1, ["V"] = 1, ["GR"] = 500 },
        ludoDice = [[1, 9e15], [0, 0], [2, 9e15], [3, 1]],
    });

    private static JsonElement Info(string id, string name) =>
        JsonSerializer.SerializeToElement(new { ID = id, UN = "user_" + id, DN = name, A = "", M = "{}" });

    /// <summary>
    /// Builds the board as the player me sees it. The id goes into the storage before ludoInit,
    /// which finds the own seat by it: "u2", third in players, sits at seat 2.
    /// </summary>
    private static LudoScript Board(ScreenHarness ui, string me)
    {
        var board = new LudoScript { Storage = new GameStorage { myPlayerInfo = new PlayerInfo(me, "user_" + me, "", "", "", 0, 0, "", "", "") } };
        ui.Root.AddChild(board.CreateNode());
        // The state's figures agree with each other. From 1 to 48, a main position is the piece's
        // position plus its seat's offset (0, 24, 12, 36), wrapped at 48: seat 3's 44 gives 80 -
        // 48 = 32. Beyond 48 it is 31 + position + 5 × seat, so seat 3's 51 gives 97. A score is
        // the sum of the seat's four positions, such as 0 + 5 + 20 + 53 = 78.
        board.ludoInit(MidGameState(), "match", chat: true);
        return board;
    }

    [Fact]
    public void Every_colour_path_is_generated_from_its_start_and_lies_on_the_layout()
    {
        var layout = LudoLayout.Default;
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
        {
            var path = LudoLayout.Path(seat);
            // A path holds positions 1 to HomeStep, so index i is position i + 1, and a piece
            // still at base, position 0, is not on it.
            Assert.Equal(LudoRules.HomeStep, path.Count);
            Assert.Equal(LudoRules.StartCell(seat), path[0]);
            Assert.Equal(LudoRules.HomeCell(seat), path[^1]);
            // each step moves one square of the grid (the turn into the stretch included)
            for (var i = 1; i < path.Count; i++)
                Assert.True((layout.Centre(path[i]) - layout.Centre(path[i - 1])).Length() <= 1.01f, $"seat {seat} step {i}");
        }
        Assert.Equal(48 + 20 + 16, layout.Cells.Count);
    }

    [Fact]
    public void The_board_takes_the_own_seat_the_skins_and_the_game_type_line_from_the_state()
    {
        using var ui = new ScreenHarness();
        var board = Board(ui, "u2");
        ui.Steps(2);

        Assert.Equal((2, 1, true), (board.myPlayerNumber, board.myTeamNumber, board.isLocal));
        // The pairs in ludoDice are a skin and the time it ends: seat 3's skin 3 ended at 1 and so
        // shows as 0, while 9e15 lies far ahead and keeps skins 1 and 2.
        Assert.Equal([1, 0, 2, 0], board.DiceImage);
        Assert.Equal(LudoTexts.Ludo + LudoTexts.Solo + LudoTexts.PublicRoom + LudoTexts.WithSpectators + " 🔸 جایزه 500🪙", board.gameTypeText);
        Assert.InRange(board.timeLeft, 12, 12.5f);
    }

    [Fact]
    public void Silence_of_twenty_seconds_flags_the_connection_lost_until_a_message_arrives()
    {
        using var ui = new ScreenHarness();
        var board = Board(ui, "u2");
        var lost = new List<string>();
        board.ConnectionLost = lost.Add;

        ui.Steps(19 * 20);
        Assert.Empty(lost);
        // The message has neither content nor sender; its arrival alone restarts the count, so 38
        // seconds pass in all without a report.
        board.Receive(new Tasino.Platform.Backend.MatchState("match", 17, null, null));
        ui.Steps(19 * 20);
        Assert.Empty(lost);
        ui.Steps(2 * 20);
        // Distinct allows the report to repeat while the silence lasts, by now 21 seconds.
        Assert.Equal(LudoScript.DisconnectReason, Assert.Single(lost.Distinct()));
        // A finished match stops the reports, although the silence goes on for two more seconds.
        board.endMatch = true;
        var count = lost.Count;
        ui.Steps(40);
        Assert.Equal(count, lost.Count);
    }

    [Fact]
    public void Leaving_tears_the_board_down_even_when_the_server_leave_fails()
    {
        using var ui = new ScreenHarness();
        // The leave fails through its task, as with a broken socket, so the clean-up has to go on
        // after the error.
        var host = new GameScript { LeaveOverride = () => Task.FromException(new IOException("socket gone")) };
        ui.Root.AddChild(host.CreateNode());
        ui.Steps(1);
        var message = new Tasino.App.Backend.MultiplayerMessage(Tasino.App.Backend.MultiplayerManager.Code.State, null, null, null,
            System.Text.Encoding.UTF8.GetBytes(LudoPayloadJson.Write(new LudoHostState { Status = LudoHostState.StatusLudo, State = MidGameState(), MatchId = "m", Chat = true })));
        host.ReceivedState(message);
        Assert.IsType<LudoScript>(host.CurrentView);
        Assert.True(host.IsShown);

        var leave = host.DestroyAllMatchAsync(update: false, hide: true);
        ui.Until("the clean-up", () => leave.IsCompleted, maxSeconds: 5);

        Assert.Null(host.CurrentView);
        Assert.Empty(host.matchContainer!.Children);
        Assert.False(host.IsShown);
    }

    [Theory]
    [InlineData("[1, 2, 4, 5, 0, 1, 0.5]", VoiceFrameSize.Small, VoiceQuality.High, NoiseSuppression.VeryHigh, EchoRouting.LoudSpeakerphone, false, true, 0.5f)]
    [InlineData("[7]", VoiceFrameSize.Large, VoiceQuality.Low, NoiseSuppression.Moderate, EchoRouting.Speakerphone, true, false, 0.8f)]
    [InlineData("[2, 1, 2, 4, 0]", VoiceFrameSize.Medium, VoiceQuality.Medium, NoiseSuppression.Moderate, EchoRouting.Speakerphone, false, false, 0.8f)]
    public void Voice_tuning_reads_each_position_with_its_default(string voice, VoiceFrameSize frame, VoiceQuality quality,
        NoiseSuppression noise, EchoRouting echo, bool comfort, bool fec, float duck)
    {
        var setup = new DissonanceSetup();
        // VOICE is a JSON text inside the JSON. With "[7]" the first position gives Large and the
        // six absent ones take their defaults, from Low to 0.8.
        setup.setVoiceConfig(JsonSerializer.Serialize(new { VOICE = voice }));
        Assert.Equal(new VoiceSettings(frame, quality, noise, echo, comfort, fec, duck), setup.Engine.Settings);
    }

    [Fact]
    public void Voice_rooms_join_pause_resume_and_close_and_speaking_follows_the_microphone()
    {
        var engine = new StandInVoiceEngine();
        var setup = new DissonanceSetup { Engine = engine };
        var speaking = new List<(string, bool)>();
        engine.Speaking += (who, on) => speaking.Add((who, on));
        setup.setLocalID("me");
        setup.Mute(true);

        setup.setRoom("match-1", 1);
        setup.setRoom("match-1", 1);
        Assert.Equal(["match-1"], engine.ListenedRooms);
        setup.Mute(false);
        setup.pauseRoom();
        Assert.Empty(engine.ListenedRooms);
        // Pausing leaves the room but keeps its name for resumeRoom; closeRoom clears it, and
        // resuming then throws.
        Assert.Equal("match-1", setup.roomName);
        setup.resumeRoom();
        Assert.Equal(["match-1"], engine.SpeakingRooms);
        setup.closeRoom();
        Assert.Null(setup.roomName);
        Assert.Throws<InvalidOperationException>(setup.resumeRoom);
        // The four events come from unmuting, pausing, resuming and closing; joining while muted
        // raises none.
        Assert.Equal([("me", true), ("me", false), ("me", true), ("me", false)], speaking);
        // Text that is no JSON ends in the default settings instead of an exception.
        setup.setVoiceConfig("not json");
        Assert.Equal(new VoiceSettings(), engine.Settings);
    }

    [WindowFact]
    public void The_board_is_drawn_in_the_window()
    {
        var path = Path.Combine(WordGameWindowTests.ShotFolder, "ludo-board.png");
        var lobbyPath = Path.Combine(WordGameWindowTests.ShotFolder, "ludo-lobby.png");
        Directory.CreateDirectory(WordGameWindowTests.ShotFolder);
        WindowShots.Run("board test", window =>
        {
            using var ui = new ScreenHarness();
            var board = Board(ui, "u2");
            ui.Steps(10);
            board.WhichPlayer = [1, 0, 1, 0];
            board.movablePlayers();
            ui.Steps(4);
            var drawn = ui.Shoot(window, path);
            WindowLooks.RingCellsShow(drawn, ui.Find("LudoBoard/Board"));
            // Pieces are numbered 0 to 15, four to a seat, so seat * 4 is the first piece of a
            // seat.
            for (var seat = 0; seat < 4; seat++)
                WindowLooks.PieceShowsItsSeat(drawn, ui.Find("LudoBoard/Board/Piece" + seat * 4), seat);
            board.Bombs = [10, 10, 10, 10];
            board.safeHomeButton(30);
            ui.Steps(2);
            var keys = ui.Shoot(window, Path.Combine(WordGameWindowTests.ShotFolder, "ludo-bomb-keys.png"));
            WindowLooks.Inked(keys, ui.FindText(LudoTexts.Cancel));
            // The board goes before the lobby enters the same tree, so that it is not in the
            // lobby's shot.
            board.Node.Destroy();
            var lobby = new LobbyManager { Storage = new GameStorage { myPlayerInfo = new PlayerInfo("u1", "user_u1", "سارا", "", "", 0, 0, "", "", "") } };
            ui.Root.AddChild(lobby.CreateNode());
            lobby.lobbyInit(LobbyManagerTests.State(["u1", "u2"]), "m");
            ui.Steps(30);
            WindowLooks.LabelsInked(ui.Shoot(window, lobbyPath), ui.Host.Scenes.Roots, atLeast: 3);
        });
    }
}
