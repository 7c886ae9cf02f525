/*
 * Runs the shared ServerFixture server on PostgreSQL, if one is configured.
 */
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Infrastructure;

public sealed class PostgresServerFixture() : ServerFixture(DatabaseProvider.PostgreSQL);
