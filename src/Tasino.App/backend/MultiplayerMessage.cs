using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tasino.Platform.Backend;

namespace Tasino.App.Backend;

/// <summary>One received match message: its opcode, the sender's presence (all null for the server's own) and the state text.</summary>
public sealed class MultiplayerMessage
{
    // The client's own decoder: lenient about case and numbers sent as text.
    private static readonly JsonSerializerOptions DecoderOptions = new(JSONExtensions.Options)
    {
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    private readonly byte[] _bytes;

    public MultiplayerMessage(MultiplayerManager.Code dataCode, string? userId, string? sessionId, string? username, byte[]? state)
    {
        DataCode = dataCode;
        UserId = userId;
        SessionId = sessionId;
        Username = username;
        _bytes = state ?? [];
        json = _bytes.Length == 0 ? "" : Encoding.UTF8.GetString(_bytes);
    }

    public static MultiplayerMessage From(MatchState frame) => new(
        (MultiplayerManager.Code)frame.OpCode, frame.UserPresence?.UserId, frame.UserPresence?.SessionId, frame.UserPresence?.Username, frame.State);

    public MultiplayerManager.Code DataCode { get; }

    /// <summary>Null for a message the server sent itself.</summary>
    public string? SessionId { get; }

    public string? UserId { get; }

    public string? Username { get; }

    /// <summary>The state bytes as UTF-8 text; empty for an empty state.</summary>
    public string json { get; }

    public byte[] bytes => _bytes;

    /// <summary>The text read by the general reader; throws <see cref="JsonException"/> on malformed text.</summary>
    public T? GetData<T>() => JSONExtensions.Deserialize<T>(json);

    /// <summary>
    /// The text read by the client's decoder; throws <see cref="JsonException"/> on malformed text.
    /// Read as text, a JSON string literal gives the text inside it and anything else its own text.
    /// </summary>
    public T? GetData1<T>()
    {
        if (typeof(T) == typeof(string))
            return (T?)(object?)ReadText(json);
        return string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, DecoderOptions);
    }

    public byte[] GetBytes() => _bytes;

    private static string ReadText(string text)
    {
        var trimmed = text.AsSpan().Trim();
        if (trimmed.Length >= 2 && trimmed[0] == '"')
        {
            try
            {
                return JsonSerializer.Deserialize<string>(text, DecoderOptions) ?? "";
            }
            catch (JsonException)
            {
            }
        }
        return text;
    }
}
