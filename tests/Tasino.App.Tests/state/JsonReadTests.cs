/*
 * Checks the tolerant JSON readers in JsonRead, which turn loosely typed values into the type the
 * caller asks for and fall back to the caller's default instead of raising. Text goes through
 * ParseObject, and the typed getters are then called on the result, which may be null.
 */
using Tasino.App.State;

namespace Tasino.App.Tests.State;

public class JsonReadTests
{
    /// <summary>
    /// Fractions are cut off, so 12.9 gives 12. A number too large for the type yields the default
    /// and does not wrap: 3000000000 fails as int but works as long. Quoted numbers may have spaces
    /// around them, which the string form keeps. As bool only 1 and true, quoted or not, count as
    /// true; 5 is false.
    /// </summary>
    [Theory]
    [InlineData("5", 5, 5L, 5d, "5", false)]
    [InlineData("-7", -7, -7L, -7d, "-7", false)]
    [InlineData("\"12\"", 12, 12L, 12d, "12", false)]
    [InlineData("\" 12 \"", 12, 12L, 12d, " 12 ", false)]
    [InlineData("12.9", 12, 12L, 12.9, "12.9", false)]
    [InlineData("1e3", 1000, 1000L, 1000d, "1e3", false)]
    [InlineData("1", 1, 1L, 1d, "1", true)]
    [InlineData("true", -1, -1L, -1d, "true", true)]
    [InlineData("\"true\"", -1, -1L, -1d, "true", true)]
    [InlineData("\"abc\"", -1, -1L, -1d, "abc", false)]
    [InlineData("null", -1, -1L, -1d, "dflt", false)]
    [InlineData("[1]", -1, -1L, -1d, "dflt", false)]
    [InlineData("{\"x\":1}", -1, -1L, -1d, "dflt", false)]
    [InlineData("3000000000", -1, 3_000_000_000L, 3e9, "3000000000", false)]
    [InlineData("9223372036854775807", -1, long.MaxValue, 9.223372036854775807e18, "9223372036854775807", false)]
    public void One_value_at_a_time_with_the_callers_default(string value, int asInt, long asLong, double asDouble, string asString, bool asBool)
    {
        var obj = JsonRead.ParseObject("{\"k\":" + value + "}");

        Assert.Equal(asInt, obj.GetInt("k", -1));
        Assert.Equal(asLong, obj.GetLong("k", -1));
        Assert.Equal(asDouble, obj.GetDouble("k", -1));
        Assert.Equal(asString, obj.GetString("k", "dflt"));
        Assert.Equal(asBool, obj.GetBool("k"));
    }

    [Fact]
    public void Missing_keys_and_missing_objects_give_the_default()
    {
        var obj = JsonRead.ParseObject("{}");
        Assert.Equal((4, "d", true), (obj.GetInt("k", 4), obj.GetString("k", "d"), obj.GetBool("k", true)));
        // The getters must accept a null object, and text that is null or not JSON must lead to
        // the defaults too.
        Assert.Equal((4, "d", true), (((System.Text.Json.Nodes.JsonObject?)null).GetInt("k", 4), JsonRead.ParseObject("x").GetString("k", "d"), JsonRead.ParseObject(null).GetBool("k", true)));
        Assert.Empty(obj.GetStringArray("k"));
        Assert.Empty(obj.GetIntMap("k"));
    }

    [Fact]
    public void Arrays_keep_their_readable_items()
    {
        var obj = JsonRead.ParseObject("""{"a":[1,"2",null,"x",3.0,[4]],"s":["a",1,null],"nested":[["a","b"],"c",["d"]]}""");

        // Unreadable items are skipped, not replaced by a default: null, "x" and [4] vanish, while
        // "2" and 3.0 become 2 and 3.
        Assert.Equal([1, 2, 3], obj.GetIntArray("a"));
        Assert.Equal(["a", "1"], obj.GetStringArray("s"));
        Assert.Equal([["a", "b"], ["d"]], obj.GetStringArrays("nested"));
    }
}
