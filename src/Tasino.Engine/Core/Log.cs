namespace Tasino.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's logger: info to standard output, warnings and errors to standard error. Never throws.</summary>
public static class Log
{
    /// <summary>Raised for every line written; listeners that throw are ignored.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string message, Exception exception) => Write(LogLevel.Error, $"{message}: {exception}");

    private static void Write(LogLevel level, string message)
    {
        try
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(message);
            else Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : "error: " + message);
        }
        catch
        {
            // a closed or broken console must not take the caller down
        }

        var listeners = Written;
        if (listeners is null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<LogLevel, string>)d)(level, message); }
            catch { /* listeners are diagnostics only */ }
        }
    }
}
