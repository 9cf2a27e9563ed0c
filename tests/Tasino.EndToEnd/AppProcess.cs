using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tasino.EndToEnd;

/// <summary>The app as its own process with its own profile folders, its output kept line by line.</summary>
public sealed partial class AppProcess : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    // released on every line and at the end of the output, so a wait wakes only when there is something to read
    private readonly SemaphoreSlim _arrived = new(0);

    public AppProcess(string folder, params string[] args)
    {
        ConfigFolder = Path.Combine(folder, "config");
        DataFolder = Path.Combine(folder, "data");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tasino.App.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["XDG_CONFIG_HOME"] = ConfigFolder;
        start.Environment["XDG_DATA_HOME"] = DataFolder;
        Process = Process.Start(start) ?? throw new InvalidOperationException("the app did not start");
        Process.OutputDataReceived += (_, e) => Received(e.Data);
        Process.ErrorDataReceived += (_, e) => Received(e.Data);
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    private void Received(string? line)
    {
        if (line != null) _lines.Enqueue(line);
        _arrived.Release();
    }

    public Process Process { get; }
    public string ConfigFolder { get; }
    public string DataFolder { get; }
    public IEnumerable<string> Lines => _lines;
    public string Tail => string.Join('\n', _lines.TakeLast(40));

    /// <summary>Waits (bounded) for a line of output holding the text; fails with the output's tail.</summary>
    public async Task WaitForLineAsync(string text, TimeSpan bound)
    {
        using var timeout = new CancellationTokenSource(bound);
        while (!_lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            Assert.False(Process.HasExited, $"the app ended before '{text}':\n{Tail}");
            try
            {
                await _arrived.WaitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail($"no '{text}' within {bound}:\n{Tail}");
            }
        }
    }

    /// <summary>Waits (bounded) for the app to end by itself and gives its exit code.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan bound)
    {
        using var timeout = new CancellationTokenSource(bound);
        try
        {
            await Process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the app did not end within {bound}:\n{Tail}");
        }
        return Process.ExitCode;
    }

    public void Signal(PosixSignal signal) =>
        Assert.Equal(0, kill(Process.Id, signal == PosixSignal.SIGINT ? 2 : 15));

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
        _arrived.Dispose();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
