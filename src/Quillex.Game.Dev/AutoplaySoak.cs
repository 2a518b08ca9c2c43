using System.Diagnostics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// A long unattended run: the autoplayer plays level after level on a scene stepped with a fixed
/// frame time, and after every frame the run checks what must always hold — nothing logged as an
/// error, the same number of scene objects at every idle visit of the menu as at the first, and the
/// stored high score equal to the best score a level was judged with. The scene must have been
/// built with <see cref="GameScene.Build"/> and autoplay on.
/// </summary>
public sealed class AutoplaySoak
{
    private readonly Scene _scene;
    private readonly float _dt;
    private readonly int _initialBest;

    public AutoplaySoak(Scene scene, float dt, int initialBest = 0)
    {
        _scene = scene;
        _dt = dt;
        _initialBest = initialBest;
        Player = scene.Find(DevTools.ObjectName)?.GetComponent<Autoplay>()
                 ?? throw new InvalidOperationException("the scene has no autoplayer: build it with autoplay on");
    }

    public Autoplay Player { get; }

    /// <summary>Scene objects at the first idle menu; -1 until then.</summary>
    public int Baseline { get; private set; } = -1;

    /// <summary>Object counts at each idle menu visit, in order.</summary>
    public List<int> MenuCounts { get; } = new();

    /// <summary>The most objects seen at once.</summary>
    public int PeakObjects { get; private set; }

    /// <summary>What went wrong, one line each; the run stops at the first.</summary>
    public List<string> Problems { get; } = new();

    public long Frames { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    public int StoredBest => _scene.Settings.GetInt(GameData.HighScoreKey(GameData.scoreMode_Index));

    /// <summary>Plays until <paramref name="levels"/> levels were judged, a problem shows, or the game time runs out.</summary>
    public bool Run(int levels, double maxGameSeconds)
    {
        var watch = Stopwatch.StartNew();
        // The soak is the host of its scene's frames.
        using var current = _scene.Enter();
        int visits = Player.MenuIdleVisits;
        int judged = Player.LevelsJudged;
        double until = _scene.TimeExact + maxGameSeconds;
        while (Player.LevelsJudged < levels && Problems.Count == 0)
        {
            if (_scene.TimeExact > until)
            {
                Problems.Add($"only {Player.LevelsJudged} of {levels} levels judged in {maxGameSeconds:0} s of game time");
                break;
            }
            _scene.Step(_dt);
            Frames++;
            int count = _scene.ObjectCount;
            if (count > PeakObjects) PeakObjects = count;
            if (_scene.Log.ErrorCount > 0)
            {
                Problems.Add($"frame {Frames}: {_scene.Log.Errors[0]}");
                break;
            }
            if (Player.MenuIdleVisits != visits)
            {
                visits = Player.MenuIdleVisits;
                MenuCounts.Add(count);
                if (Baseline < 0) Baseline = count;
                else if (count != Baseline)
                    Problems.Add($"menu visit {visits}: {count} scene objects, {Baseline} at the first visit");
            }
            if (Player.LevelsJudged != judged)
            {
                judged = Player.LevelsJudged;
                int expected = Math.Max(_initialBest, Player.BestJudgedScore);
                if (StoredBest != expected)
                    Problems.Add($"after level {judged}: stored high score {StoredBest}, best judged score {expected}");
            }
        }
        Elapsed = watch.Elapsed;
        return Problems.Count == 0;
    }

    /// <summary>One paragraph of figures for a report.</summary>
    public string Summary() =>
        $"{Player.LevelsJudged} levels judged ({Player.LevelsPassed} passed, {Player.LevelsFailed} failed, {Player.LevelsLeft} left), " +
        $"{Player.GamesStarted} games, {Player.Presses} presses, {Frames} frames of {_dt:0.####} s = {_scene.TimeExact:0} s of game time " +
        $"in {Elapsed.TotalSeconds:0.0} s; best score {Player.BestJudgedScore}, stored {StoredBest}; " +
        $"objects at the menu {Baseline} ({MenuCounts.Count} visits), peak {PeakObjects}" +
        (Problems.Count > 0 ? "; PROBLEM: " + Problems[0] : "");
}
