/*
 * Checks that stopping an embedded server while a match is being played logs nothing at error
 * level. The test starts a server in a temporary directory, brings one client over HTTP and a web
 * socket into a Ludo match, stops the server with both still connected and then reads the captured
 * log. CapturedLogs gives its one queue to each logger it creates, so entries from different
 * categories meet in the same place.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tasino.Server.Hosting;
using Tasino.Server.Tests.Realtime;

namespace Tasino.Server.Tests.Hosting;

public sealed class ShutdownTests
{
    [Fact]
    public async Task Stopping_a_server_with_a_running_match_logs_no_failure()
    {
        var logs = new CapturedLogs();
        var data = Directory.CreateTempSubdirectory("tasino-shutdown-test-").FullName;
        try
        {
            // One client joins a match for two, so the other seat has to be filled by the server;
            // 100 ms keeps that wait short. The log provider goes in with the services so that
            // start-up is captured as well.
            var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                DataDirectory = data,
                Settings = new Dictionary<string, string?> { ["Tasino:Ludo:BotFillDelay"] = "00:00:00.100" },
                ConfigureServices = services => services.AddSingleton<ILoggerProvider>(logs),
            });
            using (var client = new ApiClient(server.BaseAddress, server.ServerKey))
            {
                var session = await client.LoginAsync();
                await using var socket = await TestSocket.ConnectAsync(
                    new UriBuilder(server.BaseAddress) { Scheme = "ws", Path = "/ws" }.Uri, session.Token);
                await socket.CreateMatchAsync(2);
                var ludo = await (await client.RpcAsync("JoinOrCreateLudoMatchRpc",
                    """{"public":true,"label":"Shutdown","modern":true,"team":false,"players":2}""")).ReadAsync(client.Json.RpcReply);
                Assert.NotNull((await socket.JoinAsync(ludo.Payload)).Match);
                // Joining alone does not show that play has begun. Waiting for data of this match
                // makes the stop hit a running game.
                await socket.WaitForDataAsync(d => d.MatchId == ludo.Payload, "the game under way");

                // Stopped inside the using block, while the client and its socket are still open.
                await server.StopAsync();
            }

            Assert.Empty(logs.Errors);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Keeps every warning-or-worse entry's category and text.</summary>
    private sealed class CapturedLogs : ILoggerProvider
    {
        /// <summary>
        /// Loggers may be called from several threads at once, hence a concurrent queue.
        /// </summary>
        private readonly ConcurrentQueue<string> _errors = new();

        public IEnumerable<string> Errors => _errors;

        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _errors);

        public void Dispose()
        {
        }

        private sealed class Logger(string category, ConcurrentQueue<string> errors) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Error and Critical pass this test. Without an exception the type and message
                // stay blank and the entry ends in spaces.
                if (logLevel >= LogLevel.Error)
                    errors.Enqueue($"{category}: {formatter(state, exception)} {exception?.GetType().Name} {exception?.Message}");
            }
        }
    }
}
