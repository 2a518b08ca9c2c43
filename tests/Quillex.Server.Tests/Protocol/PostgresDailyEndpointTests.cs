/*
 * Runs the inherited daily board tests on PostgreSQL, against the one server that the class
 * fixture holds for all of them.
 */
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Protocol;

public sealed class PostgresDailyEndpointTests : DailyEndpointContract, IClassFixture<PostgresServerFixture>, INeedsPostgres
{
    private readonly PostgresServerFixture fixture;

    public PostgresDailyEndpointTests(PostgresServerFixture fixture) => this.fixture = fixture;

    protected override TestServer Server => fixture.Server;
}
