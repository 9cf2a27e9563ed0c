using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tasino.Server.Hosting;

namespace Tasino.Server.Data;

/// <summary>
/// The one way server code reaches SQL. Work is short: open, run, close; writes that belong together
/// run in one transaction through <see cref="InTransactionAsync{T}"/>.
/// </summary>
public interface IDatabase
{
    SqlDialect Dialect { get; }
    Task<DbConnection> OpenAsync(CancellationToken cancellation = default);

    /// <summary>Runs <paramref name="work"/> in a transaction, committing when it returns and rolling back when it throws.</summary>
    Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellation = default);
}

/// <summary>The small pieces of SQL that differ between SQLite and PostgreSQL.</summary>
public sealed class SqlDialect(bool isPostgres)
{
    public bool IsPostgres { get; } = isPostgres;

    /// <summary>Appended to a SELECT that reads a row about to be changed (SQLite's write transactions are already exclusive).</summary>
    public string ForUpdate => IsPostgres ? " FOR UPDATE" : "";
}

internal sealed class SqlDatabase : IDatabase
{
    private const int BusyTimeoutMs = 5000;
    private readonly string _connectionString;

    static SqlDatabase() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    public SqlDatabase(ServerSettings settings)
    {
        Dialect = new SqlDialect(settings.Database.IsPostgres);
        if (Dialect.IsPostgres)
        {
            if (settings.Database.ConnectionString.Length == 0)
                throw new InvalidOperationException("Tasino:Database:ConnectionString is required for PostgreSQL.");
            _connectionString = settings.Database.ConnectionString;
        }
        else
        {
            var file = settings.Database.ConnectionString.Length > 0
                ? settings.Database.ConnectionString
                : Path.Combine(settings.DataDirectory, "tasino.db");
            _connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = file,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
        }
    }

    public SqlDialect Dialect { get; }

    public async Task<DbConnection> OpenAsync(CancellationToken cancellation = default)
    {
        DbConnection connection = Dialect.IsPostgres
            ? new NpgsqlConnection(_connectionString)
            : new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellation);
            if (!Dialect.IsPostgres)
                await connection.ExecuteAsync($"PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA synchronous=NORMAL;");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellation = default)
    {
        var committed = AfterCommit.Begin();
        T result;
        await using (var connection = await OpenAsync(cancellation))
        {
            // SQLite: BEGIN IMMEDIATE, so two writers never dead-lock upgrading a read lock.
            await using var transaction = await connection.BeginTransactionAsync(cancellation);
            result = await work(connection, transaction);
            await transaction.CommitAsync(cancellation);
        }
        await AfterCommit.FlushAsync(committed);
        return result;
    }

    /// <summary>Sets the file up once: WAL journal, then the schema.</summary>
    public async Task InitializeAsync(CancellationToken cancellation)
    {
        if (!Dialect.IsPostgres)
        {
            await using var connection = await OpenAsync(cancellation);
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL;");
        }
        await Migrations.RunAsync(this, cancellation);
    }

    /// <summary>Lets go of pooled file handles so the data folder can be moved or removed.</summary>
    public void ReleasePool()
    {
        if (!Dialect.IsPostgres)
        {
            using var connection = new SqliteConnection(_connectionString);
            SqliteConnection.ClearPool(connection);
        }
    }
}
