using Xunit.Sdk;

namespace Quillex.Server.Tests.Support;

/// <summary>
/// A fact shared by the SQLite and the PostgreSQL test classes through a common base. It is
/// skipped, with the reason, in a class marked <see cref="INeedsPostgres"/> when no PostgreSQL
/// server was given; the base class alone cannot tell which store it runs against.
/// </summary>
[XunitTestCaseDiscoverer("Quillex.Server.Tests.Support.StoreFactDiscoverer", "Quillex.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute
{
}
