using Npgsql;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// The PostgreSQL server given by VARNICLE_TEST_PG. Every test server gets a schema of its own,
/// dropped afterwards, so runs and test classes never see each other's rows.
/// </summary>
public static class PostgresTestDatabase
{
    public const string Variable = "VARNICLE_TEST_PG";

    public const string SkipReason =
        "PostgreSQL tests need " + Variable + " (an Npgsql connection string); `source .ci/postgres.sh` starts a throw-away server and sets it.";

    public static string? BaseConnectionString =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static bool IsConfigured => BaseConnectionString is not null;

    /// <summary>Creates a fresh schema and returns a connection string whose search path is that schema.</summary>
    public static async Task<(string ConnectionString, string Schema)> CreateSchemaAsync()
    {
        var baseConnection = BaseConnectionString ?? throw new InvalidOperationException(SkipReason);
        var schema = "varnicle_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA \"{schema}\"", connection);
            await command.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema };
        return (builder.ConnectionString, schema);
    }

    public static async Task DropSchemaAsync(string schema)
    {
        await using var connection = new NpgsqlConnection(BaseConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
