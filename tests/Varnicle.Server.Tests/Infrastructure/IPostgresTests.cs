namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Marks a test class that runs against PostgreSQL; its tests are skipped when no test database is configured.</summary>
public interface IPostgresTests
{
}
