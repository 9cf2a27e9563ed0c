/*
 * Checks the reading of winner payloads and the rows, points lines and return label derived from
 * them, without building any UI. Payload and Record assemble JSON from raw fragments, Read turns
 * it into a winner record, and the static helpers are then called on that record. Expected rows
 * are written compactly as name:points:W or L, so one string comparison covers order, score and
 * outcome together.
 */
using Tasino.App.Ludo;

namespace Tasino.App.Tests.Ludo;

public class LudoWinnerResultsTests
{
    private static string Record(string id) => $$"""{"ID":"{{id}}","UN":"u{{id}}","DN":"n{{id}}"}""";

    /// <summary>
    /// Arguments are pasted in as JSON text, so each must be valid as it stands; pi holds only the
    /// members, as the braces around it come from here. S is fixed at 30 and 5, the fallback points
    /// that the team case expects.
    /// </summary>
    private static string Payload(string w, string l, string o, string p, string ls, string pi, string rs = "[0,0,0,0]", string t = "[-1,-1,-1,-1]") =>
        $$"""{"W":{{w}},"L":{{l}},"O":{{o}},"S":{"W":30,"L":5},"P":{{p}},"PI":{{{pi}}},"RS":{{rs}},"T":{{t}},"LS":{{ls}}}""";

    /// <summary>
    /// Points come from LS at the player's index in P: in the first case "b" stands at index 3 and
    /// gets 3, while "d" at index 2 gets 8. In the team case "d" is also at index 2, but LS has two
    /// entries, so it falls back to 5.
    /// </summary>
    public static TheoryData<string, string, string> Games => new()
    {
        // solo: ranking order in P differs from the list order; the row order is winners, losers, others
        {
            "solo of four",
            Payload("""["c"]""", """["a","b","d"]""", "[]", """["c","a","d","b"]""", "[40,12,8,3]",
                string.Join(",", "abcd".Select(id => $"\"{id}\":{Record(id.ToString())}"))),
            "nc:40:W na:12:L nb:3:L nd:8:L"
        },
        // team: two winners; a winner missing from P takes S["W"], a loser missing from LS takes S["L"]
        {
            "team with a missing score",
            Payload("""["a","c"]""", """["b","d"]""", "[]", """["a","b","d"]""", "[50,10]",
                string.Join(",", "abcd".Select(id => $"\"{id}\":{Record(id.ToString())}"))),
            "na:50:W nc:30:W nb:10:L nd:5:L"
        },
        // a listed player with no record ends that list; the next list still shows
        {
            "missing record",
            Payload("""["a","x","c"]""", """["b"]""", """["d"]""", """["a","b","c","d"]""", "[9,8,7,6]",
                string.Join(",", "abcd".Select(id => $"\"{id}\":{Record(id.ToString())}"))),
            "na:9:W nb:8:L nd:6:L"
        },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void Result_rows_list_winners_then_losers_then_others_with_their_points(string game, string json, string expected)
    {
        var winner = LudoWinnerResults.Read(json);

        Assert.NotNull(winner);
        var rows = LudoWinnerResults.Rows(winner);
        Assert.True(expected == string.Join(" ", rows.Select(r => $"{r.Info.DN}:{r.Score}:{(r.Win ? "W" : "L")}")), game);
    }

    [Fact]
    public void Points_lines_show_only_what_the_seat_earned()
    {
        // Zero differs between the two arrays: T[0] = 0 still gives a line with 0 points, while
        // RS[0] = 0 gives none. In T it is -1 that hides the line, and seat -1 gives null instead
        // of an index error.
        var winner = LudoWinnerResults.Read(Payload("[]", "[]", "[]", "[]", "[]", "", rs: "[0,4,0,0]", t: "[0,-1,12,-1]"))!;

        Assert.Equal("تورنومنت\n<color=red>0</color> امتیاز", LudoWinnerResults.Tournament(winner, 0));
        Assert.Null(LudoWinnerResults.Tournament(winner, 1));
        Assert.Null(LudoWinnerResults.Room(winner, 0));
        Assert.Equal("رومباز\n<color=red>4</color> امتیاز", LudoWinnerResults.Room(winner, 1));
        Assert.Null(LudoWinnerResults.Tournament(winner, -1));
    }

    [Theory]
    [InlineData("", true, "بازگشت به منو")]
    [InlineData("room-1", true, "بازگشت به روم")]
    [InlineData("room-1", false, "بازگشت به منو")]
    public void The_return_leads_to_the_room_only_for_a_player_of_a_room_game(string roomId, bool isPlayer, string label) =>
        Assert.Equal(label, LudoWinnerResults.ReturnLabel(roomId, isPlayer));

    /// <summary>
    /// Three ways to fail: no text, text that is not JSON, and valid JSON whose W is a string
    /// instead of a list. Each must give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"W":"a"}""")]
    public void A_payload_that_is_no_winner_record_reads_as_null(string json) => Assert.Null(LudoWinnerResults.Read(json));
}
