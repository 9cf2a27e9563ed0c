using System.Diagnostics;
using System.Globalization;
using Tasino.Engine;

namespace Tasino.Bench;

/// <summary>Steps a built scene headless and reports frame work time and allocations per frame.</summary>
public static class FrameBench
{
    /// <summary>Frame times in ms; the "Cpu" pair leaves out the hand-over to the screen (the buffer swap) when it is known.</summary>
    public sealed record Result(string Name, int Frames, double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame, double? CpuMedianMs = null, double? CpuP99Ms = null,
        double? SteadyBytesPerFrame = null, double? SteadyCpuP99Ms = null, double ProcessCpuMs = 0);

    /// <param name="frame">Extra per-frame work outside the host (drawing, input); may be null.</param>
    /// <param name="presentSeconds">Seconds the last frame spent presenting to the screen, to report the frame without it; may be null.</param>
    /// <param name="steady">After each frame: true when no input of the scenario reached it (it only animated), so its
    /// allocations and time are reported apart; may be null.</param>
    public static Result Measure(string name, GameHost host, int warmupFrames, int frames, Action? frame = null, Func<double>? presentSeconds = null,
        Func<bool>? steady = null)
    {
        float dt = 1f / host.TargetFrameRate;
        for (int i = 0; i < warmupFrames; i++) { host.Step(dt); frame?.Invoke(); }

        var process = Process.GetCurrentProcess();
        var cpuStart = process.TotalProcessorTime;
        var times = new double[frames];
        var cpu = new double[frames];
        long allocated = 0, steadyAllocated = 0;
        var steadyCpu = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(dt);
            frame?.Invoke();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocated += bytes;
            cpu[i] = times[i] - (presentSeconds?.Invoke() ?? 0) * 1000;
            if (steady?.Invoke() == true)
            {
                steadyAllocated += bytes;
                steadyCpu.Add(cpu[i]);
            }
        }

        process.Refresh();
        double processCpuMs = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / frames;
        Array.Sort(times);
        Array.Sort(cpu);
        return new Result(name, frames, Percentile(times, 0.5), Percentile(times, 0.99), times[^1], (double)allocated / frames,
            presentSeconds is null ? null : Percentile(cpu, 0.5), presentSeconds is null ? null : Percentile(cpu, 0.99),
            steadyCpu.Count == 0 ? null : (double)steadyAllocated / steadyCpu.Count, steadyCpu.Count == 0 ? null : Percentile([.. steadyCpu.Order()], 0.99), processCpuMs);
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static void Print(Result r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Name,-24} frames {r.Frames,5}  median {r.MedianMs,7:F3} ms  p99 {r.P99Ms,7:F3} ms  max {r.MaxMs,7:F3} ms  alloc {r.BytesPerFrame,9:F1} B/frame  cpu {r.ProcessCpuMs,7:F3} ms/frame"));
        if (r.CpuMedianMs is { } median && r.CpuP99Ms is { } p99)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  without the swap",-24}              median {median,7:F3} ms  p99 {p99,7:F3} ms"));
        if (r.SteadyBytesPerFrame is { } steadyBytes && r.SteadyCpuP99Ms is { } steadyP99)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  steady frames",-24}                             p99 {steadyP99,7:F3} ms  alloc {steadyBytes,9:F1} B/frame"));
    }
}
