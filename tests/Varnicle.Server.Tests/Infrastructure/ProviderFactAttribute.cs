using Xunit.Sdk;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>A fact that runs once per database provider class; skipped with a reason on PostgreSQL when no test database is set.</summary>
[XunitTestCaseDiscoverer("Varnicle.Server.Tests.Infrastructure.ProviderFactDiscoverer", "Varnicle.Server.Tests")]
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ProviderFactAttribute : FactAttribute
{
}
