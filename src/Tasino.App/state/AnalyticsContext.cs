using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tasino.App.State;

/// <summary>Who and where an analytics event comes from, as both services take it.</summary>
public sealed record AnalyticsContext(
    string UserId, string UserName, long Coin, long Score, int BundleVersion, double ServerTime, int SessionMinutes,
    string DeviceModel, string DeviceName)
{
    public static AnalyticsContext From(GameStorage storage, string? deviceModel, string? deviceName) => new(
        storage.myPlayerInfo?.ID ?? "", storage.myPlayerInfo?.UN ?? "", storage.myCoin, storage.myScore,
        storage.bundleVersionCode, storage.ServerNow(), storage.sessionTime, deviceModel ?? "", deviceName ?? "");

    /// <summary>
    /// The first service's form: a JSON object with the caller's own keys first, then
    /// "ID", "U", "W", "DM", "DN", "BV", "T" (server time in ms as decimal text) and "ST". It has no score.
    /// </summary>
    public string ToFirstJson(IEnumerable<KeyValuePair<string, object?>>? prefix = null)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in prefix ?? [])
            {
                writer.WritePropertyName(key);
                JsonSerializer.Serialize(writer, value);
            }
            writer.WriteString("ID", UserId);
            writer.WriteString("U", UserName);
            writer.WriteNumber("W", Coin);
            writer.WriteString("DM", DeviceModel);
            writer.WriteString("DN", DeviceName);
            writer.WriteNumber("BV", BundleVersion);
            writer.WriteString("T", TimeText(ServerTime));
            writer.WriteNumber("ST", SessionMinutes);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The second service's form: the caller's own parameters first, then the nine of the context, the score among them.</summary>
    public List<KeyValuePair<string, object?>> ToSecondParameters(IEnumerable<KeyValuePair<string, object?>>? prefix = null)
    {
        var parameters = new List<KeyValuePair<string, object?>>(prefix ?? []);
        parameters.AddRange(
        [
            new("id", UserId),
            new("u", UserName),
            new("s", Score),
            new("w", Coin),
            new("bv", BundleVersion),
            new("t", ServerTime),
            new("st", SessionMinutes),
            new("dm", DeviceModel),
            new("dn", DeviceName),
        ]);
        return parameters;
    }

    private static string TimeText(double ms) =>
        double.IsFinite(ms) && ms == Math.Floor(ms) && Math.Abs(ms) < 1e17
            ? ((long)ms).ToString(CultureInfo.InvariantCulture)
            : ms.ToString(CultureInfo.InvariantCulture);
}
