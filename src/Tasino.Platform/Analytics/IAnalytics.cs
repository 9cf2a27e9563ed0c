namespace Tasino.Platform.Analytics;

/// <summary>The first analytics service: events with their parameters as one JSON text, error reports, a user profile.</summary>
public interface IReportAnalytics
{
    /// <summary>Takes the service's key; the key is never written anywhere.</summary>
    void Activate(string apiKey);
    void ReportEvent(string name, string jsonParameters);
    void ReportError(string name, string message);
    void ReportUserProfile(IReadOnlyDictionary<string, string> attributes);
}

/// <summary>The second analytics service: events with a list of named parameters (text, whole or floating numbers).</summary>
public interface ILogAnalytics
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
}
