using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// Plays removals on a board page, one after another, the way the allocation benchmark and its
/// test need them: the best group is selected and popped with two presses, and frames are stepped
/// until the board takes presses again. Each stepped frame is counted with what it allocated.
/// A removal that would leave fewer than two groups is not played (a blast may take more than its
/// group); one that ends the level anyway is counted apart, since the level's end opens its windows: the
/// caller begins the next board (<see cref="NewBoard"/>).
/// </summary>
public sealed class RemovalDrill
{
    /// <summary>Far longer than any chain of blasts takes to settle.</summary>
    public const double MaxRemovalSeconds = 30.0;

    private readonly Scene _scene;
    private readonly MainPage _page;
    private readonly float _dt;
    private readonly AutoplayBoard _board = new();
    private readonly AutoplayBoard _after = new();

    // The removal being played, committed to the figures when it has settled.
    private int _frames, _allocating;
    private long _bytes, _worst;

    public RemovalDrill(Scene scene, MainPage page, float dt)
    {
        _scene = scene;
        _page = page;
        _dt = dt;
    }

    /// <summary>
    /// Bytes are counted on every thread of the process (the benchmark), or on this thread only,
    /// the one the game's frames run on (a test, which shares its process with the test runner).
    /// </summary>
    public bool CountAllThreads { get; set; } = true;

    /// <summary>Removals played so far that left the level going.</summary>
    public int Removals { get; private set; }

    /// <summary>Frames stepped inside those removals.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes allocated during those frames.</summary>
    public long Bytes { get; private set; }

    /// <summary>The most one of those frames allocated.</summary>
    public long WorstFrame { get; private set; }

    /// <summary>How many of those frames allocated anything.</summary>
    public int FramesThatAllocated { get; private set; }

    /// <summary>Removals that ended the level, and what their frames allocated (not in the figures above).</summary>
    public int LevelEnds { get; private set; }

    public long LevelEndBytes { get; private set; }

    /// <summary>Called after each stepped frame with the frame's number in its removal and what it allocated.</summary>
    public Action<int, long>? OnFrame { get; set; }

    public void ResetFigures()
    {
        Removals = Frames = FramesThatAllocated = LevelEnds = 0;
        Bytes = WorstFrame = LevelEndBytes = 0;
    }

    /// <summary>
    /// Plays one removal of the best group: false (and nothing played) when no group is left, the
    /// best one would spend the board, or the level is over. Throws when the board does not settle.
    /// </summary>
    public bool PlayOne()
    {
        // The presses are made from outside the frame, as the window's input is: in the scene.
        using var current = _scene.Enter();
        if (!_page.CandyPressAble || _page.isOver) return false;
        _board.Read(_page);
        if (!_board.Choose(null, 0f, out int row, out int col, out _)) return false;
        Array.Copy(_board.Cell, _after.Cell, AutoplayBoard.Cells);
        _after.RemoveGroupAt(row, col);
        if (_after.Moves() < 2) return false;
        var piece = _page.GetCandy(row, col);
        if (piece == null) return false;

        _frames = _allocating = 0;
        _bytes = _worst = 0;
        long before = Allocated();
        _page.PressCandy(piece, 1);
        Step(ref before);
        _page.PressCandy(piece, 1);
        double until = _scene.TimeExact + MaxRemovalSeconds;
        do
        {
            Step(ref before);
            if (_scene.TimeExact > until)
                throw new InvalidOperationException($"the removal at {row}_{col} did not settle in {MaxRemovalSeconds} s");
        }
        while (!_page.CandyPressAble && !_page.isOver);

        if (_page.isOver)
        {
            LevelEnds++;
            LevelEndBytes += _bytes;
            return false;
        }
        Removals++;
        Frames += _frames;
        Bytes += _bytes;
        FramesThatAllocated += _allocating;
        if (_worst > WorstFrame) WorstFrame = _worst;
        return true;
    }

    /// <summary>Plays removals until the board is spent; returns how many were played.</summary>
    public int PlayAll()
    {
        int n = 0;
        while (PlayOne()) n++;
        return n;
    }

    /// <summary>
    /// A fresh level on the same page with these rows, from a score of nothing: what the level's
    /// end would clear is cleared (the level-passed banner), a few quiet seconds let every effect
    /// still in flight end, and the page's random numbers start again from <paramref name="seed"/>.
    /// </summary>
    public void NewBoard(IReadOnlyList<string> rows, int seed)
    {
        using var current = _scene.Enter();
        if (_page.PassTipObj.IsAlive()) _page.PassTipObj!.Dispose();
        _page.PassTipObj = null;
        for (int i = 0; i < 240; i++) _scene.Step(_dt);
        _page.score = 0;
        _page.tmpSaveScore = 0;
        _page.highscore = 0;
        BoardDev.Fill(_page, rows);
        // The game's stream and the look's: the same bombs, lines and bonus chunks every time.
        _page.Stream.Reseed(seed);
        _scene.CosmeticRandom.Reseed(GameRandom.CosmeticSeed(seed));
        _scene.Step(_dt);
    }

    private void Step(ref long before)
    {
        _scene.Step(_dt);
        long bytes = Allocated() - before;
        _bytes += bytes;
        if (bytes > _worst) _worst = bytes;
        if (bytes > 0) _allocating++;
        int frame = _frames++;
        OnFrame?.Invoke(frame, bytes);
        // Reading the figure is not the game's doing: the next frame's count starts after it.
        before = Allocated();
    }

    private long Allocated() => CountAllThreads ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();
}
