using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillex.Desktop.Tests.Window;
using Quillex.Engine;
using Quillex.Game;
using Xunit.Abstractions;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The game killed outright (SIGKILL) at the moments that matter: while a level is being judged
/// and its high score saved, over and over on the same data folders. After every kill the next
/// copy must find the folder free (the lock died with the process), every file must open whole
/// under the one reading rule (nothing moved aside, nothing said), and neither the stored high
/// score nor the leaderboard's best may ever go down.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KillTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 30;
    /// <summary>
    /// How many of a lane's kills must land while a level is being judged. Where a kill lands is a
    /// race with the child, and a loaded machine loses more of them to play, so a lane goes on
    /// killing until it has this many (within <see cref="MaxRoundsPerLane"/>), instead of the share
    /// depending on the load.
    /// </summary>
    private const int JudgedKillsPerLane = KillsPerLane / 2;
    private const int MaxRoundsPerLane = KillsPerLane * 4;
    /// <summary>A folder takes this many kills, then a fresh one starts, so many kills fall while a new best is still rising.</summary>
    private const int KillsPerFolder = 6;

    private static readonly Regex Over = new(@"^board: level (\d+) over: ");
    private static readonly Regex Judged = new(@"^board: level (\d+) judged: score (\d+), target (\d+)$");

    private readonly ITestOutputHelper _out;
    private readonly TempFolder _tmp = new();

    public KillTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _tmp.Dispose();

    /// <summary>The test assembly itself, run as the headless game (<see cref="KillChild"/>).</summary>
    private static string ChildDll => typeof(KillChild).Assembly.Location;

    private sealed class Child : IDisposable
    {
        public readonly Process Process;
        public readonly BlockingCollection<string> Lines = new();
        public readonly ConcurrentQueue<string> Errors = new();

        public Child(string dir, int seed)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetTempPath(),
            };
            foreach (var a in new[] { ChildDll, KillChild.Command, dir, seed.ToString() }) psi.ArgumentList.Add(a);
            Process = Process.Start(psi)!;
            Process.OutputDataReceived += (_, e) => { if (e.Data != null) Lines.Add(e.Data); else Lines.CompleteAdding(); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) Errors.Enqueue(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Next(TimeSpan wait)
        {
            if (Lines.TryTake(out var line, wait)) return line;
            throw new TimeoutException($"the game said nothing for {wait.TotalSeconds:0} s (exited: {Process.HasExited}); its log:\n{string.Join('\n', Errors)}");
        }

        public void KillNow()
        {
            Process.Kill(); // SIGKILL: no handler of the game runs
            Process.WaitForExit();
        }

        public void Dispose()
        {
            try { if (!Process.HasExited) KillNow(); } catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }

    /// <summary>What one lane saw.</summary>
    private sealed class Tally
    {
        public int Kills, WhileJudging, AtStart, BestRoseOverKill, MidWrite;
        public readonly List<string> Problems = new();
    }

    /// <summary>Opens the folder's files as the game does; what was wrong with them, if anything.</summary>
    private static (int Best, int BoardBest, string? Problem) Inspect(string dir)
    {
        var sink = new MemoryLogSink();
        var log = new EngineLog { Sink = sink };
        var settings = SettingsStore.Open(Path.Combine(dir, DesktopPaths.SettingsFileName), log);
        var board = LocalLeaderboard.Open(dir, log);
        var aside = Directory.GetFiles(dir, "*.damaged-*");
        string? problem = sink.Lines.Count > 0 ? string.Join(" | ", sink.Lines.Select(l => l.Line))
            : aside.Length > 0 ? "moved aside: " + string.Join(", ", aside) : null;
        return (settings.GetInt(GameData.HighScoreKey(0)), board.Best, problem);
    }

    private static void SpinFor(double milliseconds)
    {
        var until = Stopwatch.GetTimestamp() + (long)(milliseconds * Stopwatch.Frequency / 1000.0);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    private void RunLane(int lane, Tally tally)
    {
        var random = new Random(7919 * (lane + 1));
        var wait = TimeSpan.FromSeconds(60);
        string dir = "";
        int best = 0, boardBest = 0;
        // The time from "over" to "judged" as this side sees it; the kills fall across it.
        double gapMs = 2;
        for (int round = 0; round < MaxRoundsPerLane && (tally.Kills < KillsPerLane || tally.WhileJudging < JudgedKillsPerLane); round++)
        {
            if (round % KillsPerFolder == 0)
            {
                dir = _tmp.File($"lane{lane}-folder{round / KillsPerFolder}");
                best = boardBest = 0;
            }
            int judgedSeen = 0;
            bool judging = false;
            using (var child = new Child(dir, seed: 1 + random.Next(1000)))
            {
                string first = child.Next(wait);
                if (first != "playing")
                {
                    tally.Problems.Add($"lane {lane} round {round}: the game did not start ('{first}'): {string.Join(" | ", child.Errors)}");
                    return;
                }
                // Now and then at start-up, as the first settings are written; otherwise during the
                // judging of the k-th level of this run, at a moment spread over the judging and saving.
                if (round % 8 == 7)
                {
                    SpinFor(random.NextDouble() * 20);
                    child.KillNow();
                    tally.Kills++;
                    tally.AtStart++;
                    Check(lane, round, dir, tally, ref best, ref boardBest, judgedSeen: 0, judging: false);
                    continue;
                }
                int level = 1 + random.Next(4);
                int overs = 0;
                long overAt = 0;
                while (true)
                {
                    var line = child.Next(wait);
                    if (Over.IsMatch(line))
                    {
                        overAt = Stopwatch.GetTimestamp();
                        judging = true;
                        if (++overs == level)
                        {
                            SpinFor(random.NextDouble() * gapMs * 1.5);
                            break;
                        }
                    }
                    else if (Judged.Match(line) is { Success: true } j)
                    {
                        judging = false;
                        judgedSeen = Math.Max(judgedSeen, int.Parse(j.Groups[2].Value));
                        double gap = Stopwatch.GetElapsedTime(overAt).TotalMilliseconds;
                        gapMs = 0.8 * gapMs + 0.2 * Math.Clamp(gap, 0.05, 50);
                    }
                }
                // The line "judged" may be on its way already: whatever was read is what was saved.
                while (child.Lines.TryTake(out var late))
                    if (Judged.Match(late) is { Success: true } j)
                    {
                        judging = false;
                        judgedSeen = Math.Max(judgedSeen, int.Parse(j.Groups[2].Value));
                    }
                child.KillNow();
            }
            tally.Kills++;
            if (judging) tally.WhileJudging++;
            Check(lane, round, dir, tally, ref best, ref boardBest, judgedSeen, judging);
        }
    }

    /// <summary>What must hold after every kill; <paramref name="best"/> and <paramref name="boardBest"/> carry the folder's highest so far.</summary>
    private static void Check(int lane, int round, string dir, Tally tally, ref int best, ref int boardBest, int judgedSeen, bool judging)
    {
        // Every start writes its settings, so a temporary file left now was cut off by this kill.
        if (Directory.GetFiles(dir, "*.tmp").Length > 0) tally.MidWrite++;

        var (nowBest, nowBoard, problem) = Inspect(dir);
        if (problem != null) tally.Problems.Add($"lane {lane} round {round}: {problem}");
        if (nowBest < best) tally.Problems.Add($"lane {lane} round {round}: the stored high score went from {best} to {nowBest}");
        if (nowBest < judgedSeen) tally.Problems.Add($"lane {lane} round {round}: a level was judged with {judgedSeen} but the stored high score is {nowBest}");
        if (nowBoard < boardBest) tally.Problems.Add($"lane {lane} round {round}: the leaderboard's best went from {boardBest} to {nowBoard}");
        if (nowBest > best && judging) tally.BestRoseOverKill++;
        best = Math.Max(best, nowBest);
        boardBest = Math.Max(boardBest, nowBoard);
    }

    [Fact]
    public void Killed_while_levels_are_judged_the_game_keeps_its_best_and_every_file_whole()
    {
        Assert.True(File.Exists(ChildDll), "the test assembly is not where it runs from");
        // Four lanes of games load the machine as a window test does: this takes a window test's turn.
        using var turn = VirtualScreen.TakeTurn();
        var tallies = Enumerable.Range(0, Lanes).Select(_ => new Tally()).ToArray();
        var clock = Stopwatch.StartNew();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => RunLane(lane, tallies[lane]));

        int kills = tallies.Sum(t => t.Kills), judging = tallies.Sum(t => t.WhileJudging), rose = tallies.Sum(t => t.BestRoseOverKill);
        _out.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s, {judging} of them while a level was being judged, " +
                       $"{tallies.Sum(t => t.AtStart)} at start-up, " +
                       $"{rose} of those with a higher best after the kill than before its round, " +
                       $"{tallies.Sum(t => t.MidWrite)} in the middle of a file's write");
        var problems = tallies.SelectMany(t => t.Problems).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(kills >= 100, $"only {kills} kills");
        // The kills must reach the judging, not only somewhere in play.
        Assert.True(judging >= Lanes * JudgedKillsPerLane, $"only {judging} of {kills} kills fell while a level was being judged");
    }
}
