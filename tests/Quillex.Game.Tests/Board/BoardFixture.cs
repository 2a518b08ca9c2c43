using System.Numerics;
using System.Text;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

/// <summary>
/// A board page built from a layout on the real scene data, with a virtual clock and a sound
/// player whose plays the silent audio device records. Presses go through the pointer like a
/// player's. Disposing checks that the scene logged no error.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    /// <summary>A full board on which no two neighbours share a colour: (r + 2c) mod 5.</summary>
    public static readonly string[] NoGroup =
    {
        "024130241",
        "130241302",
        "241302413",
        "302413024",
        "413024130",
        "024130241",
        "130241302",
        "241302413",
        "302413024",
    };

    public BoardFixture(string[] rows, int level = 1, int seed = 12345, int storedHighScore = 0, float dt = 0.01f)
    {
        Dt = dt;
        GameStatics.Reset();
        H = new GameHarness(seed);
        GameData.InitAry();
        if (storedHighScore > 0) GameData.saveHighSore(GameData.scoreMode_Index, storedHighScore, false);
        Sound = PresentationTemplates.Sound_link.Instantiate(H.Scene, null).GetComponent<SoundManage>()!;
        var music = PresentationTemplates.Music_link.Instantiate(H.Scene, null).GetComponent<MusicManage>()!;
        // The controller only lends the page its players here: kept inactive, it never starts the application.
        var controlObj = H.Create("Control");
        controlObj.SetActive(false);
        Control = controlObj.AddComponent<GameControl>();
        Control.Sound = Sound;
        Control.Music = music;
        Page = BoardDev.Build(H.Scene, rows, Control, null, level);
        H.Tick(Dt);
    }

    public GameHarness H { get; }
    public MainPage Page { get; }
    public GameControl Control { get; }
    public SoundManage Sound { get; }
    public float Dt { get; }

    public float Now => H.Scene.Time;

    public static Vector2 CellWorld(int r, int c)
    {
        var w = Candy.CellWorld(r, c);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Press and release on a cell in the same frame, then one frame.</summary>
    public void Tap(int r, int c)
    {
        var w = CellWorld(r, c);
        H.PressWorld(w.X, w.Y);
        H.ReleaseWorld(w.X, w.Y);
        H.Tick(Dt);
    }

    public void TapWorld(float x, float y)
    {
        H.PressWorld(x, y);
        H.ReleaseWorld(x, y);
        H.Tick(Dt);
    }

    public void Run(float seconds) => H.Step(seconds, Dt);

    /// <summary>Runs until the current removal has settled and the board is open again (or the level ended).</summary>
    public void RunUntilSettled(float limit = 10f)
    {
        float end = Now + limit;
        while (Now < end)
        {
            H.Tick(Dt);
            if (Page.ExplisionNum == 0 && Page.tempExplisons.Count == 0 && Page.RunningBlasts == 0
                && (Page.CandyPressAble || Page.isOver)) return;
        }
        throw new Xunit.Sdk.XunitException("the removal did not settle");
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="limit"/> seconds.</summary>
    public void TickUntil(Func<bool> condition, float limit = 10f)
    {
        float end = Now + limit;
        while (!condition())
        {
            if (Now >= end) throw new Xunit.Sdk.XunitException("condition not reached in time");
            H.Tick(Dt);
        }
    }

    public Candy? At(int r, int c) => Page.GetCandy(r, c);

    /// <summary>The board as nine rows of colour digits ('.' empty).</summary>
    public string[] Grid()
    {
        var rows = new string[GameConfig.ROW_NUM];
        for (int r = 0; r < rows.Length; r++)
        {
            var sb = new StringBuilder();
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var p = Page.GetCandy(r, c);
                sb.Append(p == null ? '.' : (char)('0' + p.type));
            }
            rows[r] = sb.ToString();
        }
        return rows;
    }

    public int Plays(string soundPath)
    {
        int n = 0;
        foreach (var (path, _) in H.Audio.OneShots) if (path == soundPath) n++;
        return n;
    }

    /// <summary>
    /// The grid's invariants between moves: each column's pieces sit together from row 8 up,
    /// filled columns start at column 0, every piece is alive, in play and in exactly the cell its
    /// indices name.
    /// </summary>
    public void AssertInvariants()
    {
        var seen = new HashSet<Candy>();
        bool emptyColumnSeen = false;
        for (int c = 0; c < GameConfig.COL_NUM; c++)
        {
            bool gapSeen = false;
            bool any = false;
            for (int r = GameConfig.ROW_NUM - 1; r >= 0; r--)
            {
                var p = Page.GetCandy(r, c);
                if (p == null) { gapSeen = true; continue; }
                any = true;
                Assert.False(gapSeen, $"column {c}: piece at row {r} above an empty cell");
                Assert.True(p.IsAlive(), $"destroyed piece left in cell ({r},{c})");
                Assert.False(p.Removed, $"popped piece left in cell ({r},{c})");
                Assert.Equal((r, c), (p.rowIndex, p.colIndex));
                Assert.True(seen.Add(p), $"piece in two cells ({r},{c})");
            }
            if (!any) emptyColumnSeen = true;
            else Assert.False(emptyColumnSeen, $"column {c} has pieces right of an empty column");
        }
        int alive = 0;
        var list = new List<Candy>();
        Page.gameObject.GetComponentsInChildren(list, true);
        foreach (var p in list) if (!p.IsDestroyed) alive++;
        Assert.Equal(seen.Count, alive);
    }

    public void Dispose()
    {
        H.Dispose();
        GameStatics.Reset();
    }
}
