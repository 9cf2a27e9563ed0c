/*
 * Feeds MainMenuController.ReadWinners a hand-written set of boards and checks which winners come
 * back, in what order and with what reward text.
 */
using Tasino.App.Shell;

namespace Tasino.App.Tests.Shell;

public sealed class WinnersTests
{
    [Fact]
    public void The_strip_lists_the_boards_in_cup_order_and_leaves_out_a_board_with_a_wrong_field()
    {
        const string json = """
            {
              "C": {"UN": "c", "S": 5, "ID": "3", "R": 100, "M": {}},
              "T": {"UN": "t", "S": 90, "ID": "1", "R": "یک ماه VIP", "M": {"S": 90}},
              "RG": {"UN": "rg", "S": 40, "ID": "2", "R": "many", "M": {}},
              "P": {"UN": "p", "ID": "4", "R": 500, "M": {}},
              "A": {"UN": "a", "S": 7, "ID": "5", "R": 300, "M": "not an object"},
              "X": {"UN": "x", "S": 1, "ID": "9", "R": 1, "M": {}}
            }
            """;
        var winners = MainMenuController.ReadWinners(json);
        // C stands first in the JSON, yet T leads the result. RG has a reward that is no number, P
        // lacks S, A's M is a string and X is not a listed board, so those four are left out.
        Assert.Equal([("T", "تورنومنت", "یک ماه VIP"), ("C", "لیگ دسته سه", "100\n🪙")],
            winners.Select(w => (w.Board, w.Cup, w.Reward)));
        Assert.Equal("""{"S":90}""", winners[0].Metadata);
        // Unreadable text gives an empty list, not an exception.
        Assert.Empty(MainMenuController.ReadWinners("not json"));
    }
}
