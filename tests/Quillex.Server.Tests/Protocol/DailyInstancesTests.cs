/*
 * Starts three servers on one fresh PostgreSQL database, sends them 36 attempts by 12 devices at
 * once, and compares what each server then reports. The expected board is worked out from the
 * attempts themselves, so it does not depend on the order in which they landed. The servers are
 * closed in the finally block, before the database they use is disposed.
 */
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.DailyGames;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

/// <summary>Three server instances on one PostgreSQL database, as behind a load balancer: one daily board for all.</summary>
public sealed class DailyInstancesTests : INeedsPostgres
{
    [StoreFact]
    public async Task Attempts_through_three_instances_give_one_board_that_every_instance_ranks_alike()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => TestServer.StartAsync(database: "postgres:" + database.ConnectionString)));
        try
        {
            var day = Open;
            var date = Text(day);
            var games = DistinctScores(day, 6).Select(s => Play(day, s.Variant)).ToArray();
            var devices = Enumerable.Range(0, 12).Select(_ => NewDeviceId()).ToArray();
            // Each device hands in three games, through each instance in turn, all at once.
            var attempts = Enumerable.Range(0, devices.Length * 3)
                .Select(i => (Server: servers[i % 3], Device: devices[i % devices.Length], Game: games[(i * 5 + i / devices.Length) % games.Length]))
                .ToArray();

            // Device 0 sends games 0, 1 and 2, and device 1 games 5, 0 and 1. Devices six apart
            // send the same three games, so the board is sure to hold ties.
            var replies = await Task.WhenAll(attempts.Select(a => a.Server.Client.SubmitAsync(ScoresUrl(date, a.Device, "D" + Array.IndexOf(devices, a.Device)), a.Game)));

            // An attempt that does not beat the device's best is still answered 200.
            Assert.All(replies, r => Assert.Equal(200, r.Status));
            var best = devices.ToDictionary(d => d, d => attempts.Where(a => a.Device == d).Max(a => a.Game.Score));
            var tops = await Task.WhenAll(servers.Select(s => s.Client.GetJsonAsync(TopUrl(date))));
            // Comparing the whole text also makes the instances agree on the order of tied
            // entries.
            Assert.All(tops, t => Assert.Equal(tops[0].Text, t.Text));
            // The URL gives no count, so the default top must have room for all 12 devices.
            Assert.Equal(best.Values.OrderDescending(), tops[0].Json.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("score").GetInt32()));
            foreach (var device in devices)
            {
                var ranks = await Task.WhenAll(servers.Select(s => s.Client.GetJsonAsync(RankUrl(date, device))));
                long expected = 1 + best.Values.Count(v => v > best[device]);
                Assert.All(ranks, r => Assert.Equal((expected, best[device], (long)devices.Length),
                    (r.Json.GetProperty("rank").GetInt64(), r.Json.GetProperty("score").GetInt32(), r.Json.GetProperty("players").GetInt64())));
            }
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }
}
