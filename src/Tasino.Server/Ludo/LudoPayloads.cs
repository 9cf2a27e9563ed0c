/*
 * Builds the JSON text of match frames and keeps no state: the same arguments give the same text.
 * Lobby and HostState fill payload records for LudoPayloadJson to serialize, while Winner and
 * JsonString write token by token through LudoJson. Winner leans on the private Write helpers,
 * which each emit one complete named property and so must be called while an object is open.
 * HostState takes the view's state already serialized, so that text has to be built first.
 */
using Tasino.Protocol.Realtime;
using System.Text.Json;

namespace Tasino.Server.Ludo;

/// <summary>The JSON bodies around the board's state: the host's State message, the lobby, the result and texts.</summary>
public static class LudoPayloads
{

    /// <summary>A text payload: a JSON string literal.</summary>
    public static string JsonString(string text) => LudoJson.Write(w => w.WriteStringValue(text));

    /// <summary>The host's State body: which view to show and that view's own state as a JSON text.</summary>
    public static string HostState(int status, string stateJson, string matchId, bool chat, bool isPublic, bool clan) =>
        LudoPayloadJson.Write(new LudoHostState
        {
            Status = status, State = stateJson, MatchId = matchId, Chat = chat, Public = isPublic, Clan = clan,
        });

    /// <summary>The lobby's state: who has joined so far, in seat order, and the game being filled.</summary>
    public static string Lobby(IReadOnlyList<LudoSeat> joined, LudoVariant variant, int minPlayers, int winScore, int loseScore) =>
        LudoPayloadJson.Write(new LudoLobbyState
        {
            players = [.. joined.Select(seat => seat.UserId)],
            playersInfo = joined.ToDictionary(seat => seat.UserId, seat => seat.PlayerInfo, StringComparer.Ordinal),
            game = new LudoLobbyGame
            {
                G = LudoLobbyGame.Ludo,
                Min = minPlayers,
                Max = variant.Players,
                S = new Dictionary<string, int>(StringComparer.Ordinal) { ["W"] = winScore, ["L"] = loseScore },
                GO = [variant.Team ? 1 : 0, variant.Modern ? 1 : 0],
            },
        });

    /// <summary>The result the board's win panel reads.</summary>
    public static string Winner(LudoOutcome outcome, IReadOnlyList<LudoSeat> seats, LudoResultsApplied applied) =>
        LudoJson.Write(w =>
        {
            // Winners, Losers and Ranking hold seat numbers that index the seats list directly, so
            // a number outside it throws and no result text is produced.
            w.WriteStartObject();
            WriteIds(w, "W", outcome.Winners.Select(s => seats[s].UserId));
            WriteIds(w, "L", outcome.Losers.Select(s => seats[s].UserId));
            // Written as an empty array whatever the outcome, so the key is present in each
            // result.
            WriteIds(w, "O", []);
            w.WriteStartObject("S");
            w.WriteNumber("W", outcome.WinScore);
            w.WriteNumber("L", outcome.LoseScore);
            w.WriteEndObject();
            WriteIds(w, "P", outcome.Ranking.Select(s => seats[s].UserId));
            WritePlayersInfo(w, "PI", seats);
            // RS and T run in seat order, unlike P and LS below, which follow the ranking. A seat
            // without a value gets 0 in RS but -1 in T, which keeps it distinct from a seat that
            // scored 0 there.
            WriteSeatInts(w, "RS", applied.RoomPoints, 0);
            WriteSeatInts(w, "T", applied.TournamentPoints, -1);
            // LS pairs with P by position, not by seat: with Ranking [2, 0] and Points [5, 0, 20],
            // P names seat 2 then seat 0 and LS is [20, 5].
            w.WriteStartArray("LS");
            foreach (var seat in outcome.Ranking)
                w.WriteNumberValue(outcome.Points[seat]);
            w.WriteEndArray();
            w.WriteEndObject();
        }, 2048);

    private static void WriteIds(Utf8JsonWriter w, string name, IEnumerable<string> ids)
    {
        w.WriteStartArray(name);
        foreach (var id in ids)
            w.WriteStringValue(id);
        w.WriteEndArray();
    }

    /// <summary>
    /// The array length is fixed at SeatCount whatever the length of values: a shorter list is
    /// padded with missing, and entries beyond SeatCount are dropped. For example, values [7, 3]
    /// fill seats 0 and 1, and each later seat gets missing.
    /// </summary>
    private static void WriteSeatInts(Utf8JsonWriter w, string name, IReadOnlyList<int> values, int missing)
    {
        w.WriteStartArray(name);
        for (var seat = 0; seat < LudoRules.SeatCount; seat++)
            w.WriteNumberValue(seat < values.Count ? values[seat] : missing);
        w.WriteEndArray();
    }

    private static void WritePlayersInfo(Utf8JsonWriter w, string name, IEnumerable<LudoSeat> seats)
    {
        w.WriteStartObject(name);
        foreach (var seat in seats)
        {
            // Keyed by user id, and the writer does not check for repeats, so two seats with one
            // id would yield a duplicate key; Lobby's ToDictionary throws in that case.
            w.WritePropertyName(seat.UserId);
            // The stored record is already JSON, so it goes in raw; as a string value it would
            // arrive quoted and escaped. The writer validates raw input by default, so a malformed
            // record throws here.
            w.WriteRawValue(seat.PlayerInfoJson);
        }
        w.WriteEndObject();
    }
}
