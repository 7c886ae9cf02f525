namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// A test of servers on one PostgreSQL database behind nginx; it is reported skipped, with the reason, where nginx or
/// the PostgreSQL test database is missing (in CI, where <see cref="Nginx.RequiredVariable"/> is set, a missing nginx fails it).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        Skip = Nginx.SkipReason ?? (PostgresTestDatabase.IsConfigured ? null : PostgresTestDatabase.SkipReason);
    }
}
