using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tasino.Server.Operators;

/// <summary>
/// The start-up notice file the app fetches before logging in (block message, newest version, connection list).
/// A default one is written when missing; while it is still our unedited default, it is refreshed with this
/// start's address so an embedded server on a new free port stays reachable. An operator's edit is never touched.
/// </summary>
internal static class NoticeFile
{
    public const string FileName = "PrivateMessage.json";
    private const string ConnectionOrderFirstRecord = "1";

    public static void EnsureDefault(string filesDirectory, Uri baseAddress)
    {
        var path = Path.Combine(filesDirectory, FileName);
        if (File.Exists(path) && !IsOurDefault(File.ReadAllText(path)))
            return;
        var temp = path + ".tmp";
        File.WriteAllText(temp, Default(baseAddress));
        File.Move(temp, path, overwrite: true);
    }

    public static string Default(Uri baseAddress) => new JsonObject
    {
        ["message"] = "",
        ["buttonText"] = "",
        ["url"] = "",
        ["block"] = false,
        ["updateVersion"] = 0,
        ["updateInfo"] = "",
        ["updateLink"] = "",
        ["web"] = new JsonArray(
            baseAddress.Scheme,
            baseAddress.Host,
            baseAddress.Port.ToString(CultureInfo.InvariantCulture),
            ConnectionOrderFirstRecord),
    }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });

    private static bool IsOurDefault(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject file || file["web"] is not JsonArray { Count: 4 } web)
                return false;
            var scheme = web[0]?.GetValue<string>() ?? "";
            var host = web[1]?.GetValue<string>() ?? "";
            var port = web[2]?.GetValue<string>() ?? "";
            if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || !Uri.CheckSchemeName(scheme))
                return false;
            return text == Default(new UriBuilder(scheme, host, number).Uri);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or UriFormatException)
        {
            return false;
        }
    }
}
