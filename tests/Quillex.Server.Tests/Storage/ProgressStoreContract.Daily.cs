/*
 * Checks how a store keeps, ranks and lists daily entries, by saving attempts and comparing the
 * results with values counted in memory. Each test takes its day from NewDay, which keeps its
 * entries apart from those of other tests in the same database. Games are not played here: an
 * attempt is just a score with a name and a time.
 */
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Storage;

/// <summary>The daily board's part of what every store must do.</summary>
public abstract partial class ProgressStoreContract
{
    /// <summary>
    /// NewDay moves this on by 2 and returns the new value, so a test owns that day and the one
    /// after it. From 700,000 the first test gets 700,002 and 700,003, and the next starts at
    /// 700,004.
    /// </summary>
    private static int lastDay = Random.Shared.Next(700_000, 900_000);

    // The tests of a class share one database: each takes days of its own.
    private static int NewDay() => Interlocked.Add(ref lastDay, 2);

    private static DailyAttempt Attempt(int day, string device, int score, string name = "Ann", long at = 0) =>
        new(day, device, name, score, "{\"score\":" + score + "}", at);

    // What a rank must be, counted the slow way: 1 + the entries with a higher score.
    private static long RankAmong(IEnumerable<int> scores, int score) => 1 + scores.Count(s => s > score);

    [StoreFact]
    public async Task A_devices_entry_keeps_its_best_attempt_with_the_name_it_was_reached_with()
    {
        int day = NewDay();
        var device = GameRequests.NewDeviceId();

        var first = await Store.SaveDailyAsync(Attempt(day, device, 500, "Ann"), default);
        var worse = await Store.SaveDailyAsync(Attempt(day, device, 300, "Bob"), default);
        // An equal score does not count as an improvement, so Ann's name must stay.
        var same = await Store.SaveDailyAsync(Attempt(day, device, 500, "Cy"), default);
        var kept = await Store.DailyStandingAsync(day, device, default);
        var better = await Store.SaveDailyAsync(Attempt(day, device, 800, "Dee"), default);

        // The number is the best score after the save, not the score sent: the attempt of 300
        // gives 500 and false.
        Assert.Equal([new(500, true), new(500, false), new(500, false), new(800, true)], new[] { first, worse, same, better });
        Assert.Equal(new DailyStanding(1, 500, "Ann", 1), kept);
        Assert.Equal(new DailyStanding(1, 800, "Dee", 1), await Store.DailyStandingAsync(day, device, default));
        Assert.Equal([new DailyEntry("Dee", 800)], await Store.DailyTopAsync(day, 100, default));
    }

    [StoreFact]
    public async Task Ranks_count_the_higher_scores_across_blocks_and_share_on_ties()
    {
        int day = NewDay();
        // Scores on both sides of the count blocks' edges (256 apart), ties, and the same scores on the next day.
        int[] scores = [10, 255, 256, 256, 300, 511, 512, 767, 768, 5000, 5000, 70000, 0];
        var devices = scores.Select(_ => GameRequests.NewDeviceId()).ToArray();
        for (int i = 0; i < scores.Length; i++)
        {
            await Store.SaveDailyAsync(Attempt(day, devices[i], scores[i], "P" + i, at: i), default);
            // The next day gets the same scores in reverse order, so a count that mixed the two
            // days would show in the ranks or the number of players.
            await Store.SaveDailyAsync(Attempt(day + 1, devices[i], scores[^(i + 1)], "Q" + i, at: i), default);
        }

        // One entry moved up past others after the fact.
        await Store.SaveDailyAsync(Attempt(day, devices[0], 6000, "P0", at: 99), default);
        // Keeps the expected scores in step with the move from 10 to 6000, which crosses many
        // block edges.
        scores[0] = 6000;

        // After the move just 70000 is above 6000, so P0 ranks 2. Both 5000s rank 3, and 768 ranks
        // 5.
        for (int i = 0; i < scores.Length; i++)
        {
            var standing = await Store.DailyStandingAsync(day, devices[i], default);
            Assert.Equal(new DailyStanding(RankAmong(scores, scores[i]), scores[i], "P" + i, scores.Length), standing);
        }

        Assert.Null(await Store.DailyStandingAsync(day, GameRequests.NewDeviceId(), default));
        // Nothing is stored on day + 2 yet: it is the day the next call of NewDay would hand out.
        Assert.Null(await Store.DailyStandingAsync(day + 2, devices[0], default));
        Assert.Equal(scores.Length, await Store.DailyPlayersAsync(day + 1, default));
        Assert.Equal(0, await Store.DailyPlayersAsync(day + 2, default));
    }

    [StoreFact]
    public async Task The_top_lists_the_highest_scores_first_and_equal_ones_in_the_order_they_were_reached()
    {
        int day = NewDay();
        // The late entry is saved before the early one, so the order of saving cannot pass for the
        // order of the at values.
        await Store.SaveDailyAsync(Attempt(day, GameRequests.NewDeviceId(), 700, "late", at: 30), default);
        await Store.SaveDailyAsync(Attempt(day, GameRequests.NewDeviceId(), 700, "early", at: 10), default);
        await Store.SaveDailyAsync(Attempt(day, GameRequests.NewDeviceId(), 900, "best", at: 40), default);
        await Store.SaveDailyAsync(Attempt(day, GameRequests.NewDeviceId(), 100, "last", at: 0), default);

        Assert.Equal(
            [new("best", 900), new("early", 700), new("late", 700), new("last", 100)],
            await Store.DailyTopAsync(day, 100, default));
        // The limit falls between the two 700s, and the one reached first must stay.
        Assert.Equal([new DailyEntry("best", 900), new DailyEntry("early", 700)], await Store.DailyTopAsync(day, 2, default));
        Assert.Empty(await Store.DailyTopAsync(day + 1, 100, default));
    }

    [StoreFact]
    public async Task Racing_attempts_of_one_device_and_of_many_leave_each_its_best_and_counts_that_match()
    {
        int day = NewDay();
        var one = GameRequests.NewDeviceId();
        var many = Enumerable.Range(0, 20).Select(_ => GameRequests.NewDeviceId()).ToArray();
        // Even i all go to one device, 100 attempts in total. Odd i reach only the odd places in
        // many, ten devices with ten attempts each, so 11 devices take part. The scores jump
        // about: 0, 1919, 838, 2757 for the first four.
        var attempts = Enumerable.Range(0, 200)
            .Select(i => Attempt(day, i % 2 == 0 ? one : many[i % many.Length], i * 7919 % 3000, at: i))
            .ToArray();

        await Task.WhenAll(attempts.Select(a => Task.Run(() => Store.SaveDailyAsync(a, default))));

        // Taken from the attempts and not from the store, so the result must hold for any order in
        // which the saves finish.
        var best = attempts.GroupBy(a => a.DeviceId).ToDictionary(g => g.Key, g => g.Max(a => a.Score));
        foreach (var (device, score) in best)
        {
            var standing = await Store.DailyStandingAsync(day, device, default);
            Assert.Equal((RankAmong(best.Values, score), score, (long)best.Count), (standing!.Value.Rank, standing.Value.Score, standing.Value.Players));
        }
    }
}
