using Tasino.Platform.Analytics;
using Tasino.Platform.Device;

namespace Tasino.App.State;

[Flags]
public enum AnalyticsTargets
{
    First = 1,
    Second = 2,
    Both = First | Second,
}

/// <summary>
/// Sends events with <see cref="AnalyticsContext"/> through the gates of <see cref="GameStorage"/>. Each service is
/// tried on its own: a closed gate or a failing service never stops the other.
/// </summary>
public sealed class AnalyticsSender(GameStorage storage, IReportAnalytics first, ILogAnalytics second, IDeviceServices? device = null)
{
    public static AnalyticsSender? Instance { get; set; }

    public void Send(string name, AnalyticsTargets targets = AnalyticsTargets.Both,
        IReadOnlyList<KeyValuePair<string, object?>>? firstPrefix = null,
        IReadOnlyList<KeyValuePair<string, object?>>? secondPrefix = null)
    {
        if (targets.HasFlag(AnalyticsTargets.First))
        {
            try
            {
                var json = Context().ToFirstJson(firstPrefix);
                if (storage.appmetricaOK())
                    first.ReportEvent(name, json);
            }
            catch (Exception)
            {
            }
        }
        if (targets.HasFlag(AnalyticsTargets.Second))
        {
            try
            {
                if (storage.firebaseOK())
                    second.LogEvent(name, Context().ToSecondParameters(secondPrefix));
            }
            catch (Exception)
            {
            }
        }
    }

    /// <summary>
    /// An event for the first service that passes no gate (the login event): it goes out whatever the gate says
    /// and leaves the gate as it was.
    /// </summary>
    public void SendToFirstUngated(string name)
    {
        try
        {
            first.ReportEvent(name, Context().ToFirstJson());
        }
        catch (Exception)
        {
        }
    }

    /// <summary>An error report to the first service, at most one per 10 s.</summary>
    public void ReportError(string name, string? message)
    {
        try
        {
            if (storage.reportOK())
                first.ReportError(name, message ?? "");
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The player's profile for the first service; it passes no gate.</summary>
    public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes)
    {
        try
        {
            first.ReportUserProfile(attributes);
        }
        catch (Exception)
        {
        }
    }

    private AnalyticsContext Context() => AnalyticsContext.From(storage, SafeRead(() => device?.DeviceModel), SafeRead(() => device?.DeviceName));

    private static string? SafeRead(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
