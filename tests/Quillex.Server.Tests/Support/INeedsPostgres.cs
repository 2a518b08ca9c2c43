namespace Quillex.Server.Tests.Support;

/// <summary>Marks a test class whose [StoreFact] and [StoreTheory] tests need the PostgreSQL server.</summary>
public interface INeedsPostgres
{
}
