using System.Globalization;

namespace Tasino.LoadRun;

/// <summary>Command line of the load run. Everything is bounded: sessions, seconds, and the loopback address.</summary>
internal sealed record LoadOptions
{
    public const int MaxSessions = 16_000;
    public const int MaxSeconds = 300;
    public const int GroupSize = 4;
    public const int WarmUpSessions = 200;
    public const int WarmUpSeconds = 5;

    public int Sessions { get; init; } = 1000;
    public int Seconds { get; init; } = 30;
    /// <summary>Offered rate of the saturation phase, messages a second per player; 0 skips it.</summary>
    public int SaturationRate { get; init; } = 10;
    public int SaturationSeconds { get; init; } = 10;
    /// <summary>A running Tasino server to target instead of starting one (loopback only).</summary>
    public Uri? Url { get; init; }
    public string? ServerKey { get; init; }
    public bool SkipEcho { get; init; }
    /// <summary>A first phase right after start, messages a second per player (60k deliveries/s at 1,000 players: 20); 0 skips it.</summary>
    public int StartRate { get; init; }
    public int StartSeconds { get; init; } = 10;
    /// <summary>Seconds of an idle phase (everyone signed in, nobody sending); 0 skips it.</summary>
    public int IdleSeconds { get; init; } = 10;
    /// <summary>Clients that never read, in matches of their own, beside the players in a phase of their own; 0 skips it.</summary>
    public int Mute { get; init; }
    /// <summary>Server hosts of one cluster the players are spread over (more than one needs <see cref="Postgres"/>).</summary>
    public int Hosts { get; init; } = 1;
    /// <summary>PostgreSQL admin connection string (loopback) for a cluster run; a fresh database is made and dropped.</summary>
    public string? Postgres { get; init; } = Environment.GetEnvironmentVariable("TASINO_TEST_POSTGRES");

    /// <summary>Ludo matches of two bot players for the failover run (with <see cref="Hosts"/> of at least 2); 0: the relay run.</summary>
    public int LudoMatches { get; init; }
    public int ThinkMs { get; init; } = 400;
    public int KillAfterSeconds { get; init; } = 30;
    /// <summary>Client processes the players of a cluster run are split over (one process may hold too few sockets).</summary>
    public int ClientProcesses { get; init; } = 1;
    /// <summary>Set in a client process of a split run: the hosts it connects its share of players to.</summary>
    public IReadOnlyList<Uri> ShardHosts { get; init; } = [];

    /// <summary>Set in a client process of a split run against echo servers rather than Tasino hosts.</summary>
    public bool ShardEcho { get; init; }

    /// <summary>Sockets one process of this run holds at most: a host's (or an echo's) share, or the clients in this process.</summary>
    public long SocketsPerProcess => Math.Max(Math.Max(Sessions / Hosts, ClientProcesses > 1 ? Sessions / ClientProcesses : Sessions), 2L * LudoMatches) + Mute;

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--sessions" => o with { Sessions = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seconds" => o with { Seconds = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--saturation-rate" => o with { SaturationRate = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--saturation-seconds" => o with { SaturationSeconds = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--url" => o with { Url = new Uri(Next()) },
                "--server-key" => o with { ServerKey = Next() },
                "--no-echo" => o with { SkipEcho = true },
                "--start-rate" => o with { StartRate = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--start-seconds" => o with { StartSeconds = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--idle-seconds" => o with { IdleSeconds = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--mute" => o with { Mute = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--hosts" => o with { Hosts = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--postgres" => o with { Postgres = Next() },
                "--ludo-matches" => o with { LudoMatches = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--think-ms" => o with { ThinkMs = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--client-processes" => o with { ClientProcesses = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--shard-of" => o with { ShardHosts = Next().Split(',').Select(u => new Uri(u)).ToArray() },
                "--shard-echo" => o with { ShardEcho = true },
                "--kill-after" => o with { KillAfterSeconds = int.Parse(Next(), CultureInfo.InvariantCulture) },
                _ => throw new ArgumentException($"Unknown option {args[i]}"),
            };
        }
        if (o.ClientProcesses is < 1 or > 8 || (o.ClientProcesses > 1 && o.Hosts < 2))
            throw new ArgumentException("--client-processes must be 1..8, above 1 with --hosts 2 or more");
        if (o.Sessions < GroupSize * o.ClientProcesses || o.Sessions > MaxSessions * o.ClientProcesses)
            throw new ArgumentException($"--sessions must be {GroupSize * o.ClientProcesses}..{MaxSessions * o.ClientProcesses}");
        if (o.ShardHosts.Any(u => !u.IsLoopback))
            throw new ArgumentException("--shard-of takes loopback addresses");
        if (o.Hosts is < 1 or > ClusterRun.MaxHosts)
            throw new ArgumentException($"--hosts must be 1..{ClusterRun.MaxHosts}");
        if (o.LudoMatches is < 0 or > MaxSessions / 2 || o.ThinkMs is < 0 or > 10_000 || o.KillAfterSeconds is < 0 or > MaxSeconds)
            throw new ArgumentException("--ludo-matches, --think-ms or --kill-after out of range");
        if (o.LudoMatches > 0 && o.Hosts < 2)
            throw new ArgumentException("--ludo-matches needs --hosts 2 or more");
        if (o.Hosts > 1 && (string.IsNullOrEmpty(o.Postgres) || o.Url is not null))
            throw new ArgumentException("--hosts above 1 needs --postgres CONNECTION (or TASINO_TEST_POSTGRES) and no --url");
        if (o.Seconds < 1 || o.Seconds > MaxSeconds || o.SaturationSeconds < 0 || o.SaturationSeconds > MaxSeconds)
            throw new ArgumentException($"durations must be within 1..{MaxSeconds} s");
        if (o.SaturationRate < 0 || o.SaturationRate > 100 || o.StartRate < 0 || o.StartRate > 100)
            throw new ArgumentException("--saturation-rate and --start-rate must be 0..100");
        if (o.IdleSeconds < 0 || o.IdleSeconds > MaxSeconds || o.StartSeconds < 1 || o.StartSeconds > MaxSeconds)
            throw new ArgumentException($"durations must be within 1..{MaxSeconds} s");
        if (o.Mute < 0 || o.Mute > 1000)
            throw new ArgumentException("--mute must be 0..1000");
        if (o.Url is { } url && !url.IsLoopback)
            throw new ArgumentException("--url must be a loopback address");
        if (o.Url is not null && string.IsNullOrEmpty(o.ServerKey))
            throw new ArgumentException("--url needs --server-key");
        return o with { Sessions = o.Sessions / GroupSize * GroupSize, Mute = o.Mute / GroupSize * GroupSize };
    }
}
