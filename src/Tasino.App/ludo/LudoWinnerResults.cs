using System.Text.Json;
using Tasino.App.State;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Ludo;

/// <summary>One row of the winner panel.</summary>
public sealed record LudoResultRow(PlayerInfo Info, int Score, bool Win);

public enum LudoOutcome { None, Won, Lost }

/// <summary>What the winner panel shows, read from a Winner payload for the local user.</summary>
public static class LudoWinnerResults
{
    public const string TournamentLine = "تورنومنت\n<color=red>{0}</color> امتیاز";
    public const string RoomLine = "رومباز\n<color=red>{0}</color> امتیاز";
    public const string PointsText = "{0} امتیاز";
    public const string BackToMenu = "بازگشت به منو";
    public const string BackToRoom = "بازگشت به روم";

    /// <summary>Null when the payload is not a Winner record.</summary>
    public static LudoWinnerDic? Read(string? json)
    {
        try
        {
            return string.IsNullOrEmpty(json) ? null : LudoPayloadJson.Read<LudoWinnerDic>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Winners, then losers, then the others. A player without points in P/LS takes the list's fallback from S; a
    /// player without a record ends its list, since no row can be drawn for them.
    /// </summary>
    public static List<LudoResultRow> Rows(LudoWinnerDic winner)
    {
        var rows = new List<LudoResultRow>();
        var infos = LudoScript.ReadPlayers(winner.PI);
        AddRows(rows, winner, infos, winner.W, win: true, winner.S?.GetValueOrDefault("W") ?? 0);
        AddRows(rows, winner, infos, winner.L, win: false, winner.S?.GetValueOrDefault("L") ?? 0);
        AddRows(rows, winner, infos, winner.O, win: false, 0);
        return rows;
    }

    public static LudoOutcome OutcomeOf(LudoWinnerDic winner, string myId) =>
        winner.W?.Contains(myId) == true ? LudoOutcome.Won : winner.L?.Contains(myId) == true ? LudoOutcome.Lost : LudoOutcome.None;

    /// <summary>The tournament line of a player's seat; null for a spectator or a game that was no tournament game.</summary>
    public static string? Tournament(LudoWinnerDic winner, int mySeat) =>
        SeatValue(winner.T, mySeat) is >= 0 and var t ? string.Format(TournamentLine, t) : null;

    /// <summary>The room line of a player's seat; null unless the seat earned room points.</summary>
    public static string? Room(LudoWinnerDic winner, int mySeat) =>
        SeatValue(winner.RS, mySeat) is > 0 and var r ? string.Format(RoomLine, r) : null;

    private static int? SeatValue(int[]? bySeat, int seat) => bySeat is not null && seat >= 0 && seat < bySeat.Length ? bySeat[seat] : null;

    /// <summary>Back to the room only for a player of a game that came from one; a spectator goes to the menu.</summary>
    public static bool ReturnsToRoom(string? roomId, bool isPlayer) => !string.IsNullOrEmpty(roomId) && isPlayer;

    public static string ReturnLabel(string? roomId, bool isPlayer) => ReturnsToRoom(roomId, isPlayer) ? BackToRoom : BackToMenu;

    private static void AddRows(List<LudoResultRow> rows, LudoWinnerDic winner, Dictionary<string, PlayerInfo> infos,
        string[]? ids, bool win, int fallback)
    {
        foreach (var id in ids ?? [])
        {
            if (!infos.TryGetValue(id, out var info))
                return;
            var at = Array.IndexOf(winner.P ?? [], id);
            var score = at >= 0 && at < (winner.LS?.Length ?? 0) ? winner.LS![at] : fallback;
            rows.Add(new LudoResultRow(info, score, win));
        }
    }
}
