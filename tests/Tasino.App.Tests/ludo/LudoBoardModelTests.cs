/*
 * Applies recorded LudoState frames to a LudoBoardModel and compares its values and the returned
 * BoardChange flags with a table. Frames reads a match from its JSON file, Seen flattens the model
 * into a Step, and record equality compares that with the row of the same index. Lists are joined
 * into strings because records compare arrays by reference. One model takes all frames of a match
 * in order, so each row builds on the ones before it. The other tests cover change events, values
 * a state leaves out, and the arguments Apply takes beside the state.
 */
using System.Text.Json;
using Tasino.App.Ludo;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Tests.Ludo;

/// <summary>
/// The board model against frames the real server wrote in two matches, applied in order: a classic two-seat game with
/// a capture, a heart lost to the clock and the winning move; a modern four-seat game with a bomb planted, its fuse
/// running out over the turns and its explosion sending the piece on its cell home.
/// </summary>
public sealed class LudoBoardModelTests
{
    /// <summary>One frame as the server sent it: its opcode and state.</summary>
    public sealed record Frame(long code, string? sender, JsonElement state);

    /// <summary>The model after one frame: turn, die, pieces off base ("piece:step"), hearts, wins, bombs ("fuses|cells"), what changed.</summary>
    public sealed record Step(string Match, int Index, int Turn, int Die, string Pieces, string Hearts, string Wins, string Bombs, BoardChange Changed);

    /// <summary>
    /// The first row of a match has many flags because the model starts empty; later rows name only
    /// differences. In modern-four the planted fuse starts at 1 and loses 0.25 at each change of
    /// turn, reaching 0 in row 14, where piece 4 leaves the list, and row 15 resets it to -1 and
    /// its cell to -2. LastDice is kept per seat while Die is the one shown: in row 12 seat 3 rolls
    /// the 2 already showing, so only LastDice is set; in row 15 seat 0 repeats its own earlier 3,
    /// so only Die is.
    /// </summary>
    private static readonly Step[] Steps =
    [
        new("classic-two", 0, 0, 0, "0:44 1:53 2:53 3:53 4:24", "4,4,-1,-1", "3,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.Pieces | BoardChange.Wins | BoardChange.Hearts | BoardChange.Bombs | BoardChange.Help | BoardChange.Scores | BoardChange.Coins | BoardChange.Blocks | BoardChange.Offer | BoardChange.ScoreInfo),
        new("classic-two", 1, 0, 4, "0:44 1:53 2:53 3:53 4:24", "4,4,-1,-1", "3,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.LastDice | BoardChange.Die),
        new("classic-two", 2, 0, 4, "0:44 1:53 2:53 3:53 4:24", "4,4,-1,-1", "3,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.None),
        new("classic-two", 3, 0, 4, "0:48 1:53 2:53 3:53", "4,4,-1,-1", "3,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.Pieces | BoardChange.Scores),
        new("classic-two", 4, 0, 4, "0:48 1:53 2:53 3:53", "4,4,-1,-1", "3,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.None),
        new("classic-two", 5, 0, 5, "0:48 1:53 2:53 3:53", "3,4,-1,-1", "3,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.Hearts | BoardChange.LastDice | BoardChange.Die),
        new("classic-two", 6, 0, 5, "0:53 1:53 2:53 3:53", "3,4,-1,-1", "4,0,0,0", "-1,-1,-1,-1|-2,-2,-2,-2", BoardChange.Pieces | BoardChange.Wins | BoardChange.Scores),
        new("modern-four", 0, 0, 0, "0:10 4:30 5:2 8:20 12:5", "4,4,4,4", "0,0,0,0", "10,10,10,10|-2,-2,-2,-2", BoardChange.Pieces | BoardChange.Bombs | BoardChange.Help | BoardChange.Scores | BoardChange.Coins | BoardChange.Blocks | BoardChange.Offer | BoardChange.ScoreInfo),
        new("modern-four", 1, 0, 0, "0:10 4:30 5:2 8:20 12:5", "4,4,4,4", "0,0,0,0", "1,10,10,10|6,-2,-2,-2", BoardChange.Bombs),
        new("modern-four", 2, 0, 3, "0:10 4:30 5:2 8:20 12:5", "4,4,4,4", "0,0,0,0", "1,10,10,10|6,-2,-2,-2", BoardChange.LastDice | BoardChange.Die),
        new("modern-four", 3, 0, 3, "0:10 4:30 5:2 8:20 12:5", "4,4,4,4", "0,0,0,0", "1,10,10,10|6,-2,-2,-2", BoardChange.None),
        new("modern-four", 4, 0, 3, "0:13 4:30 5:2 8:20 12:5", "3,4,4,4", "0,0,0,0", "1,10,10,10|6,-2,-2,-2", BoardChange.Pieces | BoardChange.Hearts | BoardChange.Scores),
        new("modern-four", 5, 2, 3, "0:13 4:30 5:2 8:20 12:5", "3,4,4,4", "0,0,0,0", "0.75,10,10,10|6,-2,-2,-2", BoardChange.Turn | BoardChange.Bombs),
        new("modern-four", 6, 2, 1, "0:13 4:30 5:2 8:20 12:5", "3,4,3,4", "0,0,0,0", "0.75,10,10,10|6,-2,-2,-2", BoardChange.Hearts | BoardChange.LastDice | BoardChange.Die),
        new("modern-four", 7, 2, 1, "0:13 4:30 5:2 8:21 12:5", "3,4,3,4", "0,0,0,0", "0.75,10,10,10|6,-2,-2,-2", BoardChange.Pieces | BoardChange.Scores),
        new("modern-four", 8, 1, 1, "0:13 4:30 5:2 8:21 12:5", "3,4,3,4", "0,0,0,0", "0.5,10,10,10|6,-2,-2,-2", BoardChange.Turn | BoardChange.Bombs),
        new("modern-four", 9, 1, 2, "0:13 4:30 5:2 8:21 12:5", "3,3,3,4", "0,0,0,0", "0.5,10,10,10|6,-2,-2,-2", BoardChange.Hearts | BoardChange.LastDice | BoardChange.Die),
        new("modern-four", 10, 1, 2, "0:13 4:30 5:4 8:21 12:5", "3,3,3,4", "0,0,0,0", "0.5,10,10,10|6,-2,-2,-2", BoardChange.Pieces | BoardChange.Scores),
        new("modern-four", 11, 3, 2, "0:13 4:30 5:4 8:21 12:5", "3,3,3,4", "0,0,0,0", "0.25,10,10,10|6,-2,-2,-2", BoardChange.Turn | BoardChange.Bombs),
        new("modern-four", 12, 3, 2, "0:13 4:30 5:4 8:21 12:5", "3,3,3,3", "0,0,0,0", "0.25,10,10,10|6,-2,-2,-2", BoardChange.Hearts | BoardChange.LastDice),
        new("modern-four", 13, 3, 2, "0:13 4:30 5:4 8:21 12:7", "3,3,3,3", "0,0,0,0", "0.25,10,10,10|6,-2,-2,-2", BoardChange.Pieces | BoardChange.Scores),
        new("modern-four", 14, 0, 2, "0:13 5:4 8:21 12:7", "3,3,3,3", "0,0,0,0", "0,10,10,10|6,-2,-2,-2", BoardChange.Turn | BoardChange.Pieces | BoardChange.Bombs | BoardChange.Round | BoardChange.Scores),
        new("modern-four", 15, 0, 3, "0:13 5:4 8:21 12:7", "2,3,3,3", "0,0,0,0", "-1,10,10,10|-2,-2,-2,-2", BoardChange.Hearts | BoardChange.Bombs | BoardChange.Die),
        new("modern-four", 16, 0, 3, "0:16 5:4 8:21 12:7", "2,3,3,3", "0,0,0,0", "-1,10,10,10|-2,-2,-2,-2", BoardChange.Pieces | BoardChange.Scores),
        new("modern-four", 17, 2, 3, "0:16 5:4 8:21 12:7", "2,3,3,3", "0,0,0,0", "-1,10,10,10|-2,-2,-2,-2", BoardChange.Turn),
    ];

    /// <summary>
    /// These names select both the rows in Steps and the JSON file, so a new match needs its rows,
    /// its file and an entry here.
    /// </summary>
    public static TheoryData<string> Matches => ["classic-two", "modern-four"];

    /// <summary>
    /// The raw JSON of each state goes through LudoPayloadJson, so the app's own reader is
    /// exercised too. The method is lazy: the file is read when enumeration starts, and again for
    /// each new enumeration.
    /// </summary>
    private static IEnumerable<LudoState> Frames(string match)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ludo", "Frames", match + ".json"));
        foreach (var frame in JsonSerializer.Deserialize<Frame[]>(text)!)
            yield return LudoPayloadJson.Read<LudoState>(frame.state.GetRawText());
    }

    /// <summary>
    /// Pieces at step 0 are left out, so a captured piece simply disappears from the text: in
    /// classic-two row 3, piece 0 goes from 44 to 48 and "4:24" is gone. Fuses are written with the
    /// invariant culture, since 0.75 would get a comma under some locales.
    /// </summary>
    private static Step Seen(string match, int index, LudoBoardModel model, BoardChange changed) => new(
        match, index, model.PlayerTurn.Value, model.SelectDice.Value,
        string.Join(" ", model.PlayerPosition.Value.Select((step, piece) => (step, piece)).Where(p => p.step != 0).Select(p => $"{p.piece}:{p.step}")),
        string.Join(",", model.Lights.Value), string.Join(",", model.PlayerWin.Value),
        string.Join(",", model.Bombs.Value.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "|" + string.Join(",", model.BombPosition.Value),
        changed);

    [Theory]
    [MemberData(nameof(Matches))]
    public void Each_recorded_frame_leaves_the_model_as_expected_and_names_what_changed(string match)
    {
        var model = new LudoBoardModel();
        var expected = Steps.Where(s => s.Match == match).ToList();
        var frames = Frames(match).ToList();
        // Comparing the counts first makes a missing or extra frame fail here instead of as an
        // index error or an unnoticed row.
        Assert.Equal(expected.Count, frames.Count);
        // Apply runs while the arguments are evaluated, before the body of Seen reads the model,
        // so each Step shows the state after its frame.
        for (var i = 0; i < frames.Count; i++)
            Assert.Equal(expected[i], Seen(match, i, model, model.Apply(frames[i], 0, withChat: true)));
    }

    [Fact]
    public void A_seat_bound_to_the_model_hears_only_real_changes()
    {
        var model = new LudoBoardModel();
        var heard = new List<string>();
        // Subscribed before the first frame, so the initial hearts are heard as well.
        model.Lights.ValueChanged += lights => heard.Add(string.Join(",", lights));
        foreach (var frame in Frames("classic-two"))
            model.Apply(frame, 0, withChat: true);
        // Seven frames give two events: the first fill, and frame 5, where seat 0 drops from 4 to
        // 3. A frame that repeats the same hearts raises nothing, although its list is a new
        // object.
        Assert.Equal(["4,4,-1,-1", "3,4,-1,-1"], heard);
    }

    [Theory]
    [InlineData("an empty list keeps the pieces and the hearts", "{\"PlayerPosition\":[],\"Lights\":[],\"turn\":-1}")]
    [InlineData("free rounds below 1 keep the help prices", "{\"help\":[0,30,40,50],\"turn\":-1}")]
    [InlineData("no score text and no viewer count keep both", "{\"viewer\":-1,\"turn\":-1}")]
    [InlineData("a negative turn keeps the seat in turn and the round", "{\"PlayerTurn\":-1,\"turn\":-1}")]
    public void What_a_state_leaves_out_stays(string row, string json)
    {
        var model = new LudoBoardModel();
        // Fills the model first, so that there are real values a sparse state could wrongly
        // overwrite.
        model.Apply(Frames("classic-two").First(), 0, withChat: true);
        // Label, index and flags are fixed here and below, so equality depends on the model's
        // values alone.
        var before = Seen("", 0, model, BoardChange.None);
        // These four values are not part of a Step and have to be kept separately.
        var (help, gsi, viewer, round) = (model.Help.Value, model.Gsi.Value, model.Viewer.Value, model.GameTurn.Value);

        var changed = model.Apply(LudoPayloadJson.Read<LudoState>(json), 0, withChat: true);

        Assert.True(before == Seen("", 0, model, BoardChange.None), row);
        Assert.Equal((help, gsi, viewer, round), (model.Help.Value, model.Gsi.Value, model.Viewer.Value, model.GameTurn.Value));
        // Keeping a value is not enough: the flags must not report it as changed either, or
        // listeners would redraw for nothing.
        Assert.False(changed.HasFlag(BoardChange.Pieces) || changed.HasFlag(BoardChange.Hearts) || changed.HasFlag(BoardChange.Help), row);
    }

    [Fact]
    public void Chat_blocks_count_only_in_a_match_with_chat_and_a_spent_skin_counts_as_none()
    {
        var model = new LudoBoardModel();
        // Each ludoDice entry is a skin and a limit that is compared with the second argument of
        // Apply. At 1000, skin 3 with limit 2000 still counts, skin 4 with limit 500 becomes 0,
        // and the two seats without an entry are 0 as well.
        var state = new LudoState { block = [1, 0, 0, 0], ludoDice = [[3, 2_000], [4, 500]] };
        model.Apply(state, 1_000, withChat: false);
        Assert.Empty(model.Blocks.Value);
        Assert.Equal([3, 0, 0, 0], model.DiceImage.Value);
        // The same state is applied again to the same model, so the chat flag alone makes the
        // blocks appear.
        model.Apply(state, 1_000, withChat: true);
        Assert.Equal([1, 0, 0, 0], model.Blocks.Value);
    }
}
