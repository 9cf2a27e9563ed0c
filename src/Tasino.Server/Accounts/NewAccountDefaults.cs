/*
 * Supplies the values AccountService stores when it creates an account: the display name, the
 * language tag, and JSON texts for the metadata, wallet and data record. The JSON is built anew on
 * each call, so accounts share no mutable object. UserDataRecord falls back to the same data
 * record when an account has none stored.
 */
using System.Text.Json.Nodes;

namespace Tasino.Server.Accounts;

/// <summary>What a new account starts with: the metadata, wallet and own data object the app reads.</summary>
public static class NewAccountDefaults
{
    public const string DisplayNamePrefix = "کاربر";
    public const int DisplayNameDigits = 4;
    public const string LangTag = "fa";

    public const long StartingCoins = 500;
    public const long StartingGems = 20;

    /// <summary>The user's own data record: server-written, owner-readable.</summary>
    public const string UserDataCollection = "User";
    public const string UserDataKey = "UserData";

    private static readonly string[] TrophyCounters = ["TC", "RGC", "LPC", "LAC", "LBC", "LCC", "GWC", "ClWC", "LuWC"];

    /// <summary>
    /// Appends the last four characters of the user name: 1234567890 gives the prefix and 7890.
    /// Math.Min covers shorter names, so ab is used whole; without it the range would start before
    /// the string and throw.
    /// </summary>
    public static string DisplayNameFor(string username) =>
        DisplayNamePrefix + username[^Math.Min(DisplayNameDigits, username.Length)..];

    public static string Metadata()
    {
        var metadata = new JsonObject
        {
            ["S"] = 0,
            ["L"] = "C",
            ["D"] = "",
            ["a"] = 0,
            ["LuW"] = 0,
            ["LuT"] = 0,
            ["LuS"] = 0,
            ["PA"] = 0,
        };
        foreach (var counter in TrophyCounters)
            metadata[counter] = 0;
        return metadata.ToJsonString();
    }

    public static string Wallet() => new JsonObject { ["coin"] = StartingCoins, ["gem"] = StartingGems }.ToJsonString();

    public static string UserData() => new JsonObject
    {
        ["assets"] = new JsonObject(),
        ["setting"] = new JsonObject { ["profile"] = new JsonObject(), ["ludo"] = new JsonObject() },
        ["limit"] = new JsonObject(),
        ["limitNum"] = new JsonObject(),
        ["auth"] = new JsonObject(),
        ["ludo"] = new JsonObject(),
        ["profile"] = new JsonObject(),
        ["signature"] = false,
        ["friendCode"] = "",
    }.ToJsonString();
}
