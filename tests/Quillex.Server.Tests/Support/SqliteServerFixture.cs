/*
 * Runs the server on ServerFixture's defaults: a fresh SQLite file and the standard test
 * configuration.
 */
namespace Quillex.Server.Tests.Support;

public sealed class SqliteServerFixture : ServerFixture
{
}
