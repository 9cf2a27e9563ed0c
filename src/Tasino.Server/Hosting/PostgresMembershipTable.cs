/*
 * Keeps an Orleans cluster's membership in two PostgreSQL tables that InitializeMembershipTable
 * creates, so it has to run before the other methods query them. InsertRow and UpdateRow hand
 * their row statement to WriteAsync, which locks the cluster's version row, compares etags and
 * commits the row together with the new version. ReadRow and ReadAll share ReadAsync, which takes
 * version and rows from one snapshot. UpdateIAmAlive and the deletes run directly, without the
 * version check. Each call opens its own connection from the shared data source, and the database
 * holds the only state.
 */
using System.Data;
using System.Globalization;
using System.Text.Json;
using Dapper;
using Npgsql;
using Orleans.Configuration;
using Microsoft.Extensions.Options;

namespace Tasino.Server.Hosting;

/// <summary>
/// The cluster's membership in PostgreSQL, in tables the server creates itself: one row per silo and one version row
/// per cluster, changed together in one transaction so two silos never both win a race on the same version.
/// </summary>
internal sealed class PostgresMembershipTable(ServerSettings settings, IOptions<ClusterOptions> cluster) : IMembershipTable, IDisposable
{
    /// <summary>
    /// Key of the advisory lock around schema creation. Servers sharing a database exclude each
    /// other only while they use the same number.
    /// </summary>
    private const long SchemaLock = 7350003;
    /// <summary>
    /// The entry column holds the whole member as JSON. The status and i_am_alive columns repeat
    /// two of its values, so cleanup can filter and a heartbeat can be written without parsing that
    /// JSON. i_am_alive is in Unix milliseconds.
    /// </summary>
    private const string Schema =
        """
        CREATE TABLE IF NOT EXISTS cluster_members (
            cluster_id TEXT NOT NULL,
            silo TEXT NOT NULL,
            entry TEXT NOT NULL,
            etag TEXT NOT NULL,
            status INTEGER NOT NULL,
            i_am_alive BIGINT NOT NULL,
            PRIMARY KEY (cluster_id, silo)
        );
        CREATE TABLE IF NOT EXISTS cluster_version (
            cluster_id TEXT PRIMARY KEY,
            version INTEGER NOT NULL,
            etag TEXT NOT NULL
        );
        """;

    /// <summary>
    /// Owned by this object and released in Dispose. Creating it opens no connection yet.
    /// </summary>
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(settings.Orleans.ClusteringConnectionString);
    private string ClusterId => cluster.Value.ClusterId;

    public async Task InitializeMembershipTable(bool tryInitTableVersion)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // CREATE TABLE IF NOT EXISTS can still fail when two sessions run it at once, so silos
        // starting together take turns here. The lock ends with the transaction, on commit or
        // rollback.
        await connection.ExecuteAsync($"SELECT pg_advisory_xact_lock({SchemaLock})", transaction: transaction);
        await connection.ExecuteAsync(Schema, transaction: transaction);
        // An existing version row is left as it is. Resetting it would invalidate the etag that
        // running silos hold and make their next write fail.
        if (tryInitTableVersion)
            await connection.ExecuteAsync(
                "INSERT INTO cluster_version (cluster_id, version, etag) VALUES (@cluster, 0, @etag) ON CONFLICT (cluster_id) DO NOTHING",
                new { cluster = ClusterId, etag = NewEtag() }, transaction);
        await transaction.CommitAsync();
    }

    /// <summary>
    /// Works on the cluster id passed in, not the configured one. The version row goes too, so
    /// InitializeMembershipTable has to insert it again before WriteAsync can match an etag.
    /// </summary>
    public async Task DeleteMembershipTableEntries(string clusterId)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await connection.ExecuteAsync(
            "DELETE FROM cluster_members WHERE cluster_id = @clusterId; DELETE FROM cluster_version WHERE cluster_id = @clusterId",
            new { clusterId });
    }

    public async Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // Both conditions must hold: a silo with an old heartbeat that is not marked dead stays,
        // and so does one that died after the cutoff. The table version does not move.
        await connection.ExecuteAsync(
            "DELETE FROM cluster_members WHERE cluster_id = @cluster AND status = @dead AND i_am_alive < @before",
            new { cluster = ClusterId, dead = (int)SiloStatus.Dead, before = beforeDate.ToUnixTimeMilliseconds() });
    }

    /// <summary>
    /// An unknown silo gives an empty member list along with the current version, not an error.
    /// </summary>
    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadAsync(key.ToParsableString());

    public Task<MembershipTableData> ReadAll() => ReadAsync(null);

    /// <summary>
    /// If the silo already has a row, the statement affects 0 rows instead of raising a key
    /// violation, and WriteAsync turns that into false with the version unchanged.
    /// </summary>
    public Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion) =>
        WriteAsync(tableVersion, (connection, transaction) => connection.ExecuteAsync(
            """
            INSERT INTO cluster_members (cluster_id, silo, entry, etag, status, i_am_alive)
            VALUES (@cluster, @silo, @entry, @etag, @status, @alive) ON CONFLICT (cluster_id, silo) DO NOTHING
            """, Row(entry, NewEtag()), transaction));

    /// <summary>
    /// Two checks guard this write: the table version in WriteAsync and the row's own etag in the
    /// WHERE clause. A mismatch in either gives false and changes nothing.
    /// </summary>
    public Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) =>
        WriteAsync(tableVersion, (connection, transaction) => connection.ExecuteAsync(
            """
            UPDATE cluster_members SET entry = @entry, etag = @etag, status = @status, i_am_alive = @alive
            WHERE cluster_id = @cluster AND silo = @silo AND etag = @expected
            """, Row(entry, NewEtag(), expected: etag), transaction));

    /// <summary>
    /// Touches neither the etags nor the version, so frequent heartbeats do not make another silo's
    /// UpdateRow fail. The time inside the JSON goes stale, which is why ToEntry takes it from the
    /// column.
    /// </summary>
    public async Task UpdateIAmAlive(MembershipEntry entry)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await connection.ExecuteAsync(
            "UPDATE cluster_members SET i_am_alive = @alive WHERE cluster_id = @cluster AND silo = @silo",
            new { cluster = ClusterId, silo = entry.SiloAddress.ToParsableString(), alive = Ms(entry.IAmAliveTime) });
    }

    public void Dispose() => _source.Dispose();

    /// <summary>Runs the row change and moves the version on, both or neither, only while the version is the one given.</summary>
    private async Task<bool> WriteAsync(TableVersion expected, Func<NpgsqlConnection, NpgsqlTransaction, Task<int>> change)
    {
        await using var connection = await _source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // FOR UPDATE makes writers queue on the version row. If two silos both hold etag A, the
        // second waits here until the first commits, then reads the new etag B, fails the
        // comparison and returns false.
        var current = await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT etag FROM cluster_version WHERE cluster_id = @cluster FOR UPDATE", new { cluster = ClusterId }, transaction);
        // The row change runs only once the etag matches, and it must affect exactly one row.
        if (current != expected.VersionEtag || await change(connection, transaction) != 1)
            return false; // rolled back on dispose
        // Stores the version number as the caller passed it; nothing is added here. Only the etag
        // is made new, which turns away others still holding the old one.
        await connection.ExecuteAsync("UPDATE cluster_version SET version = @version, etag = @etag WHERE cluster_id = @cluster",
            new { cluster = ClusterId, version = expected.Version, etag = NewEtag() }, transaction);
        await transaction.CommitAsync();
        return true;
    }

    private async Task<MembershipTableData> ReadAsync(string? silo)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // The rows and the version as of one moment.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead);
        var version = await connection.QuerySingleOrDefaultAsync<VersionRow>(
            "SELECT version AS Version, etag AS Etag FROM cluster_version WHERE cluster_id = @cluster",
            new { cluster = ClusterId }, transaction);
        // With a null silo the first half of the OR is true and the cluster's rows all match. The
        // cast gives PostgreSQL a type for a parameter that may be null.
        var rows = await connection.QueryAsync<MemberRow>(
            "SELECT entry AS Entry, etag AS Etag, i_am_alive AS Alive FROM cluster_members WHERE cluster_id = @cluster AND (@silo::text IS NULL OR silo = @silo)",
            new { cluster = ClusterId, silo }, transaction);
        await transaction.CommitAsync();
        var entries = rows.Select(r => Tuple.Create(ToEntry(r), r.Etag)).ToList();
        // A cluster without a version row reads as version 0 rather than as null.
        return new MembershipTableData(entries, version is null ? new TableVersion(0, "") : new TableVersion(version.Version, version.Etag));
    }

    /// <summary>
    /// Dapper binds these by property name, so the names must match the @ parameters in the
    /// statements above. The insert leaves expected null, as its SQL does not use it.
    /// </summary>
    private object Row(MembershipEntry entry, string etag, string? expected = null) => new
    {
        cluster = ClusterId,
        silo = entry.SiloAddress.ToParsableString(),
        entry = JsonSerializer.Serialize(StoredEntry.From(entry), StoredJson),
        etag,
        status = (int)entry.Status,
        alive = Ms(entry.IAmAliveTime),
        expected,
    };

    private static MembershipEntry ToEntry(MemberRow row)
    {
        var entry = JsonSerializer.Deserialize<StoredEntry>(row.Entry, StoredJson)!.ToEntry();
        // The column wins over the time in the JSON, since UpdateIAmAlive updates only the column.
        entry.IAmAliveTime = DateTimeOffset.FromUnixTimeMilliseconds(row.Alive).UtcDateTime;
        return entry;
    }

    /// <summary>
    /// SpecifyKind relabels the time without converting it. Otherwise an unspecified 12:00 on a
    /// UTC+2 machine would count as local time and be stored as 10:00 UTC. Fractions of a
    /// millisecond are lost.
    /// </summary>
    private static long Ms(DateTime time) => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>
    /// Etags are only compared for equality; they carry no order.
    /// </summary>
    private static string NewEtag() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Used for both writing and reading. Property names are stored as declared, so renaming one in
    /// StoredEntry loses its value from rows already stored.
    /// </summary>
    private static readonly JsonSerializerOptions StoredJson = new();

    /// <summary>
    /// Dapper fills this by column name, which the aliases in the SELECT supply.
    /// </summary>
    private sealed class VersionRow
    {
        public int Version { get; set; }
        public string Etag { get; set; } = "";
    }

    private sealed class MemberRow
    {
        public string Entry { get; set; } = "";
        public string Etag { get; set; } = "";
        public long Alive { get; set; }
    }

    private sealed record StoredSuspect(string Silo, long AtMs);

    /// <summary>
    /// The JSON form of a member, built from plain strings and numbers so that stored rows do not
    /// depend on how Orleans types serialize. Addresses use their parsable text and times are Unix
    /// milliseconds.
    /// </summary>
    private sealed record StoredEntry(
        string Silo, int Status, int ProxyPort, string? HostName, string? SiloName, string? RoleName,
        int UpdateZone, int FaultZone, long StartMs, long AliveMs, List<StoredSuspect> Suspects)
    {
        /// <summary>
        /// A null suspect list is stored as an empty one, so ToEntry can walk it without a null
        /// check.
        /// </summary>
        public static StoredEntry From(MembershipEntry e) => new(
            e.SiloAddress.ToParsableString(), (int)e.Status, e.ProxyPort, e.HostName, e.SiloName, e.RoleName,
            e.UpdateZone, e.FaultZone, Ms(e.StartTime), Ms(e.IAmAliveTime),
            (e.SuspectTimes ?? []).Select(s => new StoredSuspect(s.Item1.ToParsableString(), Ms(s.Item2))).ToList());

        public MembershipEntry ToEntry() => new()
        {
            SiloAddress = SiloAddress.FromParsableString(Silo),
            Status = (SiloStatus)Status,
            ProxyPort = ProxyPort,
            HostName = HostName ?? "",
            SiloName = SiloName ?? "",
            RoleName = RoleName,
            UpdateZone = UpdateZone,
            FaultZone = FaultZone,
            StartTime = DateTimeOffset.FromUnixTimeMilliseconds(StartMs).UtcDateTime,
            IAmAliveTime = DateTimeOffset.FromUnixTimeMilliseconds(AliveMs).UtcDateTime,
            SuspectTimes = Suspects.Select(s => Tuple.Create(SiloAddress.FromParsableString(s.Silo),
                DateTimeOffset.FromUnixTimeMilliseconds(s.AtMs).UtcDateTime)).ToList(),
        };
    }
}
