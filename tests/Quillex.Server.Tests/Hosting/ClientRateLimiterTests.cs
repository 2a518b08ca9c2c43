using System.Net;

namespace Quillex.Server.Tests.Hosting;

/// <summary>The limiter through its own API, on a clock the test moves by hand.</summary>
public sealed class ClientRateLimiterTests
{
    private sealed class HandClock : TimeProvider
    {
        public long Ticks { get; set; }

        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Ticks;

        public void Advance(double seconds) => Ticks += (long)(seconds * TimestampFrequency);
    }

    private readonly HandClock clock = new();

    private ClientRateLimiter Limiter(int burst = 3, int perSecond = 1, int maxClients = 65_536) =>
        new(new RateLimitSettings { Burst = burst, PermitsPerSecond = perSecond, MaxClients = maxClients }, clock);

    private static bool Take(ClientRateLimiter limiter, string address) => limiter.TryTake(IPAddress.Parse(address), out _);

    private static IPAddress Numbered(int n) =>
        IPAddress.Parse($"2001:db8:{n >> 16:x}:{n & 0xFFFF:x}::1");

    [Theory]
    // One IPv6 host picks any address in its /64: all of them are one client.
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:ffff", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:abcd::7", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("2001:db8:1:2::1", "2001:db9:1:2::1", false)]
    // IPv4 counts per address, and the same address reached over an IPv6 socket is the same client.
    [InlineData("192.0.2.1", "::ffff:192.0.2.1", true)]
    [InlineData("192.0.2.1", "192.0.2.2", false)]
    [InlineData("192.0.2.1", "198.51.100.1", false)]
    // The mapped addresses all lie in ::/64, yet each is its own IPv4 client, apart from that /64.
    [InlineData("::ffff:192.0.2.1", "::ffff:192.0.2.2", false)]
    [InlineData("::ffff:192.0.2.1", "::1", false)]
    public void Addresses_share_a_bucket_exactly_when_they_are_one_client(string first, string second, bool shared)
    {
        var limiter = Limiter();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(Take(limiter, first));
        }

        Assert.False(Take(limiter, first));
        Assert.Equal(!shared, Take(limiter, second));
    }

    [Fact]
    public void A_host_rotating_through_its_64_is_one_client_holding_one_place()
    {
        var limiter = Limiter(burst: 3, perSecond: 1);
        var random = new Random(64);
        Span<byte> bytes = stackalloc byte[16];
        var passed = 0;
        for (var n = 0; n < 100_000; n++)
        {
            IPAddress.Parse("2001:db8:aa:bb::").TryWriteBytes(bytes, out _);
            random.NextBytes(bytes[8..]);
            passed += limiter.TryTake(new IPAddress(bytes), out _) ? 1 : 0;
        }

        // 100,000 requests in no time from as many addresses: the burst passes, nothing more.
        Assert.Equal(3, passed);
        Assert.Equal(1, limiter.Count);
        Assert.True(Take(limiter, "2001:db8:aa:bc::1"));
        Assert.Equal(2, limiter.Count);
    }

    [Fact]
    public void An_empty_bucket_says_when_its_next_token_comes_and_fills_again_at_the_set_rate()
    {
        var limiter = Limiter(burst: 2, perSecond: 4);
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.False(limiter.TryTake(IPAddress.Parse("192.0.2.1"), out var wait));
        Assert.Equal(0.25, wait.TotalSeconds, 3);

        clock.Advance(0.25);
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.False(Take(limiter, "192.0.2.1"));
        // Never more than the burst, however long the pause.
        clock.Advance(3600);
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.False(Take(limiter, "192.0.2.1"));
    }

    [Fact]
    public void The_table_never_holds_more_clients_than_its_size_whatever_the_number_of_addresses()
    {
        var limiter = Limiter(burst: 3, perSecond: 1, maxClients: 1024);
        Assert.Equal(1024, limiter.Capacity);
        for (var n = 0; n < 100_000; n++)
        {
            limiter.TryTake(Numbered(n), out _);
            // 300 new clients in the 3 s a bucket takes to fill: the table has room for them all.
            clock.Advance(0.01);
            Assert.InRange(limiter.Count, 0, limiter.Capacity);
        }

        // The places went round: clients seen at the end hold theirs.
        Assert.Equal(limiter.Capacity, limiter.Count);
        Assert.True(Take(limiter, Numbered(99_999).ToString()));
        Assert.True(Take(limiter, Numbered(99_999).ToString()));
        Assert.False(Take(limiter, Numbered(99_999).ToString()));
    }

    [Fact]
    public void New_addresses_beyond_the_table_neither_push_out_an_emptied_bucket_nor_each_get_a_full_one()
    {
        var limiter = Limiter(burst: 2, perSecond: 1, maxClients: 16);
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.True(Take(limiter, "192.0.2.1"));
        Assert.False(Take(limiter, "192.0.2.1"));

        // A flood of new addresses within the refill time: the first ones fill the table, the
        // rest share one bucket of the burst's size between them.
        var passed = 0;
        for (var n = 0; n < 10_000; n++)
        {
            passed += limiter.TryTake(Numbered(n), out _) ? 1 : 0;
        }

        Assert.InRange(passed, 1, (limiter.Capacity * 2) + (16 * 2));
        Assert.Equal(limiter.Capacity, limiter.Count);
        Assert.False(Take(limiter, "192.0.2.1"));

        // Once the buckets have had the time to fill again, their places go to new clients.
        clock.Advance(2);
        Assert.True(Take(limiter, "203.0.113.9"));
        Assert.True(Take(limiter, "203.0.113.9"));
        Assert.False(Take(limiter, "203.0.113.9"));
    }
}
