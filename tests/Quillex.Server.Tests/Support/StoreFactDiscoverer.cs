/*
 * Decides at discovery whether a StoreFact test runs. StoreSkip looks at the class the test runs
 * in and gives a reason or null; null passes the method to xUnit's own fact discovery, and a
 * reason yields one SkippedStoreTestCase instead.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quillex.Server.Tests.Support;

public sealed class StoreFactDiscoverer : IXunitTestCaseDiscoverer
{
    private readonly IMessageSink diagnosticMessageSink;
    private readonly FactDiscoverer inner;

    /// <summary>
    /// xUnit creates the discoverer from the type name in StoreFactAttribute, so renaming or moving
    /// this class means changing that string too.
    /// </summary>
    public StoreFactDiscoverer(IMessageSink diagnosticMessageSink)
    {
        this.diagnosticMessageSink = diagnosticMessageSink;
        inner = new FactDiscoverer(diagnosticMessageSink);
    }

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var skip = StoreSkip.ReasonFor(testMethod);
        return skip is null
            ? inner.Discover(discoveryOptions, testMethod, factAttribute)
            : [new SkippedStoreTestCase(diagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, skip)];
    }
}
