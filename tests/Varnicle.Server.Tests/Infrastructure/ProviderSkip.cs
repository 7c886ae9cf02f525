using Xunit.Abstractions;
using Xunit.Sdk;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Decides at discovery whether a provider test can run, and makes the skipped test case when not.</summary>
public static class ProviderSkip
{
    public static string? ReasonFor(ITestMethod testMethod)
    {
        ArgumentNullException.ThrowIfNull(testMethod);
        var type = testMethod.TestClass.Class.ToRuntimeType();
        return typeof(IPostgresTests).IsAssignableFrom(type) && !PostgresTestDatabase.IsConfigured ? PostgresTestDatabase.SkipReason : null;
    }

    public static IXunitTestCase SkippedCase(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, string reason) =>
        new XunitSkippedDataRowTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, reason);
}
