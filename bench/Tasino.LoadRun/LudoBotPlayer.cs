using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol;
using Tasino.Protocol.Realtime;

namespace Tasino.LoadRun;

/// <summary>
/// A player's app reduced to a bot: it plays its own turns after a pause (roll, keep the die, move its first movable
/// piece), and when its socket is lost it reconnects to the next host of its list with the same session and joins
/// its match again, the way the app does through its connection records.
/// </summary>
internal sealed class LudoBotPlayer(IReadOnlyList<Uri> hosts, string token, TimeSpan think)
{
    private static readonly TimeSpan RejoinBound = TimeSpan.FromSeconds(60);
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly TaskCompletionSource _boardSeen = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private ClientWebSocket? _socket;
    private int _host;
    private long _connectedAt;
    private bool _awaitingBoard;

    public string Token => token;
    public string UserId { get; } = UserIdOf(token);
    public string MatchId { get; set; } = "";
    public int Host => _host;
    public Task BoardSeen => _boardSeen.Task;
    public TaskCompletionSource<string[]> Winners { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>From each reconnect (socket open again) to the board of the match, in Stopwatch ticks.</summary>
    public List<long> BackOnBoard { get; } = [];
    public int Reconnects { get; private set; }
    /// <summary>When a State frame last came; the frame a match brought back sends those still connected.</summary>
    public long LastBoardAt { get; private set; }

    public async Task RunAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && !Winners.Task.IsCompleted)
        {
            try
            {
                await ConnectAndJoinAsync(stop);
                await ReceiveAsync(stop);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or InvalidOperationException or JsonException)
            {
                // the socket went down: the app reconnects
            }
            if (Winners.Task.IsCompleted || stop.IsCancellationRequested)
                break;
            Reconnects++;
            _host = (_host + 1) % hosts.Count;
        }
        _socket?.Dispose();
    }

    public void StartOn(int host) => _host = host;

    private async Task ConnectAndJoinAsync(CancellationToken stop)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(RejoinBound.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            _socket?.Dispose();
            _socket = new ClientWebSocket();
            _socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
            try
            {
                await _socket.ConnectAsync(new UriBuilder(hosts[_host]) { Scheme = "ws", Path = "/ws" }.Uri, stop);
                _connectedAt = Stopwatch.GetTimestamp();
                _awaitingBoard = true;
                await SendAsync(new Envelope { Cid = "join", MatchJoin = new MatchJoin { MatchId = MatchId } });
                return;
            }
            catch (WebSocketException) when (Stopwatch.GetTimestamp() < deadline)
            {
                // the host is gone: the next record
                _host = (_host + 1) % hosts.Count;
            }
        }
    }

    private async Task ReceiveAsync(CancellationToken stop)
    {
        var buffer = new byte[256 * 1024];
        while (true)
        {
            var count = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                result = await _socket!.ReceiveAsync(buffer.AsMemory(count), stop);
                count += result.Count;
            }
            while (!result.EndOfMessage && count < buffer.Length);
            if (result.MessageType == WebSocketMessageType.Close)
                throw new InvalidOperationException("closed by the server");
            var envelope = JsonSerializer.Deserialize(buffer.AsSpan(0, count), ProtocolJson.Default.Envelope);
            if (envelope?.Cid == "join" && envelope.Match is null)
            {
                // not joined (the match is not back yet, or its old host still counted in): join again shortly
                await Task.Delay(TimeSpan.FromMilliseconds(500), stop);
                await SendAsync(new Envelope { Cid = "join", MatchJoin = new MatchJoin { MatchId = MatchId } });
            }
            else if (envelope?.MatchData is { } data)
            {
                OnMatchData(data);
            }
            if (Winners.Task.IsCompleted)
            {
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return;
            }
        }
    }

    private void OnMatchData(MatchData data)
    {
        if (data.OpCode == MatchOpCodes.Winner && data.Data is { } result)
        {
            var winners = JsonNode.Parse(result)?["W"]?.AsArray().Select(n => n!.GetValue<string>()).ToArray() ?? [];
            Winners.TrySetResult(winners);
            return;
        }
        var board = Board(data);
        if (board is null)
            return;
        if (data.OpCode == MatchOpCodes.State)
        {
            LastBoardAt = Stopwatch.GetTimestamp();
            _boardSeen.TrySetResult();
            if (_awaitingBoard)
            {
                _awaitingBoard = false;
                if (Reconnects > 0)
                    BackOnBoard.Add(Stopwatch.GetTimestamp() - _connectedAt);
            }
        }
        var players = board["players"]?.AsArray().Select(n => n!.GetValue<string>()).ToList() ?? [];
        var seat = players.IndexOf(UserId);
        if (seat < 0 || board["PlayerTurn"]?.GetValue<int>() != seat)
            return;
        var movable = board["WhichPlayer"]!.AsArray().Select(n => n!.GetValue<int>()).ToList();
        var (opCode, payload) = data.OpCode switch
        {
            MatchOpCodes.Dice1 => (MatchOpCodes.Dice2, null),
            MatchOpCodes.Dice2 when movable.Contains(1) => (MatchOpCodes.Move, Piece(seat, movable)),
            MatchOpCodes.PlayerTurn => (MatchOpCodes.Dice1, "0"),
            // a whole board (the start, a match brought back) or the periodic states: act on what it shows
            MatchOpCodes.State or MatchOpCodes.MatchStates => movable.Contains(1) ? (MatchOpCodes.Move, Piece(seat, movable)) : (MatchOpCodes.Dice1, "0"),
            _ => (0L, (string?)null),
        };
        if (opCode != 0)
            _ = ActLaterAsync(opCode, payload);
    }

    private static string Piece(int seat, List<int> movable) =>
        (seat * 4 + movable.IndexOf(1)).ToString(CultureInfo.InvariantCulture);

    private async Task ActLaterAsync(long opCode, string? payload)
    {
        try
        {
            await Task.Delay(think);
            await SendAsync(new Envelope
            {
                MatchDataSend = new MatchDataSend
                {
                    MatchId = MatchId,
                    OpCode = opCode,
                    Data = payload is null ? null : Encoding.UTF8.GetBytes(payload),
                },
            });
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            // lost with the socket; the board after the reconnect asks again
        }
    }

    private async Task SendAsync(Envelope envelope)
    {
        await _sendGate.WaitAsync();
        try
        {
            await _socket!.SendAsync(JsonSerializer.SerializeToUtf8Bytes(envelope, ProtocolJson.Default.Envelope),
                WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private static JsonNode? Board(MatchData data)
    {
        if (data.Data is null)
            return null;
        var node = JsonNode.Parse(data.Data);
        if (data.OpCode == MatchOpCodes.State)
            return node?["Status"]?.GetValue<int>() == 1 ? JsonNode.Parse(node["State"]!.GetValue<string>()) : null;
        return node is JsonObject o && o.ContainsKey("PlayerTurn") ? node : null;
    }

    /// <summary>The user id in the player's own token (its payload; the signature is the server's business).</summary>
    private static string UserIdOf(string jwt)
    {
        var part = jwt.Split('.')[1].Replace('-', '+').Replace('_', '/');
        var json = Convert.FromBase64String(part.PadRight(part.Length + (4 - part.Length % 4) % 4, '='));
        return JsonNode.Parse(json)!["uid"]!.GetValue<string>();
    }
}
