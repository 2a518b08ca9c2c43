using Xunit.Sdk;

namespace Quillex.Server.Tests.Support;

/// <summary>The theory form of <see cref="StoreFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Quillex.Server.Tests.Support.StoreTheoryDiscoverer", "Quillex.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute
{
}
