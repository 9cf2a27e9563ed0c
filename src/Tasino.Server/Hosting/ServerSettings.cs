namespace Tasino.Server.Hosting;

/// <summary>The "Tasino" settings section (appsettings, command line, &lt;data&gt;/settings.json).</summary>
public sealed class ServerSettings
{
    public const string Section = "Tasino";

    /// <summary>Where the database, secrets and operator files live.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Key clients present to the authentication endpoints. Empty: taken from (or generated into) the secrets file.</summary>
    public string ServerKey { get; set; } = "";

    /// <summary>
    /// Key of the operator endpoints (/admin/...). Unlike the server key, which every app carries, it never leaves the
    /// operator. Empty: taken from (or generated into) the secrets file.
    /// </summary>
    public string AdminKey { get; set; } = "";

    /// <summary>HS256 key of the auth tokens, at least 32 bytes. Empty: taken from (or generated into) the secrets file.</summary>
    public string TokenSigningKey { get; set; } = "";

    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(2);
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);

    public RateLimitSettings RpcRateLimit { get; set; } = new();

    /// <summary>User names with operator rights in the game's own procedures.</summary>
    public List<string> AdminUsernames { get; set; } = [];

    public DatabaseSettings Database { get; set; } = new();
    public OrleansSettings Orleans { get; set; } = new();

    /// <summary>
    /// The address players reach this server at (e.g. "https://game.example"), used in the links the remote settings
    /// hand out (pictures, help pages). Empty: the address the calling app used.
    /// </summary>
    public string PublicAddress { get; set; } = "";

    /// <summary>Cap on JSON request bodies.</summary>
    public int MaxJsonBodyBytes { get; set; } = 1 << 20;
}

public sealed class RateLimitSettings
{
    public int PermitsPerSecond { get; set; } = 60;
    public int Burst { get; set; } = 120;
}

public sealed class DatabaseSettings
{
    /// <summary>"sqlite" (default, &lt;data&gt;/tasino.db) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>For "postgres": an Npgsql connection string. For "sqlite": optional file path override.</summary>
    public string ConnectionString { get; set; } = "";

    public bool IsPostgres => string.Equals(Provider, "postgres", StringComparison.OrdinalIgnoreCase)
                              || string.Equals(Provider, "postgresql", StringComparison.OrdinalIgnoreCase);
}

public sealed class OrleansSettings
{
    public string ClusterId { get; set; } = "tasino";
    public string ServiceId { get; set; } = "tasino";
    /// <summary>0: a free port at each start.</summary>
    public int SiloPort { get; set; }
    /// <summary>0: a free port at each start.</summary>
    public int GatewayPort { get; set; }
    /// <summary>When set, the silo joins a cluster whose membership is kept in this PostgreSQL database.</summary>
    public string ClusteringConnectionString { get; set; } = "";
    /// <summary>The address other silos reach this one at (cluster mode only).</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";
}
