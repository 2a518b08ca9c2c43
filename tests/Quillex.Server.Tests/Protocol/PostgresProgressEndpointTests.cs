/*
 * Runs the tests inherited from ProgressEndpointContract on the server of PostgresServerFixture,
 * which they share.
 */
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Protocol;

public sealed class PostgresProgressEndpointTests : ProgressEndpointContract, IClassFixture<PostgresServerFixture>, INeedsPostgres
{
    private readonly PostgresServerFixture fixture;

    public PostgresProgressEndpointTests(PostgresServerFixture fixture) => this.fixture = fixture;

    protected override TestServer Server => fixture.Server;
}
