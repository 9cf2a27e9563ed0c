using System.Globalization;

namespace Tasino.App.Backend;

/// <summary>One place an authentication attempt goes to; <see cref="Url"/> is the host name kept for the login event.</summary>
public sealed record ConnectionTarget(string Scheme, string Host, int Port, string Url);

/// <summary>
/// Where to connect, from the two connection records and the notice file's web list
/// (0 scheme, 1 host, 2 port, 3 record order).
/// </summary>
public static class ConnectionTargets
{
    private const int SecondRecordFirst = 2;

    /// <summary>The record order of a device login: "2" puts the second record first; anything else, or no list, the first.</summary>
    public static (NakamaConnectionData First, NakamaConnectionData Second) Order(
        NakamaConnectionData record1, NakamaConnectionData record2, IReadOnlyList<string>? web)
    {
        var order = ReadInt(web, 3);
        return order == SecondRecordFirst ? (record2, record1) : (record1, record2);
    }

    /// <summary>
    /// The targets in the order they are tried: the two records (at the list's port when it gives one of 1 or more), then the
    /// notice host when the list names one with a port of 1 or more. Records without a scheme or host are skipped.
    /// </summary>
    public static IReadOnlyList<ConnectionTarget> For(NakamaConnectionData data1, NakamaConnectionData data2, IReadOnlyList<string>? web)
    {
        var targets = new List<ConnectionTarget>(3);
        var listPort = ReadInt(web, 2);
        // A list port below 1 is no port: the records keep their own rather than fail every login.
        var recordPort = listPort >= 1 ? listPort : null;
        foreach (var record in new[] { data1, data2 })
        {
            if (record.IsUsable)
                targets.Add(new ConnectionTarget(record.scheme, record.Host, recordPort ?? record.port, record.Host));
        }
        if (web is { Count: >= 3 } && !string.IsNullOrEmpty(web[0]) && !string.IsNullOrEmpty(web[1]) && listPort >= 1)
            targets.Add(new ConnectionTarget(web[0], web[1], listPort.Value, web[1]));
        return targets;
    }

    /// <summary>The second dot-separated label of a host ("game.localhost" → "localhost"); the host itself when it has none.</summary>
    public static string EventLabel(string? host)
    {
        if (string.IsNullOrEmpty(host))
            return "";
        var labels = host.Split('.');
        return labels.Length >= 2 ? labels[1] : host;
    }

    private static int? ReadInt(IReadOnlyList<string>? web, int index) =>
        web is not null && web.Count > index
        && int.TryParse(web[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;
}
