/*
 * Checks that saved counters and times survive extreme values. One test calls Counters.Add
 * directly; the others write to the harness's settings store and run GameData, or a whole game
 * start, against it. The store belongs to the harness scene, while GameData and GameConfig hold
 * static state, so the statics are reset before and after each test. The clock is the harness's
 * own, which lets a test choose the exact moment that a stored time is compared with.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// Counters at the 32-bit limit and stored values out of their range: a count stops at the limit
/// instead of wrapping round, and a stored time no clock can reach counts as unset.
/// </summary>
[Collection("Game")]
public sealed class CounterLimitTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-limits-");

    public CounterLimitTests()
    {
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
        GameData.InitAry();
    }

    public void Dispose()
    {
        _h.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private SettingsStore Store => _h.Scene.Settings;

    /// <summary>
    /// Converted afresh on each read, so it follows whatever the test last assigned to the harness
    /// clock.
    /// </summary>
    private int Now => publicMethods.GetTimes(_h.Clock.Now);

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, 3, int.MaxValue)]
    [InlineData(5, -10, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(100, -40, 60)]
    public void A_counter_stops_at_the_limit_and_at_zero(int value, int add, int expected) =>
        Assert.Equal(expected, Counters.Add(value, add));

    /// <summary>One start of the real game on the harness's store, up to the menu (which grants a due sign-in).</summary>
    private void StartTheGame()
    {
        // Clears the statics but leaves the store on the scene alone, so the next start must read
        // its values back as a new run would.
        GameStatics.Reset();
        GameData.InitAry();
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head());
        _h.Tick();
        _h.Step(0.2f);
        // Takes the scene root down, so a lookup by name in the next round cannot meet this
        // round's root.
        _h.Scene.Find(GameScene.RootName)!.Destroy();
        _h.Tick();
    }

    [Fact]
    public void Gems_and_the_start_count_at_the_limit_stay_there_start_after_start()
    {
        Store.SetInt("GemNum", int.MaxValue);
        Store.SetInt("logTime", int.MaxValue);

        // One start could pass by luck of the first load; three show that the full value is also
        // written back and read again without wrapping.
        for (int start = 0; start < 3; start++)
        {
            // A sign-in due every start: its gems come on top of a full count.
            Store.SetInt("LastTimes", 0);
            StartTheGame();
            Assert.Equal(int.MaxValue, GameData.logTime);
            Assert.Equal(int.MaxValue, Store.GetInt("logTime"));
            Assert.True(GameData.LogSign, "the sign-in reward was granted");
            Assert.Equal(int.MaxValue, GameConfig.GemsNum);
            Assert.Equal(int.MaxValue, Store.GetInt("GemNum"));
        }
    }

    [Theory]
    [InlineData(40000000)]
    [InlineData(GameData.MaxClockValue + 1)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_stored_time_the_clock_cannot_reach_counts_as_unset(int stored)
    {
        foreach (var month in new[] { 1, 6, 12 })
        {
            _h.Clock.Now = new DateTime(2025, month, 28, 12, 0, 0);
            Store.SetInt("LastTimes", stored);
            // Set to true first, so the false below proves that CheckSignIn cleared it: the
            // sign-in is due again.
            GameData.LogSign = true;
            GameData.CheckSignIn();
            Assert.False(GameData.LogSign, $"month {month}: the sign-in is held back by {stored}");
            Assert.Equal(Now, Store.GetInt("LastTimes"));

            Store.SetInt("LastEarnTimes", stored);
            Assert.True(GameData.CheckEarnTime(), $"month {month}: earning is held back by {stored}");

            Store.SetInt(GameData.KeyLastPopRateTimes, stored);
            // With the stored value taken as unset, the time passed is counted from zero and
            // equals Now itself.
            Assert.Equal(Now, GameData.ClockSince(stored, Now));
        }
    }

    [Fact]
    public void The_latest_clock_value_there_is_still_counts_as_a_time()
    {
        _h.Clock.Now = new DateTime(2025, 12, 31, 23, 59, 59);
        Assert.Equal(GameData.MaxClockValue, Now);
        // The boundary case: the stored time equals the highest reachable value and the current
        // time, so it is genuine, no time has passed and the sign-in flag stays as it was. One
        // more, MaxClockValue + 1, is rejected in the test above.
        Store.SetInt("LastTimes", Now);
        GameData.LogSign = true;
        GameData.CheckSignIn();
        Assert.True(GameData.LogSign);
    }
}
