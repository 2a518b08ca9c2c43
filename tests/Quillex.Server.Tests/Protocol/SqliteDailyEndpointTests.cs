/*
 * Runs the inherited daily board tests on SQLite, against the one server that the class fixture
 * holds for all.
 */
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Protocol;

public sealed class SqliteDailyEndpointTests : DailyEndpointContract, IClassFixture<SqliteServerFixture>
{
    private readonly SqliteServerFixture fixture;

    public SqliteDailyEndpointTests(SqliteServerFixture fixture) => this.fixture = fixture;

    protected override TestServer Server => fixture.Server;
}
