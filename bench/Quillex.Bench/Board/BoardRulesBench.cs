using BenchmarkDotNet.Attributes;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Bench.Board;

/// <summary>
/// The board's two searches: the end test on a full board without any group (its worst case, every
/// cell visited), and the group search on a board of one colour (one group of 81).
/// </summary>
[MemoryDiagnoser]
public class BoardRulesBench
{
    private MainPage _full = null!;
    private MainPage _oneColour = null!;
    private Candy _corner = null!;
    private readonly List<Candy> _into = new(81);

    [GlobalSetup]
    public void Setup()
    {
        _full = BoardBenchScene.Build(BoardBenchScene.NoGroup).Page;
        _oneColour = BoardBenchScene.Build(BoardBenchScene.OneColour).Page;
        _corner = _oneColour.GetCandy(8, 0)!;
    }

    [Benchmark]
    public bool CheckGameEndFullBoardNoGroup() => _full.checkGameEnd();

    [Benchmark]
    public int SearchConnectableOneColour() => _oneColour.searchConnectable(_corner).Count;

    [Benchmark]
    public int SearchConnectableOneColourIntoList()
    {
        _oneColour.searchConnectable(_corner, _into);
        return _into.Count;
    }
}
