using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// Development start of the board page: builds a page whose board is given as nine rows of
/// colour digits (0-5; '.' for an empty cell) instead of drawn at random, with the pieces placed
/// at once. Tests use it to set up exact positions; the window uses it to open a chosen board.
/// </summary>
public static class BoardDev
{
    /// <summary>
    /// Builds and starts a board page at <paramref name="level"/> with the given rows. The page is
    /// in play at once (no level tip). <paramref name="control"/> gives it its sound and music
    /// players; without one the page is silent and cannot leave for the menu.
    /// </summary>
    public static MainPage Build(Scene scene, IReadOnlyList<string> rows, GameControl? control = null,
        Transform? parent = null, int level = 1)
    {
        var cells = Parse(rows);
        var obj = BoardTemplates.MainPage_link.Instantiate(scene, parent);
        var page = obj.GetComponent<MainPage>()!;
        page.init = true;
        page.PageName = "MainPage";
        page.Control = control;
        page.PAGE_INDEX = GameControl.MAIN_INDEX;
        page.initGame();
        StartLevel(page, level, cells);
        return page;
    }

    /// <summary>
    /// The window's <c>--board</c> start: a camera showing the whole design area and a board page
    /// in play with the given rows. There is no controller, so the page is silent and stays put.
    /// </summary>
    public static MainPage BuildStandalone(Scene scene, IReadOnlyList<string> rows)
    {
        BaseEase.RegisterAll();
        var camObj = new GameObject(scene, GameScene.CameraName);
        camObj.transform.position = new System.Numerics.Vector3(0f, 0f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = CoordinateSystem.Game_Height * 0.5f;
        cam.aspect = CoordinateSystem.Game_Width / CoordinateSystem.Game_Height;
        GameData.InitAry();
        new GameObject(scene, "Keys").AddComponent<FocusNavigator>();
        return Build(scene, rows);
    }

    /// <summary>Replaces the board of a page that is already in play with the given rows, as a fresh level.</summary>
    public static void Fill(MainPage page, IReadOnlyList<string> rows, int level = 1)
    {
        var cells = Parse(rows);
        page.KeepNoRecord();
        for (int r = 0; r < page.CandyArr.Count; r++)
        {
            var row = page.CandyArr[r];
            for (int c = 0; c < row.Count; c++) row[c]?.Dispose();
        }
        page.StopAllCoroutines();
        StartLevel(page, level, cells);
    }

    private static void StartLevel(MainPage page, int level, int[,] cells)
    {
        page.ResetLevelState();
        page.isGoal = page.isOver = page.Draging = false;
        page.Level = Math.Max(1, level);
        GameConfig.CandyTypes = page.level >= 6 ? 6 : 5;
        int rows = GameConfig.ROW_NUM, cols = GameConfig.COL_NUM;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (cells[r, c] >= GameConfig.CandyTypes) GameConfig.CandyTypes = cells[r, c] + 1;
        page.TargetScore = GameConfig.getTargetScore(page.level);
        page.NewEmptyGrid();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                if (cells[r, c] < 0 || page.Candy_link == null) continue;
                var p = page.Candy_link.Instantiate(page.transform).GetComponent<Candy>()!;
                p.rowIndex = r;
                p.colIndex = c;
                p.gameObject.name = "Name" + r + "_" + c;
                p.SetColour(cells[r, c]);
                p.game = page;
                p.updatePosition();
                page.SetCandy(r, c, p);
            }
        }
        page.CandyPressAble = true;
        page.GameStart = true;
        // A board set up by hand is traced as the game's own: its removals and re-openings too.
        BoardListeners.Add(page.scene, PlayTrace.BoardLines);
        if (Trace.Enabled) PlayTrace.LevelInPlay(page);
        if (!page.checkGameEnd()) page.StartCoroutine(page.HintHandle(), "HintHandle");
    }

    /// <summary>
    /// Reads nine rows of nine cells (digits 0-5, '.' empty). The board's rules need the pieces of
    /// every column to sit together at the bottom and the filled columns to start at the left, so
    /// any other layout is refused.
    /// </summary>
    public static int[,] Parse(IReadOnlyList<string> rows)
    {
        int nr = GameConfig.ROW_NUM, nc = GameConfig.COL_NUM;
        if (rows == null || rows.Count != nr) throw new ArgumentException($"a board has {nr} rows");
        var cells = new int[nr, nc];
        for (int r = 0; r < nr; r++)
        {
            var line = rows[r] ?? "";
            if (line.Length != nc) throw new ArgumentException($"row {r} must have {nc} cells: '{line}'");
            for (int c = 0; c < nc; c++)
            {
                char ch = line[c];
                if (ch == '.') cells[r, c] = -1;
                else if (ch >= '0' && ch <= '5') cells[r, c] = ch - '0';
                else throw new ArgumentException($"row {r} column {c}: '{ch}' is neither a colour 0-5 nor '.'");
            }
        }
        bool columnEmpty = false;
        for (int c = 0; c < nc; c++)
        {
            bool seenPiece = false;
            for (int r = 0; r < nr; r++)
            {
                if (cells[r, c] >= 0) seenPiece = true;
                else if (seenPiece) throw new ArgumentException($"column {c} has a gap under a piece at row {r}");
            }
            if (!seenPiece) columnEmpty = true;
            else if (columnEmpty) throw new ArgumentException($"column {c} has pieces right of an empty column");
        }
        return cells;
    }
}
