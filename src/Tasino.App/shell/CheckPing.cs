using System.Net.NetworkInformation;
using Tasino.Engine;

namespace Tasino.App.Shell;

/// <summary>Reachability probes: HTTP HEAD, ICMP echo and HTTP GET, each answering yes or no; nothing calls them yet.</summary>
public sealed class CheckPing : Behaviour
{
    public static readonly TimeSpan HttpTimeout = TimeSpan.FromSeconds(3);
    public const int PingTimeoutMs = 1000;

    public static CheckPing? Instance => Live<CheckPing>.Instance;

    protected override void Awake() => Live<CheckPing>.Claim(this);

    /// <summary>True when a HEAD request to <paramref name="url"/> succeeds (200-299) within 3 s.</summary>
    public static Task<bool> CheckInternetAccessAsync(string url) => Probe(HttpMethod.Head, url);

    /// <summary>True when a GET request to <paramref name="url"/> succeeds within 3 s.</summary>
    public static Task<bool> http(string url) => Probe(HttpMethod.Get, url);

    /// <summary>True when an echo to <paramref name="host"/> is answered within 1000 ms.</summary>
    public async Task<bool> PingAsync(string host)
    {
        try
        {
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(host, PingTimeoutMs);
            return reply.Status == IPStatus.Success;
        }
        catch (Exception)
        {
            // every failure (no such host, a refused echo, a bad address) is an unreachable host
            return false;
        }
    }

    private static async Task<bool> Probe(HttpMethod method, string url)
    {
        try
        {
            using var client = new HttpClient { Timeout = HttpTimeout };
            using var request = new HttpRequestMessage(method, url);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            // every failure is a no: a time-out, a refused connection, a bad address or a scheme the client cannot speak
            return false;
        }
    }
}
