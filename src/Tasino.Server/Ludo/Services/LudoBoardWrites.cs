/*
 * Writes one finished game's points to the leaderboards, once per player and once per clan. Both
 * methods first build a small JSON snapshot of the owner's looks, then attach that same text to
 * each board record. They run inside the caller's transaction and neither commit nor catch, so a
 * failed write reaches the caller, who decides whether the whole set is kept.
 */
using System.Data.Common;
using System.Text.Json.Nodes;
using Tasino.Server.Data;
using Tasino.Server.Groups;
using Tasino.Server.Leaderboards;

namespace Tasino.Server.Ludo.Services;

/// <summary>
/// A game's points on the boards. Each record carries how its owner looked at the write: {"DN", "A", "a"} of a
/// player, {"DN": the shown name, "A": the picture} of a clan.
/// </summary>
internal static class LudoBoardWrites
{
    public static async Task PlayerAsync(LeaderboardStore boards, DbTransaction tx, UserRow user, JsonObject metadata, LudoSeatResult r, bool publicRoom)
    {
        // A missing name or picture becomes an empty string, and a missing "a" becomes 0. The
        // clone is needed because a JsonNode can have only one parent: assigning the node still
        // held by metadata would throw.
        var shown = new JsonObject
        {
            ["DN"] = user.DisplayName ?? "",
            ["A"] = user.AvatarUrl ?? "",
            ["a"] = metadata["a"]?.DeepClone() ?? 0,
        }.ToJsonString();
        await boards.WriteAsync(LudoBoards.Players, user.Id, user.Username, r.Points, metadataJson: shown, transaction: tx);
        await boards.WriteAsync(LudoBoards.PlayersWeek, user.Id, user.Username, r.Points, metadataJson: shown, transaction: tx);
        // The league is read from the metadata passed in, so the points land on the league the
        // player holds in that object; an unknown letter goes to the entry league.
        await boards.WriteAsync(LudoBoards.League(LudoResultRules.League(metadata)), user.Id, user.Username, r.Points, metadataJson: shown, transaction: tx);
        // Boards do not share one score: this one takes TournamentPoints and the public rooms
        // board RoomPoints, while the three above take Points.
        await boards.WriteAsync(LudoBoards.Tournament, user.Id, user.Username, r.TournamentPoints, metadataJson: shown, transaction: tx);
        if (publicRoom)
            await boards.WriteAsync(LudoBoards.PublicRooms, user.Id, user.Username, r.RoomPoints, metadataJson: shown, transaction: tx);
    }

    public static async Task ClanAsync(LeaderboardStore boards, DbTransaction tx, GroupRow clan, long points)
    {
        // The record has the clan's Name as its owner name, while the snapshot's "DN" is derived
        // from the description. Unlike a player's, the picture has no empty-string fallback, so a
        // null one is stored as JSON null.
        var shown = new JsonObject { ["DN"] = ClanRules.ShownName(clan.Description), ["A"] = clan.AvatarUrl }.ToJsonString();
        await boards.WriteAsync(LudoBoards.Clans, clan.Id, clan.Name, points, metadataJson: shown, transaction: tx);
        await boards.WriteAsync(LudoBoards.ClansWeek, clan.Id, clan.Name, points, metadataJson: shown, transaction: tx);
    }
}
