/*
 * Turns a need recorded in the attribute's Missing into a test case that fails with that reason
 * without running the test body. When Missing is null, even if Skip is set, xUnit's ordinary fact
 * discovery takes over.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Wispwatch.EndToEnd.Tests.Support;

/// <summary>Finds the tests of a <see cref="NeedsFactAttribute"/>: one that failing a need yields a test that fails with the reason.</summary>
public sealed class NeedsDiscoverer : FactDiscoverer
{
    private readonly IMessageSink _sink;

    public NeedsDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) => _sink = diagnosticMessageSink;

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        // Missing is filled while the attribute is constructed, so it has to be read from the real
        // instance behind the reflection info.
        if ((factAttribute as IReflectionAttributeInfo)?.Attribute is NeedsFactAttribute { Missing: { } missing })
            return [new ExecutionErrorTestCase(_sink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod,
                $"{missing} ({NeedsFactAttribute.RequireVariable}=1: this run installs what the window tests need, so it must be there)")];
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
