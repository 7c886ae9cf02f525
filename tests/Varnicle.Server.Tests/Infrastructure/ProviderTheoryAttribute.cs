using Xunit.Sdk;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>A theory that runs once per database provider class; skipped with a reason on PostgreSQL when no test database is set.</summary>
[XunitTestCaseDiscoverer("Varnicle.Server.Tests.Infrastructure.ProviderTheoryDiscoverer", "Varnicle.Server.Tests")]
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ProviderTheoryAttribute : TheoryAttribute
{
}
