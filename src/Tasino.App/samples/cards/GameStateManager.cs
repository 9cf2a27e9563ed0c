/*
 * Turns match frames into typed events and stops doing so once someone leaves. The constructor
 * subscribes to the connection; a frame then passes from ReceiveMatchStateMessage, which decodes
 * the bytes, to ReceiveMatchStateHandle, which checks the opcode, and on to Raise, which parses
 * the body and invokes the event. SendMatchStateMessageSelf raises the same events from a local
 * object without going through JSON. LeaveGame ends the subscription for good, as nothing sets
 * _isLeaving back.
 */
using System.Text;
using Tasino.Engine;
using Tasino.Platform.Backend;
using Tasino.Protocol.Realtime;

namespace Tasino.App.Samples;

/// <summary>
/// The card battle's match messages: frames of the connection's socket raised as typed events, and the outgoing
/// pair (a send that only serialises, then the local dispatch).
/// </summary>
public sealed class GameStateManager
{
    private readonly ISampleConnection _connection;
    private bool _isLeaving;

    /// <summary>
    /// The subscriptions let the connection keep this object alive and calling its handlers until
    /// LeaveGame removes them.
    /// </summary>
    public GameStateManager(ISampleConnection connection)
    {
        _connection = connection;
        _connection.ReceivedMatchPresence += OnMatchPresence;
        _connection.ReceivedMatchState += ReceiveMatchStateMessage;
    }

    /// <summary>
    /// The payloads are nullable: a parse may yield null, and so does a local message whose type
    /// doesn't match its opcode. Handlers have to check for it.
    /// </summary>
    public event Action<MatchMessageUnitSpawned?>? OnUnitSpawned;
    public event Action<MatchMessageUnitMoved?>? OnUnitMoved;
    public event Action<MatchMessageUnitAttacked?>? OnUnitAttacked;
    public event Action<MatchMessageSpellActivated?>? OnSpellActivated;
    public event Action<MatchMessageCardPlayRequest?>? OnCardRequested;
    public event Action<MatchMessageCardPlayed?>? OnCardPlayed;
    public event Action<MatchMessageCardCanceled?>? OnCardCancelled;
    public event Action<MatchMessageStartingHand?>? OnStartingHandReceived;

    public bool IsLeaving => _isLeaving;

    /// <summary>Serialises the message; no frame is sent.</summary>
    public void SendMatchStateMessage<T>(MatchMessageType opCode, T message) where T : MatchMessage<T>
    {
        // A message that cannot be serialised is logged here and the exception goes no further, so
        // callers get no sign of it.
        try
        {
            _ = MatchMessage<T>.ToJson(message);
        }
        catch (Exception error)
        {
            Log.Error("Error while sending match state: " + error.Message);
        }
    }

    /// <summary>
    /// Hands the very same object to the handlers. The opcode picks the event and the cast follows
    /// it: UnitMoved with a MatchMessageUnitSpawned raises OnUnitMoved with null instead of
    /// throwing. An opcode without a case does nothing.
    /// </summary>
    public void SendMatchStateMessageSelf<T>(MatchMessageType opCode, T message) where T : MatchMessage<T>
    {
        switch (opCode)
        {
            case MatchMessageType.UnitSpawned: OnUnitSpawned?.Invoke(message as MatchMessageUnitSpawned); break;
            case MatchMessageType.UnitMoved: OnUnitMoved?.Invoke(message as MatchMessageUnitMoved); break;
            case MatchMessageType.UnitAttacked: OnUnitAttacked?.Invoke(message as MatchMessageUnitAttacked); break;
            case MatchMessageType.SpellActivated: OnSpellActivated?.Invoke(message as MatchMessageSpellActivated); break;
            case MatchMessageType.StartingHand: OnStartingHandReceived?.Invoke(message as MatchMessageStartingHand); break;
            case MatchMessageType.CardPlayRequest: OnCardRequested?.Invoke(message as MatchMessageCardPlayRequest); break;
            case MatchMessageType.CardPlayed: OnCardPlayed?.Invoke(message as MatchMessageCardPlayed); break;
            case MatchMessageType.CardCanceled: OnCardCancelled?.Invoke(message as MatchMessageCardCanceled); break;
        }
    }

    public void ReceiveMatchStateMessage(MatchState state)
    {
        // A frame with no state or an empty one is dropped before its opcode is looked at, so an
        // event can't be triggered by the opcode alone.
        var text = state.State is null ? "" : Encoding.UTF8.GetString(state.State);
        if (text.Length == 0)
            return;
        ReceiveMatchStateHandle((int)state.OpCode, text);
    }

    /// <summary>Opcodes outside 0..7 are ignored; 5 reads as a played card, like 6. An unreadable body is logged.</summary>
    public void ReceiveMatchStateHandle(int opCode, string json)
    {
        // The unsigned cast checks both ends at once: -1 becomes 4294967295, which is above the
        // last opcode and is rejected like 8.
        if ((uint)opCode > (uint)MatchMessageType.CardCanceled)
            return;
        // The filter covers what reading JSON throws. Something else, such as a
        // NullReferenceException from an event handler, passes on to the caller, because handlers
        // run inside Raise.
        try
        {
            Raise((MatchMessageType)opCode, json);
        }
        catch (Exception error) when (error is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warn("Could not read match state " + opCode + ": " + error.Message);
        }
    }

    private void Raise(MatchMessageType opCode, string json)
    {
        switch (opCode)
        {
            case MatchMessageType.UnitSpawned: OnUnitSpawned?.Invoke(MatchMessageUnitSpawned.Parse(json)); break;
            case MatchMessageType.UnitMoved: OnUnitMoved?.Invoke(MatchMessageUnitMoved.Parse(json)); break;
            case MatchMessageType.UnitAttacked: OnUnitAttacked?.Invoke(MatchMessageUnitAttacked.Parse(json)); break;
            case MatchMessageType.SpellActivated: OnSpellActivated?.Invoke(MatchMessageSpellActivated.Parse(json)); break;
            case MatchMessageType.StartingHand: OnStartingHandReceived?.Invoke(MatchMessageStartingHand.Parse(json)); break;
            // A play request from the socket is parsed as a played card and raises OnCardPlayed.
            // OnCardRequested is therefore raised only by the local dispatch.
            case MatchMessageType.CardPlayRequest or MatchMessageType.CardPlayed: OnCardPlayed?.Invoke(MatchMessageCardPlayed.Parse(json)); break;
            case MatchMessageType.CardCanceled: OnCardCancelled?.Invoke(MatchMessageCardCanceled.Parse(json)); break;
        }
    }

    /// <summary>
    /// Joins are ignored; a single entry in Leaves is enough to stop listening.
    /// </summary>
    public void OnMatchPresence(MatchPresenceEvent presence)
    {
        if (presence.Leaves.Count == 0)
            return;
        Log.Warn("OnMatchPresence() User(s) left the game");
        LeaveGame();
    }

    /// <summary>Stops listening, once; it neither leaves the match nor changes screens.</summary>
    public void LeaveGame()
    {
        // The guard lets a presence event and a direct call both end up here without a second
        // round. Local dispatch through SendMatchStateMessageSelf still works afterwards.
        if (_isLeaving)
            return;
        _isLeaving = true;
        _connection.ReceivedMatchPresence -= OnMatchPresence;
        _connection.ReceivedMatchState -= ReceiveMatchStateMessage;
    }
}
