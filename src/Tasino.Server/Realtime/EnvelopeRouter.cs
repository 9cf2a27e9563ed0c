/*
 * Turns the bytes of one client frame into an action on matches, on channels or on the connection
 * itself. HandleAsync first tries MatchDataSendReader, and a frame it refuses is deserialised as a
 * whole Envelope, checked to carry one request, then dispatched by Act. Both ways end in RunAsync,
 * which awaits the started work and turns its failure into an error reply. Replies go through
 * connection.Send and repeat the client's cid where there is one. The router keeps no state of its
 * own between frames: joined matches are tracked on the connection, which SendDataAsync consults
 * before passing data on.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Tasino.Protocol;
using Tasino.Protocol.Api;
using Tasino.Protocol.Realtime;
using Tasino.Server.Matches;

namespace Tasino.Server.Realtime;

/// <summary>Acts on each client envelope of a socket: match create, join, leave, data, channel requests, and ping.</summary>
internal sealed partial class EnvelopeRouter(
    MatchRegistry matches,
    RealtimeHost host,
    ChannelRouter channels,
    IOptions<MatchOptions> matchOptions,
    ILogger<EnvelopeRouter> log)
{
    /// <summary>
    /// An id of 64 characters is still looked up; one of 65 is answered here without a call to the
    /// match.
    /// </summary>
    private const int MaxMatchIdLength = 64;
    private const int MaxLabelLength = 256;
    // Matches are found by the quick-match procedures; no game of this server is matched by ticket.
    public const string MatchmakingNotOffered = "Matchmaking is not offered";

    public async Task HandleAsync(SocketConnection connection, ReadOnlyMemory<byte> utf8Json)
    {
        // The reader accepts nothing but a lone match_data_send without a cid, so this path can
        // skip the request count and pass null as the cid.
        if (MatchDataSendReader.TryRead(utf8Json.Span, out var send, connection.JoinedMatchIds))
        {
            await RunAsync(connection, null, SendDataAsync(connection, null, send!));
            return;
        }
        Envelope? envelope;
        try
        {
            envelope = JsonSerializer.Deserialize(utf8Json.Span, ProtocolJson.Default.Envelope);
        }
        catch (JsonException)
        {
            envelope = null;
        }
        // Reached both by a JsonException and by the valid JSON literal null, which deserialises
        // to null without throwing.
        if (envelope is null)
        {
            connection.Send(RealtimeFrames.Error(null, ErrorCodes.InvalidArgument, "Malformed envelope"));
            return;
        }
        var cid = envelope.Cid;
        // An envelope with only a cid counts 0, and one with ping and match_join counts 2; both
        // are refused. With the count at 1, the order of the tests in Act cannot change which
        // request runs.
        if (CountRequests(envelope) != 1 || HasServerKind(envelope))
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.InvalidArgument, "An envelope carries exactly one request"));
            return;
        }
        await RunAsync(connection, cid, Act(connection, cid, envelope));
    }

    private Task Act(SocketConnection connection, string? cid, Envelope envelope)
    {
        if (envelope.MatchDataSend is { } data)
            return SendDataAsync(connection, cid, data);
        if (envelope.Ping is not null)
            connection.Send(RealtimeFrames.Serialize(new Envelope { Cid = cid, Pong = new Pong() }));
        else if (envelope.MatchJoin is { } join)
            return JoinAsync(connection, cid, join.MatchId, join.Metadata);
        else if (envelope.MatchLeave is { } leave)
            return LeaveAsync(connection, cid, leave.MatchId);
        else if (envelope.MatchCreate is { } create)
            return CreateAsync(connection, cid, create);
        else if (ChannelRouter.Handles(envelope))
            return channels.HandleAsync(connection, envelope);
        else if (envelope.MatchmakerAdd is not null || envelope.MatchmakerRemove is not null)
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.Unimplemented, MatchmakingNotOffered));
        // a pong needs nothing
        return Task.CompletedTask;
    }

    /// <summary>
    /// The request has already started when it arrives here; awaiting it catches what its
    /// asynchronous part throws. The client gets only a generic message, while the exception goes
    /// to the log.
    /// </summary>
    private async Task RunAsync(SocketConnection connection, string? cid, Task request)
    {
        try
        {
            await request;
        }
        catch (Exception e)
        {
            LogRequestFailed(e, connection.SessionId);
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.Internal, "Internal error"));
        }
    }

    /// <summary>
    /// A pong counts as a request, so that a lone one passes the check and is then ignored by Act
    /// instead of drawing an error.
    /// </summary>
    private static int CountRequests(Envelope e) =>
        (e.MatchCreate is null ? 0 : 1) + (e.MatchJoin is null ? 0 : 1) + (e.MatchLeave is null ? 0 : 1)
        + (e.MatchDataSend is null ? 0 : 1) + (e.Ping is null ? 0 : 1) + (e.Pong is null ? 0 : 1)
        + (e.MatchmakerAdd is null ? 0 : 1) + (e.MatchmakerRemove is null ? 0 : 1) + ChannelRouter.CountRequests(e);

    /// <summary>
    /// Checked apart from the count, since a ping sent along with an error field would still count
    /// as 1.
    /// </summary>
    private static bool HasServerKind(Envelope e) =>
        e.Match is not null || e.MatchData is not null || e.MatchPresenceEvent is not null
        || e.Notifications is not null || e.Error is not null
        || e.MatchmakerTicket is not null || e.MatchmakerMatched is not null || ChannelRouter.HasServerKind(e);

    private async Task CreateAsync(SocketConnection connection, string? cid, MatchCreate create)
    {
        var settings = matchOptions.Value;
        // The default size passes through the same range check as a size the client names.
        var size = create.Size ?? settings.RelayDefaultSize;
        if (size < 1 || size > settings.RelayMaxSize)
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.InvalidArgument,
                string.Create(CultureInfo.InvariantCulture, $"Size must be 1 to {settings.RelayMaxSize}")));
            return;
        }
        // A null label fails this pattern and becomes an empty string below; 256 characters pass,
        // 257 do not.
        if (create.Label is { Length: > MaxLabelLength })
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.InvalidArgument, "Label too long"));
            return;
        }
        var matchId = await matches.CreateAsync(RelayMatchHandler.Kind, size, create.Label ?? "");
        // The creator joins like any other member, so the create's cid is answered by the outcome
        // of the join.
        await JoinAsync(connection, cid, matchId, null);
    }

    private async Task JoinAsync(SocketConnection connection, string? cid, string matchId, IReadOnlyDictionary<string, string>? metadata)
    {
        if (string.IsNullOrEmpty(matchId))
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.InvalidArgument, "match_id is required"));
            return;
        }
        if (matchId.Length > MaxMatchIdLength)
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.NotFound, "Match not found"));
            return;
        }
        var result = await matches.Get(matchId).JoinAsync(new MatchJoinRequest
        {
            Presence = connection.Presence,
            ConnectionId = connection.ConnectionId,
            Host = host.Reference,
            Metadata = metadata is null ? [] : new Dictionary<string, string>(metadata),
            Cid = cid,
        });
        switch (result.Status)
        {
            case MatchJoinStatus.Joined:
                // The match has already queued the reply, ahead of its own frames.
                connection.AddMatch(matchId);
                break;
            case MatchJoinStatus.NotFound:
                connection.Send(RealtimeFrames.Error(cid, ErrorCodes.NotFound, result.Message));
                break;
            // Any status other than Joined and NotFound ends here, with the match's own message as
            // the reason.
            default:
                connection.Send(RealtimeFrames.Error(cid, ErrorCodes.FailedPrecondition, result.Message));
                break;
        }
    }

    private async Task LeaveAsync(SocketConnection connection, string? cid, string matchId)
    {
        if (!string.IsNullOrEmpty(matchId) && matchId.Length <= MaxMatchIdLength)
        {
            // The match is told first: if that call throws, the connection keeps the match and
            // RunAsync replies with an error instead of the acknowledgement.
            await matches.Get(matchId).LeaveAsync(connection.SessionId, null);
            connection.RemoveMatch(matchId);
        }
        // An empty or overlong id is acknowledged too, although nothing was left.
        connection.Send(RealtimeFrames.Serialize(new Envelope { Cid = cid }));
    }

    private async Task SendDataAsync(SocketConnection connection, string? cid, MatchDataSend data)
    {
        // Tested before membership, so a server-owned op code gets PermissionDenied even for a
        // match the sender is not in. A message that is accepted gets no reply from this method.
        if (MatchOpCodes.IsServerOwned(data.OpCode))
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.PermissionDenied,
                string.Create(CultureInfo.InvariantCulture, $"Op code {data.OpCode} is not accepted from clients")));
            return;
        }
        if (!connection.IsInMatch(data.MatchId))
        {
            connection.Send(RealtimeFrames.Error(cid, ErrorCodes.NotFound, "Not in that match"));
            return;
        }
        // A null task means the message was not relayed by the host, as when HostRelay holds no
        // member list for the match; it then goes through the match itself.
        if (host.TryRelay(connection, data) is { } relayed)
            await relayed;
        else
            await matches.Get(data.MatchId).SendAsync(connection.SessionId, connection.ConnectionId, data.OpCode, data.Data);
    }

    [LoggerMessage(LogLevel.Error, "A socket request of session {SessionId} failed")]
    private partial void LogRequestFailed(Exception e, string sessionId);
}
