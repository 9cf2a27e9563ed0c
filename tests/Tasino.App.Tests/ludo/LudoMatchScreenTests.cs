using Tasino.App.Ludo;
using Tasino.App.Tests.Shell;
using Tasino.Engine.Widgets;
using Tasino.Protocol.Realtime;
using Code = Tasino.App.Backend.MultiplayerManager.Code;

namespace Tasino.App.Tests.Ludo;

/// <summary>The match screen as a player meets it: its layout, its exit, its sounds and its end.</summary>
[Collection(AppStatics.Name)]
public sealed class LudoMatchScreenTests
{
    private const string Board = ChatMatch.BoardPath;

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
        ui.Step("a line in the chat list", () => m.Deliver(Code.Chat, "\"سلام همگی\"", "u1"));
        ui.Step("the own roll", () =>
        {
            m.Board.DiceRoll();
            m.Deliver(Code.Dice1, Roll(3), null);
        });
        ui.Until("the re-roll window opens", () => ui.Find(Board + "ReRoll").ActiveSelf, maxSeconds: 2);
        ui.Step("the microphone shows and a line is typed", () =>
        {
            m.Host.ShowMicrophone(true);
            ui.Find("GameScript/ChatPanel/Input").GetBehaviour<InputField>()!.Text = "سلام، بازی خوبی بود";
        });

        ui.CheckLayout(Board + "ReRoll", Board + "Seat1/Panel", Board + "Seat3/Panel", Board + "Seat1/Die", Board + "Seat3/Die",
            Board + "GameType", Board + "ChatOpen", Board + "ChatLog", "GameScript/Microphone", "GameScript/ChatPanel/Input",
            "GameScript/ChatPanel/Send", "GameScript/ChatPanel/Picture", "GameScript/ChatPanel/Counter");
    }
}
