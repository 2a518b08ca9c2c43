using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// Plays removals on a board page, one after another, the way the allocation benchmark and its
/// test need them: the best group is selected and popped with two presses, and frames are stepped
/// until the board takes presses again. A removal that would leave no group (and so end the
/// level, with its windows) is not played: the drill reports the board spent instead, and the
/// caller refills it (<see cref="NewBoard"/>). Each stepped frame is counted with what it allocated.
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

    public RemovalDrill(Scene scene, MainPage page, float dt)
    {
        _scene = scene;
        _page = page;
        _dt = dt;
    }

    /// <summary>Removals played so far.</summary>
    public int Removals { get; private set; }

    /// <summary>Frames stepped inside removals so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes allocated on every thread during those frames.</summary>
    public long Bytes { get; private set; }

    /// <summary>The most one of those frames allocated.</summary>
    public long WorstFrame { get; private set; }

    /// <summary>How many of those frames allocated anything.</summary>
    public int FramesThatAllocated { get; private set; }

    /// <summary>Called after each stepped frame of a removal with the frame's number in the removal and what it allocated.</summary>
    public Action<int, long>? OnFrame { get; set; }

    public void ResetFigures()
    {
        Removals = Frames = FramesThatAllocated = 0;
        Bytes = WorstFrame = 0;
    }

    /// <summary>
    /// Plays one removal of the best group: false (and nothing played) when no group is left or
    /// the best one would spend the board. Throws when the board does not settle in time.
    /// </summary>
    public bool PlayOne()
    {
        if (!_page.CandyPressAble || _page.isOver) return false;
        _board.Read(_page);
        if (!_board.Choose(null, 0f, out int row, out int col, out _)) return false;
        Array.Copy(_board.Cell, _after.Cell, AutoplayBoard.Cells);
        _after.RemoveGroupAt(row, col);
        // A bomb in the group blasts more than the group; two groups left keeps the level going after it.
        if (!HasTwoGroups(_after)) return false;
        var piece = _page.GetCandy(row, col);
        if (piece == null) return false;

        int frame = 0;
        long before = Allocated();
        _page.PressCandy(piece, 1);
        Step(ref frame, ref before);
        _page.PressCandy(piece, 1);
        double until = _scene.TimeExact + MaxRemovalSeconds;
        do
        {
            Step(ref frame, ref before);
            if (_scene.TimeExact > until)
                throw new InvalidOperationException($"the removal at {row}_{col} did not settle in {MaxRemovalSeconds} s");
        }
        while (!_page.CandyPressAble && !_page.isOver);
        Removals++;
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
    /// A fresh level on the same page with these rows, from the score of nothing: what the level's
    /// end would clear is cleared (the level-passed banner), the page's random numbers start again
    /// from <paramref name="seed"/>, and a few quiet seconds let every effect still in flight end.
    /// Two boards begun like this with the same rows and seed play out the same.
    /// </summary>
    public void NewBoard(IReadOnlyList<string> rows, int seed)
    {
        if (_page.PassTipObj.IsAlive()) _page.PassTipObj!.Dispose();
        _page.PassTipObj = null;
        for (int i = 0; i < 240; i++) _scene.Step(_dt);
        _page.score = 0;
        _page.highscore = 0;
        BoardDev.Fill(_page, rows);
        _scene.Random.Reseed(seed);
        _scene.Step(_dt);
    }

    private void Step(ref int frame, ref long before)
    {
        _scene.Step(_dt);
        long now = Allocated();
        long bytes = now - before;
        Frames++;
        Bytes += bytes;
        if (bytes > WorstFrame) WorstFrame = bytes;
        if (bytes > 0) FramesThatAllocated++;
        OnFrame?.Invoke(frame++, bytes);
        // The figure read itself is not the game's: start the next frame's count after it.
        before = Allocated();
    }

    /// <summary>
    /// Bytes allocated so far: on every thread of the process (the benchmark), or on this thread
    /// only, the one the game's frames run on (a test, which shares its process with the runner).
    /// </summary>
    public bool CountAllThreads { get; set; } = true;

    private long Allocated() => CountAllThreads ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();

    private static bool HasTwoGroups(AutoplayBoard board)
    {
        int groups = 0;
        var seen = new bool[AutoplayBoard.Cells];
        for (int r = 0; r < AutoplayBoard.Rows; r++)
            for (int c = 0; c < AutoplayBoard.Cols; c++)
            {
                int i = AutoplayBoard.Index(r, c);
                if (seen[i] || board.Cell[i] == AutoplayBoard.Empty) continue;
                int size = Flood(board.Cell, seen, r, c, board.Cell[i]);
                if (size >= 2 && ++groups >= 2) return true;
            }
        return false;
    }

    private static int Flood(int[] cells, bool[] seen, int r, int c, int colour)
    {
        if (r < 0 || c < 0 || r >= AutoplayBoard.Rows || c >= AutoplayBoard.Cols) return 0;
        int i = AutoplayBoard.Index(r, c);
        if (seen[i] || cells[i] != colour) return 0;
        seen[i] = true;
        return 1 + Flood(cells, seen, r + 1, c, colour) + Flood(cells, seen, r - 1, c, colour)
                 + Flood(cells, seen, r, c + 1, colour) + Flood(cells, seen, r, c - 1, colour);
    }
}
