/*
 * Runs the shared ServerFixture server on SQLite, with no configuration needed.
 */
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Infrastructure;

public sealed class SqliteServerFixture() : ServerFixture(DatabaseProvider.Sqlite);
