using Dapper;
using Tasino.Server.Data;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// Creates a set of tables once per process before first use. The statements are idempotent (IF NOT EXISTS), so
/// they sit safely beside a schema step that creates the same tables.
/// </summary>
public sealed class TableSetup(IDatabase database, string ddl)
{
    // Same lock number space as the schema steps; several hosts may start at once against one database.
    private const long PostgresLock = 7350002;

    private readonly SemaphoreSlim _gate = new(1, 1);
    private volatile bool _done;

    public bool IsDone => _done;

    public async Task EnsureAsync()
    {
        if (_done)
            return;
        await _gate.WaitAsync();
        try
        {
            if (_done)
                return;
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                if (database.Dialect.IsPostgres)
                    await connection.ExecuteAsync($"SELECT pg_advisory_xact_lock({PostgresLock})", transaction: transaction);
                await connection.ExecuteAsync(ddl, transaction: transaction);
                return 0;
            });
            _done = true;
        }
        finally
        {
            _gate.Release();
        }
    }
}
