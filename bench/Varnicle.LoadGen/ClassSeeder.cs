using System.Data.Common;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Varnicle.Server.Storage;

namespace Varnicle.LoadGen;

/// <summary>Writes players who are not playing straight into the database, with scores spread over the bank, so the leaderboard has a class to rank.</summary>
public static class ClassSeeder
{
    private const int RowsPerStatement = 500;

    public static async Task SeedAsync(DatabaseProvider provider, string connectionString, int players, string runId)
    {
        // The server makes the tables; a server started once on the database before this would do too.
        await using (var host = await Varnicle.Server.GameServerHost.StartAsync(new Varnicle.Server.GameServerOptions { Provider = provider, ConnectionString = connectionString }))
        {
        }

        await using DbConnection connection = provider == DatabaseProvider.Sqlite ? new SqliteConnection(connectionString) : new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        var random = new Random(players);
        var start = new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        for (var first = 0; first < players; first += RowsPerStatement)
        {
            var sql = new StringBuilder("INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at) VALUES ");
            for (var i = first; i < Math.Min(players, first + RowsPerStatement); i++)
            {
                // Most of a class in the middle of the course, a few just starting or nearly through; many share a score.
                var score = Math.Clamp((int)((random.NextDouble() + random.NextDouble() + random.NextDouble()) / 3 * 170), 0, 168);
                var created = start + i;
                var reached = score == 0 ? created : created + (score * 60_000L) + random.Next(60_000);
                sql.Append(i == first ? "" : ", ").Append(CultureInfo.InvariantCulture,
                    $"('class{runId}_{i}', 'class{runId}_{i}', 'pupil@school.example', 'none', NULL, '01/09/2026', {created}, {score}, {reached})");
            }

            await using var command = connection.CreateCommand();
            command.CommandText = sql.ToString();
            await command.ExecuteNonQueryAsync();
        }
    }
}
