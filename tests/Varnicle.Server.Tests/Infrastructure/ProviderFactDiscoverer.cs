/*
 * Asks ProviderSkip first whether the test's class can run, and leaves to xUnit's own fact
 * discovery only those that can.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Discovers <see cref="ProviderFactAttribute"/> tests.</summary>
public sealed class ProviderFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    /// <summary>
    /// A reason yields exactly one skipped case that carries it as its message.
    /// </summary>
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        return ProviderSkip.ReasonFor(testMethod) is { } reason
            ? [ProviderSkip.SkippedCase(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
