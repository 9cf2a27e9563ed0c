/*
 * Checks how UserMetadata reads a player's metadata text: a key that is missing or has the wrong
 * type falls back to its own default without affecting the others. Some defaults are values, such
 * as score 0 and league C, and others are null.
 */
using Tasino.App.State;

namespace Tasino.App.Tests.State;

public class UserMetadataTests
{
    [Theory]
    // metadata text, score, league, level
    [InlineData("{}", 0, "C", 1)]
    [InlineData("", 0, "C", 1)]
    [InlineData("not json", 0, "C", 1)]
    [InlineData("""{"S":1200,"L":"A"}""", 1200, "A", 5)]
    [InlineData("""{"S":"1200","L":""}""", 1200, "C", 5)]
    [InlineData("""{"S":1200.0}""", 1200, "C", 5)]
    [InlineData("""{"S":"lots","L":5}""", 0, "5", 1)]
    [InlineData("""{"S":{"v":1},"L":null}""", 0, "C", 1)]
    [InlineData("""{"S":60000000}""", 60_000_000, "C", 1000)]
    public void Score_and_league_with_their_defaults(string json, long score, string league, int level)
    {
        var metadata = UserMetadata.FromJson(json);
        // The level is worked out from the parsed score, so an unreadable score such as "lots"
        // becomes 0 and gives level 1.
        Assert.Equal((score, league, level), (metadata.S, metadata.L, new StateFixture().Storage.getLevel(metadata.S)));
    }

    [Fact]
    public void A_wrong_typed_key_never_fails_the_others()
    {
        var m = UserMetadata.FromJson("""
            {"S":"x","a":"7","V":"1735700000000","C":{"N":"wolves","DN":"گرگ","ID":"c1"},"CS":null,
             "LuW":3,"LuGN":"y","PF":["12",1735700000000],"MK":2,"OS":"1","TC":[1],"PA":1}
            """);

        // "x" is no score and becomes 0, while the text "7" is read as 7. CS and LuGN have no
        // default, so null and "y" both give null.
        Assert.Equal((0L, 7, (double?)1_735_700_000_000d, "گرگ", (long?)null, 3L, (long?)null), (m.S, m.a, m.V, m.C?.DN, m.CS, m.LuW, m.LuGN));
        // PF is a pair: its first item is the frame's id, its second the time it runs until.
        Assert.Equal(("12", 1_735_700_000_000d), (m.FrameId, m.FrameUntil));
        Assert.Equal(((int?)2, (int?)1, 0, 1L), (m.MK, m.OS, m.TC, m.PA));
    }

    [Fact]
    public void Keys_without_a_default_read_as_none()
    {
        var m = UserMetadata.FromJson("{}");
        Assert.Null(m.V);
        Assert.Null(m.C);
        Assert.Null(m.CS);
        Assert.Null(m.LuG);
        Assert.Null(m.MK);
        Assert.Null(m.OS);
        Assert.Null(m.FrameId);
        Assert.Equal(("", 0L, 0L, 0L), (m.D, m.LuW, m.LuT, m.LuS));
    }

    [Fact]
    public void The_clan_may_be_null()
    {
        Assert.Null(UserMetadata.FromJson("""{"C":null}""").C);
        // The clan may also arrive as a text that holds the object as JSON, which is parsed once
        // more.
        Assert.Equal("c1", UserMetadata.FromJson("""{"C":"{\"ID\":\"c1\"}"}""").C?.ID);
    }
}
