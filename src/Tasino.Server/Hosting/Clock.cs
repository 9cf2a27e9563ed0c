namespace Tasino.Server.Hosting;

public static class Clock
{
    /// <summary>The user id that stands for the server itself (server-owned storage, system notifications).</summary>
    public const string SystemUserId = "00000000-0000-0000-0000-000000000000";

    public static long NowMs(this TimeProvider time) => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}
