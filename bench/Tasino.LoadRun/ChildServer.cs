using System.Diagnostics;
using System.Reflection;

namespace Tasino.LoadRun;

/// <summary>
/// A server under test in a process of its own (this program in a serve mode), so its CPU and memory are
/// measured apart from the load clients.
/// </summary>
internal sealed class ChildServer : IAsyncDisposable
{
    public const string ReadyPrefix = "READY ";
    public const string MeasureCommand = "measure";
    public const string MemoryPrefix = "MEMORY ";
    public const string PausesCommand = "pauses";
    public const string PausesPrefix = "PAUSES ";
    private const int ShownServerLines = 6;
    // What the server logs when it drops a socket that does not read its frames.
    private const string SlowConsumerLog = "does not keep up with its frames";
    private long _slowConsumersDropped;

    /// <summary>Sockets the server dropped for not reading, as its log says.</summary>
    public long SlowConsumersDropped => Interlocked.Read(ref _slowConsumersDropped);
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process _process;
    private readonly System.Threading.Channels.Channel<string> _memoryLines = System.Threading.Channels.Channel.CreateUnbounded<string>();

    private ChildServer(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<ChildServer> StartAsync(string mode, IReadOnlyDictionary<string, string> environment)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        start.ArgumentList.Add(mode);
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        var process = Process.Start(start) ?? throw new InvalidOperationException("child did not start");
        using var timeout = new CancellationTokenSource(StartTimeout);
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token)
                       ?? throw new InvalidOperationException($"{mode} ended before it was ready");
            if (line.StartsWith(ReadyPrefix, StringComparison.Ordinal))
            {
                var child = new ChildServer(process, new Uri(line[ReadyPrefix.Length..]));
                _ = child.ReadOutputAsync();
                return child;
            }
        }
    }

    private async Task ReadOutputAsync()
    {
        var shown = 0;
        while (await _process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.Contains(SlowConsumerLog, StringComparison.Ordinal))
                Interlocked.Increment(ref _slowConsumersDropped);
            if (line.StartsWith(PausesPrefix, StringComparison.Ordinal))
                Console.Error.WriteLine($"  server {BaseAddress.Port}| collector since the last report: {line[PausesPrefix.Length..]}");
            else if (line.StartsWith(MemoryPrefix, StringComparison.Ordinal))
                _memoryLines.Writer.TryWrite(line[MemoryPrefix.Length..]);
            // The server's warnings and failures, and the line after each (its text), a bounded number of them.
            else if ((line.StartsWith("warn:", StringComparison.Ordinal) || line.StartsWith("fail:", StringComparison.Ordinal) || shown % 2 == 1) && shown < ShownServerLines)
            {
                Console.Error.WriteLine("  server| " + line);
                shown++;
            }
        }
    }

    /// <summary>The child's managed heap and working set right after a full collection.</summary>
    public async Task<(long Heap, long WorkingSet)> LiveMemoryAsync()
    {
        await _process.StandardInput.WriteLineAsync(MeasureCommand);
        await _process.StandardInput.FlushAsync();
        var parts = (await _memoryLines.Reader.ReadAsync().AsTask().WaitAsync(StartTimeout)).Split(' ');
        return (long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Has the child print its collector's pauses since the last report (to this run's error output).</summary>
    public async Task ReportPausesAsync()
    {
        await _process.StandardInput.WriteLineAsync(PausesCommand);
        await _process.StandardInput.FlushAsync();
    }

    public TimeSpan CpuTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public long WorkingSetBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    /// <summary>Ends the child at once (SIGKILL), as a crash would.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public async ValueTask DisposeAsync()
    {
        if (_process.HasExited)
        {
            _process.Dispose();
            return;
        }
        try
        {
            _process.StandardInput.Close(); // the child stops when its input ends
            await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
        }
        catch (TimeoutException)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }
}
