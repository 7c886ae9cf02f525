/*
 * Asks ProviderSkip first whether the theory's class can run, and leaves to xUnit's own theory
 * discovery only those that can.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Discovers <see cref="ProviderTheoryAttribute"/> tests; a skipped class reports one skipped case per theory.</summary>
public sealed class ProviderTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    /// <summary>
    /// The check comes before base discovery, so a skipped theory's data rows are not enumerated.
    /// </summary>
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        return ProviderSkip.ReasonFor(testMethod) is { } reason
            ? [ProviderSkip.SkippedCase(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
    }
}
