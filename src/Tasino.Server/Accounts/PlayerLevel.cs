using System.Text.Json.Nodes;

namespace Tasino.Server.Accounts;

/// <summary>The level of a score, as the app's level table has it: level i ends at 50·i·(i+1).</summary>
public static class PlayerLevel
{
    public const int Max = 1000;
    private const long Step = 50;

    public static int Of(long score)
    {
        var level = 1;
        while (Step * level * (level + 1) <= score && level < Max)
            level++;
        return level;
    }

    /// <summary>The level of the metadata's score "S" (0 when missing).</summary>
    public static int Of(JsonObject metadata) =>
        Of(metadata["S"] is JsonValue v && v.TryGetValue<double>(out var s) ? (long)s : 0);
}
