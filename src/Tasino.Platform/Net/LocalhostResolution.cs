using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace Tasino.Platform.Net;

/// <summary>
/// Names under "localhost" (such as "game.localhost") always mean this machine (RFC 6761, section 6.3),
/// so the client connects them to the loopback address itself instead of asking the system resolver,
/// which may not know them. Nothing touches the system's hosts file.
/// </summary>
public static class LocalhostResolution
{
    private const string LocalhostName = "localhost";

    /// <summary>True for "localhost" and every name under it, in any letter case, with or without the final dot.</summary>
    public static bool IsLocalhostName(string? host)
    {
        if (string.IsNullOrEmpty(host))
            return false;
        var name = host.EndsWith('.') ? host[..^1] : host;
        return name.Equals(LocalhostName, StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("." + LocalhostName, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The addresses a connection to <paramref name="host"/> tries in order: the loopback addresses for localhost names, else none (use the resolver).</summary>
    public static IReadOnlyList<IPAddress> LoopbackAddressesFor(string host) =>
        IsLocalhostName(host) ? [IPAddress.Loopback, IPAddress.IPv6Loopback] : [];

    /// <summary>An HTTP handler (also usable for WebSocket connects) that resolves localhost names to loopback.</summary>
    public static SocketsHttpHandler CreateHandler() => new()
    {
        ConnectCallback = ConnectAsync,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    /// <summary>The connect step of <see cref="CreateHandler"/>: opens the TCP connection for one request.</summary>
    public static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        var endPoint = context.DnsEndPoint;
        var loopback = LoopbackAddressesFor(endPoint.Host);
        if (loopback.Count == 0)
            return await OpenAsync(endPoint, cancellationToken).ConfigureAwait(false);

        Exception? last = null;
        foreach (var address in loopback)
        {
            try
            {
                return await OpenAsync(new IPEndPoint(address, endPoint.Port), cancellationToken).ConfigureAwait(false);
            }
            catch (SocketException error)
            {
                last = error;
            }
        }
        throw last!;
    }

    private static async ValueTask<Stream> OpenAsync(EndPoint endPoint, CancellationToken cancellationToken)
    {
        var socket = endPoint is IPEndPoint ip
            ? new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            : new Socket(SocketType.Stream, ProtocolType.Tcp);
        socket.NoDelay = true;
        try
        {
            await socket.ConnectAsync(endPoint, cancellationToken).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
