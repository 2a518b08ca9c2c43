using Xunit.Abstractions;

namespace Quillex.Server.Tests.Support;

internal static class StoreSkip
{
    /// <summary>Why a test of this class cannot run here, or null when it can.</summary>
    public static string? ReasonFor(ITestMethod testMethod)
    {
        var type = testMethod.TestClass.Class.ToRuntimeType();
        return typeof(INeedsPostgres).IsAssignableFrom(type) && PostgresEnvironment.ConnectionString is null
            ? PostgresEnvironment.SkipReason
            : null;
    }
}
