using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Props;

/// <summary>
/// A board page in play (built from a layout) with the gems and the earning switches a props
/// scenario needs, the Android bridge answered by a recording host, and the page's own tool
/// and button objects driven through the pointer as a player would drive them.
/// </summary>
internal sealed class PropsBoard : IDisposable
{
    /// <summary>Nine full rows on which every colour-0 piece has a colour-0 neighbour: groups everywhere.</summary>
    public static readonly string[] AllZero = Enumerable.Repeat("000000000", 9).ToArray();

    /// <summary>
    /// A full board with no group except the pair at the bottom left; removing it leaves no group,
    /// so the level ends.
    /// </summary>
    public static readonly string[] LastPair = BoardFixture.NoGroup.Take(8).Append("332413024").ToArray();

    public PropsBoard(string[] rows, int gems = 5, int level = 1, bool earnOffer = false, bool earnDue = true)
    {
        B = new BoardFixture(rows, level);
        HostPlayer.currentActivity = Host;
        var bridgeObj = B.H.Create("Bridge");
        GameData.GameInterface = bridgeObj.AddComponent<AndroidInterface>();
        GameConfig.GemsNum = gems;
        H.Scene.Settings.SetInt("GemNum", gems); // as loaded at start-up
        GameData.earn_gem = earnOffer ? 1 : 0;
        if (!earnDue) GameData.SaveEarnTime();
        // As at a page start with the offer on and due; the page hid it when it started without.
        if (earnOffer && earnDue) Page.ShopButtom!.gameObject.SetActive(true);
        B.H.Tick(B.Dt);
    }

    public BoardFixture B { get; }
    public PropsHost Host { get; } = new();
    public MainPage Page => B.Page;
    public GameHarness H => B.H;

    public ToolDragObject Hammer => Tool("ToolHumber");
    public ToolDragObject ColorPan => Tool("ToolColorPan");

    private ToolDragObject Tool(string name) =>
        Page.transform.Find(name)?.gameObject.GetComponent<ToolDragObject>()
        ?? throw new InvalidOperationException($"the board page has no tool '{name}'");

    public int Gems => GameConfig.GemsNum;

    public int StoredGems => H.Scene.Settings.GetInt("GemNum", -1);

    public int Toasts => Host.Count("TostMessage", MainPage.NotEnoughGemsMessage);

    public bool TextTipShown => Page.gameObject.GetComponentInChildren<TxtTip>() != null;

    public static Vector2 At(Component c) => new(c.transform.position.X, c.transform.position.Y);

    public static Vector2 Cell(int r, int c) => BoardFixture.CellWorld(r, c);

    /// <summary>The point midway between two neighbouring cells of a row: on no piece's square.</summary>
    public static Vector2 Gap(int r, int c) => (Cell(r, c) + Cell(r, c + 1)) * 0.5f;

    public void Press(Vector2 p)
    {
        H.PressWorld(p.X, p.Y);
        H.Tick(B.Dt);
    }

    public void Move(Vector2 p)
    {
        H.MoveWorld(p.X, p.Y);
        H.Tick(B.Dt);
    }

    public void Release(Vector2 p)
    {
        H.ReleaseWorld(p.X, p.Y);
        H.Tick(B.Dt);
    }

    /// <summary>Press on the tool, drag to the point, release there.</summary>
    public void Drag(ToolDragObject tool, Vector2 to)
    {
        Press(At(tool));
        Move((At(tool) + to) * 0.5f);
        Move(to);
        Release(to);
    }

    public void Tap(Component button) => B.TapWorld(At(button).X, At(button).Y);

    /// <summary>Cells holding a piece.</summary>
    public int Pieces => Page.GetLeftCandys();

    public void Dispose()
    {
        B.Dispose();
        GameStatics.Reset();
    }
}
