/*
 * Starts the server as a child process on a port that the test itself already holds, and checks
 * how it fails. Each case names one port setting; the test takes a free port, passes it through
 * that setting, waits for the process to end and reads its exit code and both output streams.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tasino.Server.Tests.Hosting;

/// <summary>The server run as its own process on a port another program holds: it says why before it exits.</summary>
public sealed class StartFailureTests
{
    /// <summary>
    /// The second value is a format string whose {0} becomes the taken port.
    /// </summary>
    public static TheoryData<string, string> TakenPorts => new()
    {
        { "the web port", "--urls=http://127.0.0.1:{0}" },
        { "the silo port", "--Tasino:Orleans:SiloPort={0}" },
    };

    [Theory]
    [MemberData(nameof(TakenPorts))]
    public async Task A_host_that_cannot_start_logs_why_and_exits_with_a_failure(string port, string argument)
    {
        using var holder = new TcpListener(IPAddress.Any, 0);
        holder.Start();
        // Read after Start, because port 0 lets the system choose and the real number is known
        // once the listener is bound.
        var taken = ((IPEndPoint)holder.LocalEndpoint).Port;
        var data = Directory.CreateTempSubdirectory("tasino-start-failure-").FullName;
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // The free web port comes before the case's own argument. In the web case --urls is
            // therefore given twice and the later, taken port has to win; in the silo case the web
            // port stays free, so the silo port is the one that clashes.
            foreach (var arg in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Tasino.Server.dll"), "--data", data,
                         "--urls=http://127.0.0.1:0", string.Format(System.Globalization.CultureInfo.InvariantCulture, argument, taken) })
                start.ArgumentList.Add(arg);
            using var server = Process.Start(start)!;
            // Both reads start before the wait. A child that fills an unread pipe blocks on its
            // next write and would not exit.
            var output = server.StandardOutput.ReadToEndAsync();
            var errors = server.StandardError.ReadToEndAsync();
            using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // After 60 seconds this throws instead of hanging the run.
            await server.WaitForExitAsync(bound.Token);

            Assert.True(server.ExitCode == 1, $"{port}: exit code {server.ExitCode}");
            // The reason has to appear on standard output and on standard error, so each text is
            // checked in full.
            foreach (var text in new[] { await output, await errors })
            {
                Assert.Contains("fail: Tasino.Server.Hosting.HostFailure", text, StringComparison.Ordinal);
                Assert.Contains("the host could not start", text, StringComparison.Ordinal);
                Assert.Contains("already in use", text, StringComparison.OrdinalIgnoreCase);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
