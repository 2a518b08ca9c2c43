/*
 * Drives a running test server over HTTP with a small token bucket, checking when requests are
 * refused, what a refusal looks like and that refused work leaves no trace in the store. Real time
 * passes during these tests and refills the bucket by one token a second, so they assert ranges or
 * allow several tries instead of exact counts.
 */
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Hosting;

public sealed class RateLimitTests
{
    [Fact]
    public async Task An_address_beyond_its_burst_is_answered_429_with_the_error_state()
    {
        await using var server = await TestServer.StartAsync(new TestConfig { RateLimitEnabled = true, Burst = 5, PermitsPerSecond = 1 });
        var url = ConfigUrl(16, "android", NewDeviceId(), 0);

        var statuses = new List<int>();
        HttpResponseMessage? refused = null;
        // Stops at the first refusal; twenty quick requests are far more than five tokens plus the
        // refill.
        for (var i = 0; i < 20 && refused is null; i++)
        {
            var response = await server.Client.GetAsync(url);
            statuses.Add((int)response.StatusCode);
            if ((int)response.StatusCode == 429)
            {
                // Kept undisposed, because its body and headers are read after the loop.
                refused = response;
            }
            else
            {
                response.Dispose();
            }
        }

        Assert.NotNull(refused);
        // The bucket starts full: at least its five requests pass before the first refusal.
        Assert.True(statuses.Count >= 6, string.Join(",", statuses));
        Assert.All(statuses.Take(5), s => Assert.Equal(200, s));
        Assert.Equal("""{"state":"error","error_type":5}""", await refused.Content.ReadAsStringAsync());
        // A missing header makes the left side null and the comparison false, so this also proves
        // that the header is there.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);

        // The limit covers the progress endpoint and the files too. A token may come back while
        // these run (one a second), so each gets three tries to meet the empty bucket.
        Assert.Contains(429, await StatusesAsync(server, ProgressUrl(16, "android", NewDeviceId()), 3));
        Assert.Contains(429, await StatusesAsync(server, "images/icon/flow_a.png", 3));
        refused.Dispose();
    }

    private static async Task<List<int>> StatusesAsync(TestServer server, string url, int count)
    {
        var statuses = new List<int>();
        for (var i = 0; i < count; i++)
        {
            using var response = await server.Client.GetAsync(url);
            statuses.Add((int)response.StatusCode);
        }

        return statuses;
    }

    [Fact]
    public async Task A_flood_of_daily_attempts_from_one_address_is_held_to_its_burst_and_what_is_refused_is_not_stored()
    {
        await using var server = await TestServer.StartAsync(new TestConfig { RateLimitEnabled = true, Burst = 5, PermitsPerSecond = 1 });
        var day = DailyGames.Open;
        var game = DailyGames.Play(day);

        var replies = new List<(string Device, int Status, string Text)>();
        for (var i = 0; i < 30; i++)
        {
            // A new device for each attempt, so the daily game's own rules per device play no part
            // and each reply can be matched to its standing later.
            var device = NewDeviceId();
            var reply = await server.Client.SubmitAsync(DailyGames.ScoresUrl(DailyGames.Text(day), device), game);
            replies.Add((device, reply.Status, reply.Text));
        }

        var taken = replies.Where(r => r.Status == 200).ToList();
        // The full bucket guarantees five. The upper bound allows twenty refilled tokens on a slow
        // machine, yet still demands at least five refusals out of thirty.
        Assert.InRange(taken.Count, 5, 25);
        Assert.All(replies.Except(taken), r => Assert.Equal((429, """{"state":"error","error_type":5}"""), (r.Status, r.Text)));
        var players = await server.Store.DailyPlayersAsync(day.DayNumber, default);
        // The count alone could hide a mix-up, so the loop below also checks device by device that
        // a standing exists exactly where the reply was 200.
        Assert.Equal(taken.Count, players);
        foreach (var r in replies)
        {
            Assert.Equal(r.Status == 200, await server.Store.DailyStandingAsync(day.DayNumber, r.Device, default) is not null);
        }
    }

    [Fact]
    public async Task Loopback_can_be_exempted_for_local_load_tests()
    {
        await using var server = await TestServer.StartAsync(new TestConfig { RateLimitEnabled = true, Burst = 2, PermitsPerSecond = 1, ExemptLoopback = true });

        var statuses = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            using var response = await server.Client.GetAsync(ConfigUrl(16, "android", NewDeviceId(), 0));
            statuses.Add((int)response.StatusCode);
        }

        // Without the exemption, thirty quick requests would soon empty a bucket of two and meet a
        // 429.
        Assert.All(statuses, s => Assert.Equal(200, s));
    }
}
