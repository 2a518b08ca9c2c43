/*
 * Sets out, as inherited tests, how a progress store must behave: migration, welcome gems granted
 * once, merging of uploads, gem bounds and text kept as given. A derived class supplies the store
 * and a way to run raw SQL; the tests work through the store's interface and use raw SQL only to
 * plant a row. Nothing here clears the progress table, so tests that touch progress make a device
 * key of their own, and the one that alters the schema table undoes it.
 */
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Storage;

/// <summary>What every store must do, run against SQLite and PostgreSQL alike.</summary>
public abstract partial class ProgressStoreContract
{
    private static readonly DeviceDetails Android = new("android", "720x1280", "");

    internal abstract IProgressStore Store { get; }

    /// <summary>Runs SQL on the store's database behind its back, to set up what the store itself never writes.</summary>
    protected abstract Task ExecuteRawAsync(string sql);

    /// <summary>
    /// Tests rely on each call giving an id that is not stored yet, because rows of earlier tests
    /// may still be in the database.
    /// </summary>
    private static DeviceKey NewDevice() => new(16, GameRequests.NewDeviceId());

    [StoreFact]
    public async Task Migrating_again_keeps_the_schema_at_its_version()
    {
        await Store.MigrateAsync(default);
        // The second call meets a database already up to date and must neither fail nor raise the
        // version. The expected 2 has to change when a migration is added, here and in the SQLite
        // tests.
        await Store.MigrateAsync(default);

        Assert.Equal(2, await Store.GetSchemaVersionAsync(default));
    }

    [StoreFact]
    public async Task An_unknown_device_has_no_record()
    {
        Assert.Null(await Store.FindAsync(NewDevice(), default));
    }

    [StoreFact]
    public async Task The_first_request_grants_the_welcome_gems_and_later_ones_do_not()
    {
        var device = NewDevice();

        var first = await Store.RequestProgressAsync(device, Android, welcomeGems: 5, maxGems: 100, default);
        var second = await Store.RequestProgressAsync(device, Android, welcomeGems: 5, maxGems: 100, default);

        // GrantedGems is what this call gave, not the balance: the second reply says 0 while the
        // row still holds the 5 from the first.
        Assert.Equal(new ProgressRequestResult(0, "", "", 5), first);
        Assert.Equal(new ProgressRequestResult(0, "", "", 0), second);
        var stored = await Store.FindAsync(device, default);
        Assert.Equal((true, 5L, 5), (stored!.Activated, stored.Gems, stored.WelcomeGems));
    }

    [StoreFact]
    public async Task Concurrent_first_requests_grant_the_welcome_gems_exactly_once()
    {
        var device = NewDevice();

        // Task.Run starts the calls on pool threads, so they overlap instead of each running up to
        // its first wait in turn. A second grant would make the sum 14.
        var results = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ =>
            Task.Run(() => Store.RequestProgressAsync(device, Android, welcomeGems: 7, maxGems: 100, default))));

        Assert.Equal(7, results.Sum(r => r.GrantedGems));
        Assert.Single(results, r => r.GrantedGems == 7);
        Assert.Equal(7, (await Store.FindAsync(device, default))!.Gems);
    }

    [StoreFact]
    public async Task The_stored_high_score_only_rises_and_the_other_values_follow_the_latest_upload()
    {
        var device = NewDevice();

        await Store.SaveProgressAsync(device, Android, new ProgressUpload(Gems: 50, Score: 800, "1", "1"), maxGems: 100, default);
        // Lower in both score and gems on purpose: 800 must survive 200, while gems fall from 50
        // to 3 and the device details are replaced. Uploads alone leave Activated false.
        await Store.SaveProgressAsync(device, new DeviceDetails("iphone", "640x960", "Pad"), new ProgressUpload(Gems: 3, Score: 200, "s2", "c2"), maxGems: 100, default);

        var stored = await Store.FindAsync(device, default);
        Assert.Equal(
            new StoredProgress(device, "iphone", 800, 3, "s2", "c2", "640x960", "Pad", Activated: false, WelcomeGems: 0),
            stored);
    }

    [StoreFact]
    public async Task Concurrent_uploads_keep_the_highest_score()
    {
        var device = NewDevice();
        // The maximum, 999, comes from i = 27 (27 * 37), in the middle of the sequence, so a store
        // that kept the last score would fail.
        var scores = Enumerable.Range(1, 40).Select(i => i * 37 % 1000).ToArray();

        await Task.WhenAll(scores.Select(score =>
            Task.Run(() => Store.SaveProgressAsync(device, Android, new ProgressUpload(1, score, "1", "1"), maxGems: 100, default))));

        Assert.Equal(scores.Max(), (await Store.FindAsync(device, default))!.HighScore);
    }

    [StoreFact]
    public async Task Uploads_of_many_devices_arriving_together_are_all_stored_with_their_highest_scores()
    {
        var devices = Enumerable.Range(0, 30).Select(_ => NewDevice()).ToArray();
        // Each of the 30 devices gets ten uploads whose scores do not simply rise: the first
        // device gets 0, then 2570 (i = 30), then 140 (i = 60).
        var uploads = Enumerable.Range(0, 300).Select(i => (Device: devices[i % devices.Length], Score: i * 7919 % 5000)).ToArray();

        await Task.WhenAll(uploads.Select(u =>
            Task.Run(() => Store.SaveProgressAsync(u.Device, Android, new ProgressUpload(2, u.Score, "1", "1"), maxGems: 100, default))));

        foreach (var device in devices)
        {
            var best = uploads.Where(u => u.Device == device).Max(u => u.Score);
            Assert.Equal(best, (await Store.FindAsync(device, default))!.HighScore);
        }
    }

    /// <summary>
    /// 100 is the bound itself and passes unchanged, 101 is the nearest value to be cut, and a
    /// negative number becomes 0.
    /// </summary>
    [StoreTheory]
    [InlineData(100, 100)]
    [InlineData(101, 100)]
    [InlineData(int.MaxValue, 100)]
    [InlineData(-5, 0)]
    public async Task The_store_itself_holds_gems_within_the_bound(int uploaded, long expected)
    {
        // The endpoint refuses such numbers already; the store must not rely on that.
        var device = NewDevice();

        await Store.SaveProgressAsync(device, Android, new ProgressUpload(uploaded, 1, "1", "1"), maxGems: 100, default);

        Assert.Equal(expected, (await Store.FindAsync(device, default))!.Gems);
    }

    [StoreFact]
    public async Task Welcome_gems_stop_at_the_bound()
    {
        var device = NewDevice();
        await Store.SaveProgressAsync(device, Android, new ProgressUpload(98, 1, "1", "1"), maxGems: 100, default);

        // The earlier upload does not use up the welcome grant. 98 + 5 would be 103, so the
        // balance stops at 100, yet the reply still reports the full 5.
        var result = await Store.RequestProgressAsync(device, Android, welcomeGems: 5, maxGems: 100, default);

        Assert.Equal(5, result.GrantedGems);
        Assert.Equal(100, (await Store.FindAsync(device, default))!.Gems);
    }

    [StoreFact]
    public async Task Text_is_stored_as_given_whatever_it_holds()
    {
        var device = NewDevice();
        // Holds a quote that would end an SQL literal, a double quote, a backslash and characters
        // outside ASCII, one of which takes two UTF-16 units.
        const string tricky = "'; DROP TABLE device_progress; -- \"ü😀\\";

        await Store.SaveProgressAsync(device, new DeviceDetails("android", "1x1", tricky), new ProgressUpload(1, 2, tricky, tricky), maxGems: 100, default);
        var result = await Store.RequestProgressAsync(device, Android, 0, 100, default);

        Assert.Equal((tricky, tricky), (result.LevelStarString, result.LevelScoreString));
        Assert.NotNull(await Store.FindAsync(device, default));
    }

    [StoreFact]
    public async Task A_database_from_a_newer_server_is_refused()
    {
        await ExecuteRawAsync("INSERT INTO schema_version (version, applied_at) VALUES (99, 0)");
        try
        {
            await Assert.ThrowsAsync<SchemaTooNewException>(() => Store.MigrateAsync(default));
        }
        finally
        {
            // The row must go even when the assertion fails, or later migrations of the same
            // database would be refused too.
            await ExecuteRawAsync("DELETE FROM schema_version WHERE version = 99");
        }
    }
}
