using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Hosting;

/// <summary>What the server needs before it takes requests: the checked bank and an up-to-date database.</summary>
public sealed class PreparedServer(ServerSettings settings, QuestionCatalog catalog, DatabaseConnector database) : IAsyncDisposable
{
    public ServerSettings Settings { get; } = settings;

    public QuestionCatalog Catalog { get; } = catalog;

    public DatabaseConnector Database { get; } = database;

    /// <summary>Loads the bank and creates or upgrades the schema; throws with a clear message when either cannot be used.</summary>
    public static async Task<PreparedServer> PrepareAsync(ServerSettings settings, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Check();
        var catalog = QuestionBankLoader.Load(settings.QuestionBankPath);
        var database = DatabaseConnector.Create(settings.Provider, settings.ConnectionString);
        try
        {
            await SchemaMigrator.MigrateAsync(database, cancellationToken).ConfigureAwait(false);
            return new PreparedServer(settings, catalog, database);
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public ValueTask DisposeAsync() => Database.DisposeAsync();
}
