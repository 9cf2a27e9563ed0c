namespace Tasino.Server.Hosting;

/// <summary>
/// A host that cannot start, or that an exception nobody caught brings down, says why before it exits: on standard
/// output in the console log's form (the logger's own queue may never be written when the process goes) and on
/// standard error.
/// </summary>
internal static class HostFailure
{
    public const int ExitCode = 1;
    private static readonly Lock Gate = new();
    private static int _watching;

    public static void WatchUnhandled()
    {
        if (Interlocked.Exchange(ref _watching, 1) == 0)
            AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                Report("an exception nobody caught ends the host", e.ExceptionObject as Exception);
    }

    public static void Report(string what, Exception? failure)
    {
        var text = $"fail: {typeof(HostFailure).FullName}[0]{Environment.NewLine}      {what}: {failure}";
        lock (Gate)
        {
            Console.Out.WriteLine(text);
            Console.Out.Flush();
            Console.Error.WriteLine(text);
            Console.Error.Flush();
        }
    }
}
