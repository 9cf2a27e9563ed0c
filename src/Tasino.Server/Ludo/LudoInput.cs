using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tasino.Server.Ludo;

/// <summary>Reads the bodies of the board's requests. Anything malformed reads as false, never as a guess.</summary>
public static class LudoInput
{
    private const int MaxPayloadBytes = 4096;

    /// <summary>Dice1: the number 1, or {"HeroDice": n}. Yields the asked value, or null for an ordinary roll.</summary>
    public static bool TryReadRoll(byte[]? data, out int? heroValue)
    {
        heroValue = null;
        if (!TryParse(data, out var root))
            return false;
        if (root.ValueKind == JsonValueKind.Number)
            return true;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("HeroDice", out var hero) && hero.TryGetInt32(out var n))
        {
            heroValue = n;
            return true;
        }
        return false;
    }

    /// <summary>Dice2: empty keeps the die, the number 1 asks for a paid re-roll.</summary>
    public static bool TryReadReRoll(byte[]? data, out bool reRoll)
    {
        reRoll = false;
        if (IsEmpty(data))
            return true;
        if (!TryParse(data, out var root) || root.ValueKind != JsonValueKind.Number || !root.TryGetInt32(out var n))
            return false;
        reRoll = n == 1;
        return reRoll;
    }

    /// <summary>Move, Block and GameGift: one integer.</summary>
    public static bool TryReadInt(byte[]? data, out int value)
    {
        value = 0;
        return TryParse(data, out var root) && root.ValueKind == JsonValueKind.Number && root.TryGetInt32(out value);
    }

    /// <summary>Chat (and the other text payloads): a JSON string.</summary>
    public static bool TryReadText(byte[]? data, out string text)
    {
        text = "";
        if (!TryParse(data, out var root) || root.ValueKind != JsonValueKind.String)
            return false;
        text = root.GetString() ?? "";
        return true;
    }

    /// <summary>Bomb: the text ",cell,code" (",17,3").</summary>
    public static bool TryReadBomb(byte[]? data, out int cell, out int code)
    {
        cell = code = 0;
        if (!TryReadText(data, out var text))
            return false;
        var parts = text.Split(',');
        return parts.Length == 3 && parts[0].Length == 0
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out cell)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out code);
    }

    /// <summary>GameOption: {"DM": "."} asks to delete earlier chat.</summary>
    public static bool IsDeleteMessages(byte[]? data) =>
        TryParse(data, out var root) && root.ValueKind == JsonValueKind.Object && root.TryGetProperty("DM", out _);

    public static bool IsEmpty(byte[]? data) => data is null || data.Length == 0;

    private static bool TryParse(byte[]? data, out JsonElement root)
    {
        root = default;
        if (data is null || data.Length == 0 || data.Length > MaxPayloadBytes)
            return false;
        try
        {
            using var doc = JsonDocument.Parse(data);
            root = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static byte[] Bytes(string payload) => Encoding.UTF8.GetBytes(payload);
}
