/*
 * Runs 300 single-row inserts at once through one database object and checks that each caller gets
 * the value computed from its own number, while the one insert that breaks the primary key throws
 * to its own caller alone. The abstract class holds the test and the nested classes supply the
 * provider, so the same body runs on SQLite and on PostgreSQL. The database is created first and
 * dropped in the finally block, whether or not the assertions hold.
 */
using System.Data.Common;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Storage;

/// <summary>Single-statement writes of many requests at once: each gets its own row back, and one that fails fails alone.</summary>
public abstract class StatementWriteTests
{
    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task Many_statements_at_once_each_return_their_own_row_and_a_failing_one_fails_alone()
    {
        var (connectionString, folder, schema) = await RunningServer.CreateDatabaseAsync(Provider);
        try
        {
            await using (var database = DatabaseConnector.Create(Provider, connectionString))
            {
                await database.WriteAsync(lease => lease.ExecuteAsync("CREATE TABLE t (n BIGINT NOT NULL PRIMARY KEY, doubled BIGINT NOT NULL)", default), default);
                await database.WriteAsync(lease => lease.ExecuteAsync("INSERT INTO t (n, doubled) VALUES (-77, 0)", default), default);

                // Number 77 is written as -77, which is taken.
                var writes = Enumerable.Range(0, 300).Select(i => Task.Run(() => database.WriteStatementAsync(
                    "INSERT INTO t (n, doubled) VALUES (@n, @n * 2) RETURNING doubled", r => r.GetInt64(0), default, ("@n", i == 77 ? -77L : i)))).ToList();
                // Each write is awaited in its own try, so the failure becomes long.MinValue
                // instead of making WhenAll throw and hide the other results. The doubled values
                // run from 0 to 598, so none can be mistaken for that marker.
                var outcome = await Task.WhenAll(writes.Select(async w =>
                {
                    try
                    {
                        return await w;
                    }
                    catch (DbException)
                    {
                        return long.MinValue;
                    }
                }));

                // WhenAll keeps the order of its inputs, so position 5 must hold 10 and position
                // 77 the marker; a row handed to the wrong caller shows as a mismatch.
                Assert.Equal([.. Enumerable.Range(0, 300).Select(i => i == 77 ? long.MinValue : 2L * i)], outcome);
            }

            await using var db = await RunningServer.OpenDatabaseAsync(Provider, connectionString);
            await using var count = db.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM t";
            // The seeded -77 row and the 299 inserts that succeeded make 300.
            Assert.Equal(300L, Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            await RunningServer.DropDatabaseAsync(folder, schema);
        }
    }

    public sealed class OnSqlite : StatementWriteTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : StatementWriteTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
