/*
 * Runs the tests inherited from ProgressEndpointContract against the server of the SQLite fixture,
 * which the class's tests share.
 */
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Protocol;

public sealed class SqliteProgressEndpointTests : ProgressEndpointContract, IClassFixture<SqliteServerFixture>
{
    private readonly SqliteServerFixture fixture;

    public SqliteProgressEndpointTests(SqliteServerFixture fixture) => this.fixture = fixture;

    protected override TestServer Server => fixture.Server;
}
