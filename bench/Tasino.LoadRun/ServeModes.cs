using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tasino.Server.Hosting;

namespace Tasino.LoadRun;

/// <summary>The two servers a load run compares, each run in a child process until its standard input ends.</summary>
internal static class ServeModes
{
    public const string Tasino = "--serve-tasino";
    public const string Echo = "--serve-echo";
    public const string KeyVariable = "TASINO_LOADRUN_SERVER_KEY";
    public const string DataVariable = "TASINO_LOADRUN_DATA";
    /// <summary>When set, the host joins the cluster kept in this PostgreSQL database, which also holds its data.</summary>
    public const string ClusterVariable = "TASINO_LOADRUN_CLUSTER";

    /// <summary>
    /// The runtime settings of Tasino.Server's own build, for every server child: the echo gets them too, since with the
    /// defaults its idle workers spin and it costs about twice the CPU for the same work, no fair floor.
    /// </summary>
    public static readonly Dictionary<string, string> TasinoRuntime = new()
    {
        ["DOTNET_gcServer"] = Environment.GetEnvironmentVariable("TASINO_LOADRUN_GC_SERVER") ?? "1",
        ["DOTNET_GCConserveMemory"] = Environment.GetEnvironmentVariable("TASINO_LOADRUN_GC_CONSERVE") ?? "9",
        ["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0",
        ["DOTNET_TC_QuickJit"] = "0",
    };

    public static async Task<int> RunTasinoAsync()
    {
        var data = Environment.GetEnvironmentVariable(DataVariable) ?? throw new InvalidOperationException("no data folder");
        Directory.CreateDirectory(data);
        var settings = new Dictionary<string, string?>
        {
            ["Tasino:ServerKey"] = Environment.GetEnvironmentVariable(KeyVariable),
            // The sign-in burst of a load run is not what the limits guard against.
            ["Tasino:RpcRateLimit:PermitsPerSecond"] = "100000",
            ["Tasino:RpcRateLimit:Burst"] = "100000",
            // The phase from start offers 20 messages a second per player, the socket limit's own rate.
            ["Tasino:Realtime:MessagesPerSecond"] = "100",
            ["Tasino:Realtime:MessageBurst"] = "200",
            // As the stand-alone server does: measured from start means from a server that warmed up first.
            ["Tasino:Realtime:WarmUp"] = "00:00:01",
        };
        if (Environment.GetEnvironmentVariable(ClusterVariable) is { Length: > 0 } cluster)
            ClusterRun.AddHostSettings(settings, cluster, Environment.GetEnvironmentVariable(KeyVariable)!);
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = data, Settings = settings });
        await AnnounceAndWaitAsync(server.BaseAddress);
        return 0;
    }

    public static async Task<int> RunEchoAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://{IPAddress.Loopback}:0");
        var app = builder.Build();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(10) });
        var groups = new ConcurrentDictionary<string, ConcurrentDictionary<EchoPeer, byte>>();
        app.Map("/echo", async (HttpContext http) =>
        {
            if (!http.WebSockets.IsWebSocketRequest)
            {
                http.Response.StatusCode = 400;
                return;
            }
            var group = groups.GetOrAdd(http.Request.Query["group"].ToString(), _ => new());
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            var peer = new EchoPeer(socket);
            group[peer] = 0;
            try
            {
                await peer.RunAsync(frame =>
                {
                    foreach (var other in group.Keys)
                        if (other != peer)
                            other.Send(frame);
                });
            }
            finally
            {
                group.TryRemove(peer, out _);
            }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        await AnnounceAndWaitAsync(new Uri(address));
        await app.StopAsync();
        return 0;
    }

    private static async Task AnnounceAndWaitAsync(Uri baseAddress)
    {
        using var pauses = new GcPauses();
        Console.Out.WriteLine(ChildServer.ReadyPrefix + baseAddress);
        Console.Out.Flush();
        while (await Console.In.ReadLineAsync() is { } command)
        {
            if (command == ChildServer.PausesCommand)
            {
                Console.Out.WriteLine(ChildServer.PausesPrefix + pauses.TakeSummary());
                Console.Out.Flush();
                continue;
            }
            if (command != ChildServer.MeasureCommand)
                continue;
            // Live memory: what the sessions hold, not garbage a collection has not yet taken.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{ChildServer.MemoryPrefix}{GC.GetTotalMemory(false)} {Environment.WorkingSet}"));
            Console.Out.Flush();
        }
    }

    /// <summary>A bare socket of the echo: whole frames in, frames to its group out through one writer.</summary>
    private sealed class EchoPeer(WebSocket socket)
    {
        private readonly Channel<byte[]> _outgoing = Channel.CreateBounded<byte[]>(512);

        public void Send(byte[] frame) => _outgoing.Writer.TryWrite(frame);

        public async Task RunAsync(Action<byte[]> onFrame)
        {
            var writer = Task.Run(async () =>
            {
                try
                {
                    await foreach (var frame in _outgoing.Reader.ReadAllAsync())
                        await socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
                }
                catch (WebSocketException)
                {
                }
            });
            var buffer = new byte[8192];
            try
            {
                while (true)
                {
                    var count = 0;
                    ValueWebSocketReceiveResult result;
                    do
                    {
                        result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                        count += result.Count;
                    }
                    while (!result.EndOfMessage && count < buffer.Length);
                    if (result.MessageType == WebSocketMessageType.Close)
                        break;
                    onFrame(buffer.AsSpan(0, count).ToArray());
                }
            }
            catch (WebSocketException)
            {
            }
            _outgoing.Writer.TryComplete();
            await writer;
        }
    }
}
