/*
 * Decides at discovery whether a StoreTheory test runs. Without a skip reason xUnit's theory
 * discovery handles the method and its data; with one, the whole theory becomes a single skipped
 * case and its data rows are not expanded.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quillex.Server.Tests.Support;

public sealed class StoreTheoryDiscoverer : IXunitTestCaseDiscoverer
{
    private readonly IMessageSink diagnosticMessageSink;
    private readonly TheoryDiscoverer inner;

    /// <summary>
    /// Found through the type name in StoreTheoryAttribute, which has to follow any rename of this
    /// class.
    /// </summary>
    public StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink)
    {
        this.diagnosticMessageSink = diagnosticMessageSink;
        inner = new TheoryDiscoverer(diagnosticMessageSink);
    }

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var skip = StoreSkip.ReasonFor(testMethod);
        return skip is null
            ? inner.Discover(discoveryOptions, testMethod, factAttribute)
            : [new SkippedStoreTestCase(diagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, skip)];
    }
}
