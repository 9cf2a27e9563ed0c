using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.App.State;

namespace Tasino.App.Backend;

/// <summary>
/// The public start-up notice file. Each key is read on its own with its default, so one key of the wrong type
/// never spoils the others.
/// </summary>
public sealed record MyJsonData
{
    public const string FileName = "PrivateMessage.json";

    public string message { get; init; } = "";
    public string buttonText { get; init; } = "";
    public string url { get; init; } = "";
    public bool block { get; init; }
    public int updateVersion { get; init; }
    public string updateInfo { get; init; } = "";
    public string updateLink { get; init; } = "";
    /// <summary>Null when the file has no list.</summary>
    public string[]? web { get; init; }

    /// <summary>The notice in a text, or null when the text is not a JSON object.</summary>
    public static MyJsonData? Parse(string? text)
    {
        if (JsonRead.ParseObject(text) is not { } obj)
            return null;
        return new MyJsonData
        {
            message = obj.GetString(nameof(message)),
            buttonText = obj.GetString(nameof(buttonText)),
            url = obj.GetString(nameof(url)),
            block = obj.GetBool(nameof(block)),
            updateVersion = obj.GetInt(nameof(updateVersion)),
            updateInfo = obj.GetString(nameof(updateInfo)),
            updateLink = obj.GetString(nameof(updateLink)),
            web = ReadTexts(obj[nameof(web)]),
        };
    }

    // Elements are texts; a number (a port written without quotes) keeps its digits, anything else reads as empty.
    private static string[]? ReadTexts(JsonNode? node)
    {
        if (node is not JsonArray array)
            return null;
        var texts = new string[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            texts[i] = array[i] is JsonValue value
                ? value.GetValueKind() switch
                {
                    JsonValueKind.String => value.GetValue<string>(),
                    JsonValueKind.Number => value.ToJsonString(),
                    _ => "",
                }
                : "";
        }
        return texts;
    }
}
