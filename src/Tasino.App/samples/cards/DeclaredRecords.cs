/*
 * Groups the data shapes of a battle: the objects of one connection, the ids of one match, the
 * request and reply at a match's end, and a player's counters. They hold values and carry no rules
 * of their own.
 */
using System.Text.Json.Serialization;
using Tasino.Platform.Backend;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Samples;

// Declared by the card battle; no code of the family fills or reads them.

public sealed class GameConnection
{
    public BackendClient? _client;
    public BackendSession? Session;
    public ApiAccount? Account;
    public BackendSocket? _socket;
    public BattleConnection? BattleConnection;

    /// <summary>
    /// Sets the four connection objects together and leaves BattleConnection as it was, null on a
    /// new instance.
    /// </summary>
    public void Init(BackendClient client, BackendSocket socket, ApiAccount account, BackendSession session) =>
        (_client, _socket, Account, Session) = (client, socket, account, session);
}

public sealed class BattleConnection
{
    public string MatchId = "", HostId = "", OpponentId = "";
    public MatchmakerMatched? Matched;
}

/// <summary>
/// The attributes fix the JSON keys, so a parameter can be renamed without changing the message.
/// The property target is needed, since a bare attribute would land on the constructor parameter.
/// </summary>
public sealed record MatchEndRequest(
    [property: JsonPropertyName("matchId")] string MatchId,
    [property: JsonPropertyName("placement")] MatchEndPlacement Placement,
    [property: JsonPropertyName("time")] float Time,
    [property: JsonPropertyName("towersDestroyed")] int TowersDestroyed);

public sealed record MatchEndResponse([property: JsonPropertyName("gems")] int Gems, [property: JsonPropertyName("score")] int Score);

public sealed record CardOperationResponse(bool response, string message);

public sealed class PlayerDatas
{
    public int level = 1;
    public int wins;
    public int gamesPlayed;
}
