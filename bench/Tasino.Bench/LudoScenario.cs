using System.Text;
using System.Text.Json;
using Tasino.App.Backend;
using Tasino.App.Ludo;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Engine.Rendering;
using Tasino.Ludo;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.Bench;

/// <summary>
/// The match board mid-game in the real window (run under xvfb-run): 16 pieces out, one of them walking back and
/// forth, the turn ring counting down and a chat bubble over every seat.
/// </summary>
public static class LudoScenario
{
    private const float MoveEverySeconds = 1.5f;
    private static readonly string[] Users = ["u0", "u1", "u2", "u3"];

    public static FrameBench.Result RunWindow(int warmup, int frames)
    {
        using var host = new GameHost();
        using var window = new WindowHost(host, "bench");
        LudoScript? board = null;
        host.Scenes.Register("Ludo", 0, scene =>
        {
            board = new LudoScript
            {
                Storage = new GameStorage { myPlayerInfo = new PlayerInfo("u0", "user_u0", "", "", "", 0, 0, "", "", "") },
                ConnectionLost = _ => { },
            };
            scene.Root.AddChild(board.CreateNode());
            board.ludoInit(LudoPayloadJson.Write(State(Positions(0))), "bench", chat: false);
        });
        host.Scenes.LoadScene(0);
        host.Step(1f / host.TargetFrameRate);
        board!.ReceivedPlayerTurn(Message(Code.PlayerTurn, LudoPayloadJson.Write(State(Positions(0)) with { PlayerTurn = 0 })));
        // the walks' payloads are written once, so the frames measured parse, but do not build, them
        var moves = new[] { LudoPayloadJson.Write(State(Positions(6)) with { Dice = 6 }), LudoPayloadJson.Write(State(Positions(0)) with { Dice = 6 }) };
        int next = 0;
        double nextMove = 0;
        var chats = Enumerable.Range(0, LudoRules.SeatCount).Select(seat => JsonSerializer.Serialize($"سلام همگی,{seat}")).ToArray();
        // a message is read in the frame it comes in and drawn in the next (its state applied, its texts laid out);
        // frames after those two only animate
        bool fed = false, fedBefore = false;
        void Frame()
        {
            fedBefore = fed;
            fed = host.Time.TimeSinceStart >= nextMove;
            if (!fed)
                return;
            nextMove = host.Time.TimeSinceStart + MoveEverySeconds;
            board.ReceivedMove(Message(Code.Move, moves[next]));
            next = 1 - next;
            foreach (var chat in chats)
                board.ReceivedChatBot(Message(Code.ChatBot, chat));
        }
        var result = FrameBench.Measure("ludo board window", host, warmup, frames, Frame, () => window.Ui.LastPresentSeconds, () => !fed && !fedBefore);
        FrameCensus.Print(host, window.Renderer);
        FrameCensus.PrintDamage(window.Ui);
        return result;
    }

    private static MultiplayerMessage Message(Code code, string json) => new(code, null, null, null, Encoding.UTF8.GetBytes(json));

    /// <summary>Every seat's four pieces spread on its first ring cells; seat 0's first piece <paramref name="walk"/> further.</summary>
    private static int[] Positions(int walk)
    {
        var positions = new int[LudoRules.PieceCount];
        for (var piece = 0; piece < positions.Length; piece++)
            positions[piece] = 3 + piece % LudoRules.PiecesPerSeat * 4;
        positions[0] += walk;
        return positions;
    }

    private static LudoState State(int[] positions) => new()
    {
        PlayerPosition = positions,
        MainPosition = new int[LudoRules.PieceCount],
        Lights = [4, 4, 4, 4],
        DeadLine = 20,
        WhichPlayer = [0, 0, 0, 0],
        CurrentPlayer = -1,
        PlayerDied = -1,
        players = Users,
        playersInfo = Users.ToDictionary(u => u, u => JsonSerializer.SerializeToElement(new { ID = u, UN = "user_" + u, DN = "بازیکن " + u })),
        help = [2, 20, 40, 50],
        turn = 1,
        gameCoin = [0, 0, 0, 0],
        heroDice = [],
    };
}
