/*
 * Reads the server's connection string from the environment on each access, and words the message
 * for when it is missing.
 */
namespace Quillex.Server.Tests.Support;

/// <summary>Where the PostgreSQL tests find their server: tests/Quillex.Server.Tests/pg-setup.sh prints it.</summary>
internal static class PostgresEnvironment
{
    public const string Variable = "QUILLEX_TEST_PG";

    public static string? ConnectionString
    {
        get
        {
            // A blank value counts as unset, so the tests are skipped instead of failing to
            // connect.
            var value = Environment.GetEnvironmentVariable(Variable);
            return string.IsNullOrWhiteSpace(value) ? null : value;
        }
    }

    public static string SkipReason =>
        $"{Variable} is not set: run `eval \"$(bash tests/Quillex.Server.Tests/pg-setup.sh)\"` first to test against PostgreSQL";
}
