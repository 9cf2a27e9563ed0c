namespace Tasino.Server.Tests.Cluster;

/// <summary>
/// A test that needs PostgreSQL (TASINO_TEST_POSTGRES). Skipped where it is unset, except in CI, where a missing
/// database is a failure and not a skip.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ServerFixture.PostgresVariable))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = $"needs PostgreSQL: set {ServerFixture.PostgresVariable} to an admin connection string (.ci/run does)";
    }
}
