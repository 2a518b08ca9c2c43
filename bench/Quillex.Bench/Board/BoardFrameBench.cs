using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Bench.Board;

/// <summary>
/// Frame cost of the board page, headless. The heavy case removes a one-colour board of 81 pieces
/// holding six bombs that chain into each other: pops, blasts, flying scores, pop effects, line
/// blasts and fireworks all alive at once. One operation is one frame, averaged over the removal's
/// first second. The idle case is a board waiting with its hint pulsing; it must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBench
{
    private const int HeavyFrames = 60;

    private Scene _scene = null!;
    private MainPage _page = null!;
    private Scene _idle = null!;

    [IterationSetup(Target = nameof(HeavyRemovalFrame))]
    public void SetupHeavy()
    {
        (_scene, _page) = BoardBenchScene.Build(BoardBenchScene.OneColour);
        _page.GetCandy(4, 4)!.Bonus = GameConfig.BombType;
        _page.GetCandy(4, 5)!.Bonus = GameConfig.BombType;
        _page.GetCandy(2, 2)!.Bonus = GameConfig.RowBombType;
        _page.GetCandy(6, 6)!.Bonus = GameConfig.RowVBombType;
        _page.GetCandy(1, 7)!.Bonus = GameConfig.BombType;
        _page.GetCandy(7, 1)!.Bonus = GameConfig.RowBombType;
        var corner = _page.GetCandy(8, 0)!;
        using var current = _scene.Enter();
        _page.PressCandy(corner, 1);
        _page.PressCandy(corner, 1);
    }

    [Benchmark(OperationsPerInvoke = HeavyFrames)]
    [InvocationCount(1)]
    [IterationCount(30)]
    public void HeavyRemovalFrame()
    {
        using var current = _scene.Enter();
        for (int i = 0; i < HeavyFrames; i++) _scene.Step(BoardBenchScene.Frame);
    }

    [GlobalSetup(Target = nameof(IdleFrameWithHint))]
    public void SetupIdle()
    {
        var rows = (string[])BoardBenchScene.NoGroup.Clone();
        rows[0] = "024130211";
        (_idle, _) = BoardBenchScene.Build(rows);
        // Past the hint's three seconds, so the pair at the top right pulses.
        using var current = _idle.Enter();
        for (int i = 0; i < 240; i++) _idle.Step(BoardBenchScene.Frame);
    }

    [Benchmark]
    public void IdleFrameWithHint() => _idle.Step(BoardBenchScene.Frame);

    private Scene _keys = null!;

    /// <summary>
    /// The same idle board with the keyboard's navigator on it and its marks shown (the cursor's
    /// frame breathing, the key hints on the props): the navigator's own cost per frame, and it
    /// must allocate nothing either.
    /// </summary>
    [GlobalSetup(Target = nameof(IdleFrameWithKeyboard))]
    public void SetupKeyboard()
    {
        var rows = (string[])BoardBenchScene.NoGroup.Clone();
        rows[0] = "024130211";
        (_keys, _) = BoardBenchScene.Build(rows);
        _keys.CreateObject("Keys").AddComponent<FocusNavigator>();
        _keys.Input.KeyDown(Key.Right);
        for (int i = 0; i < 240; i++) _keys.Step(BoardBenchScene.Frame);
    }

    [Benchmark]
    public void IdleFrameWithKeyboard() => _keys.Step(BoardBenchScene.Frame);

    private Scene _mouse = null!;

    /// <summary>The navigator on the idle board of a player who has not touched a key: it should cost next to nothing.</summary>
    [GlobalSetup(Target = nameof(IdleFrameWithNavigatorUnused))]
    public void SetupUnused()
    {
        var rows = (string[])BoardBenchScene.NoGroup.Clone();
        rows[0] = "024130211";
        (_mouse, _) = BoardBenchScene.Build(rows);
        _mouse.CreateObject("Keys").AddComponent<FocusNavigator>();
        for (int i = 0; i < 240; i++) _mouse.Step(BoardBenchScene.Frame);
    }

    [Benchmark]
    public void IdleFrameWithNavigatorUnused() => _mouse.Step(BoardBenchScene.Frame);
}
