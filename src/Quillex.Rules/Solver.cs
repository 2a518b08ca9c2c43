using System.Runtime.CompilerServices;

namespace Quillex.Rules;

/// <summary>What <see cref="Solver.Solve"/> found for one level.</summary>
public sealed class SolverResult
{
    public SolverResult(int score, int points, IReadOnlyList<GameAction> actions, bool ended, int nodes, bool cancelled)
    {
        Score = score;
        Points = points;
        Actions = actions;
        Ended = ended;
        Nodes = nodes;
        Cancelled = cancelled;
    }

    /// <summary>The state's score once <see cref="Actions"/> are played, the level's end (bombs left and the end bonus) included.</summary>
    public int Score { get; }

    /// <summary>What the actions add to the score the state had.</summary>
    public int Points { get; }

    /// <summary>The presses, in order, that give <see cref="Score"/>.</summary>
    public IReadOnlyList<GameAction> Actions { get; }

    /// <summary>The actions end the level; false only for a board with no group to press (or a game already over).</summary>
    public bool Ended { get; }

    /// <summary>Presses the search tried (each one a state played through the rules).</summary>
    public int Nodes { get; }

    /// <summary>The search was stopped by its token before its budget was spent: the best found until then.</summary>
    public bool Cancelled { get; }
}

/// <summary>
/// Plays one level with presses only as well as it can find: the par of a board. Every press it
/// tries is played through <see cref="GameRules"/> on a copy of the state, so bombs, their blasts,
/// the awards drawn from the game's stream and the level's end count exactly as in the game.
/// <para>
/// First the plain player (the largest group, the first in reading order on a tie) is played out,
/// so the par is never below it. Then a beam search: each layer holds the best states after as
/// many presses, by their score plus an estimate of what is still to come (see <see cref="Estimate"/>);
/// every group of every state is pressed (at its first piece in reading order; a group holding a
/// bomb at each of its pieces, the best paid kept), the same board reached twice is kept once, and
/// the best <c>width</c> go on. The beam is run again wider and wider (1, 4, 16, ...), the last run sized to
/// what is left of the budget. The budget is counted in presses, not time, so a board and a budget
/// give the same par on every machine. Nothing is shared between calls but scratch space: one
/// solver per thread.
/// </para>
/// </summary>
public sealed class Solver
{
    /// <summary>
    /// The budget of the daily par, in presses tried: about half a second for a 9x9 board of five
    /// colours on one core once the code is compiled (docs/records.md, "Par", has the figures).
    /// </summary>
    public const int ParNodes = 300_000;

    private const int Cells = GameState.Cells, Cols = GameState.Cols;

    private readonly GameRules _rules = new();
    private readonly int[] _label = new int[Cells];
    private readonly int[] _stack = new int[Cells];
    private readonly int[] _parentLabel = new int[Cells];
    private readonly Group[] _parentGroups = new Group[Cells];
    private readonly int[] _count = new int[8];
    private readonly List<Group> _groups = new(Cells);

    // The search's tree: every state kept in a layer, as the press that made it from its parent.
    private readonly List<Node> _tree = new(4096);
    private readonly List<Candidate> _candidates = new(4096);
    private readonly HashSet<ulong> _seen = new(4096);
    private List<GameState> _layer = new(256), _next = new(256);
    private readonly List<GameAction> _path = new(Cells);

    private int _nodes, _budget;
    private bool _cancelled;
    private CancellationToken _cancel;
    private int _bestScore;
    private List<GameAction> _best = new();

    private readonly struct Group
    {
        public Group(int size, int first, bool bomb)
        {
            Size = size;
            First = first;
            Bomb = bomb;
        }

        public int Size { get; }

        /// <summary>The group's first cell in reading order, which also names it in the labels.</summary>
        public int First { get; }

        /// <summary>A bomb is among its pieces.</summary>
        public bool Bomb { get; }
    }

    /// <summary>A state kept in a layer, known by its parent and the press that made it from its parent.</summary>
    private readonly struct Node
    {
        public Node(int parent, GameAction action)
        {
            Parent = parent;
            Action = action;
        }

        public int Parent { get; }

        public GameAction Action { get; }
    }

    /// <summary>A press of a state of the layer, valued; its state is played again only if it is kept.</summary>
    private readonly struct Candidate
    {
        public Candidate(int parent, int slot, GameAction action, long value, ulong hash, int order)
        {
            Parent = parent;
            Slot = slot;
            Action = action;
            Value = value;
            Hash = hash;
            Order = order;
        }

        public int Parent { get; }

        public int Slot { get; }

        public GameAction Action { get; }

        public long Value { get; }

        public ulong Hash { get; }

        public int Order { get; }
    }

    /// <summary>
    /// The best play of the level of <paramref name="start"/> found within <paramref name="nodes"/>
    /// presses tried. <paramref name="start"/> is not changed. When <paramref name="cancel"/> fires
    /// the search stops at its next press and answers the best found so far.
    /// </summary>
    public SolverResult Solve(GameState start, int nodes = ParNodes, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(start);
        _nodes = 0;
        _budget = Math.Max(1, nodes);
        _cancel = cancel;
        _cancelled = false;
        _bestScore = int.MinValue;
        _best = new List<GameAction>();
        if (start.Over || Label(start) == 0)
            return new SolverResult(start.Score, 0, Array.Empty<GameAction>(), false, 0, cancel.IsCancellationRequested);

        PlayPlain(start);
        int width = 1;
        while (!Stop())
        {
            int before = _nodes;
            Beam(start, width);
            int used = _nodes - before, left = _budget - _nodes;
            if (used <= 0 || left <= used) break;
            width = left >= 5 * used ? width * 4 : (int)Math.Max(width + 1L, (long)width * left / used);
        }
        _tree.Clear();
        _candidates.Clear();
        _layer.Clear();
        _next.Clear();
        return new SolverResult(_bestScore, _bestScore - start.Score, _best, true, _nodes, _cancelled);
    }

    private bool Stop()
    {
        if (_nodes >= _budget) return true;
        if (_cancel.IsCancellationRequested) _cancelled = true;
        return _cancelled;
    }

    // The plain player: the largest group (the first in reading order on a tie) until the level ends.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlayPlain(GameState start)
    {
        var s = start.Clone();
        _path.Clear();
        while (!Ended(s, start) && Label(s) > 0)
        {
            int best = 0;
            for (int i = 1; i < _groups.Count; i++)
                if (_groups[i].Size > _groups[best].Size) best = i;
            var a = Press(_groups[best].First);
            _rules.Apply(s, a);
            _nodes++;
            _path.Add(a);
        }
        Offer(s.Score, _path);
    }

    // The states of a layer are kept only while it is pressed: what the tree keeps of the others
    // is their press, so the memory held stays small and the copies die young.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Beam(GameState start, int width)
    {
        _tree.Clear();
        _tree.Add(new Node(-1, default));
        _layer.Clear();
        _layer.Add(start);
        int layerFrom = 0;
        while (_layer.Count > 0)
        {
            _candidates.Clear();
            for (int slot = 0; slot < _layer.Count; slot++)
            {
                var parent = _layer[slot];
                Label(parent);
                int groups = _groups.Count;
                for (int g = 0; g < groups; g++) _parentGroups[g] = _groups[g];
                Array.Copy(_label, _parentLabel, Cells);
                for (int g = 0; g < groups; g++)
                {
                    if (Stop()) return;
                    var group = _parentGroups[g];
                    var a = Press(group.First);
                    var child = parent.Clone();
                    _rules.Apply(child, a);
                    _nodes++;
                    if (group.Bomb) child = BestPress(parent, group.First, ref a, child);
                    if (Ended(child, start))
                    {
                        Finish(layerFrom + slot, a, child.Score);
                        continue;
                    }
                    long value = (long)child.Score + Estimate(child);
                    _candidates.Add(new Candidate(layerFrom + slot, slot, a, value, Hash(child), _candidates.Count));
                }
            }
            // Best first, the earlier found on a tie, so the order never depends on the sort.
            _candidates.Sort(static (x, y) => x.Value != y.Value ? y.Value.CompareTo(x.Value) : x.Order.CompareTo(y.Order));
            _seen.Clear();
            _next.Clear();
            layerFrom = _tree.Count;
            for (int i = 0; i < _candidates.Count && _next.Count < width; i++)
            {
                var c = _candidates[i];
                if (!_seen.Add(c.Hash)) continue;
                if (Stop()) return;
                var s = _layer[c.Slot].Clone();
                _rules.Apply(s, c.Action);
                _nodes++;
                _tree.Add(new Node(c.Parent, c.Action));
                _next.Add(s);
            }
            (_layer, _next) = (_next, _layer);
        }
    }

    // A group with a bomb in it pays by the order of its pops (the blast takes what the group has
    // not yet popped, for a blast's points), and the order follows the piece pressed; the board
    // and the draws after it are the same whichever piece. Every piece of the group is tried, the
    // best paid kept, the first on a tie.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private GameState BestPress(GameState parent, int root, ref GameAction press, GameState best)
    {
        for (int k = root + 1; k < Cells; k++)
        {
            if (_parentLabel[k] != root || Stop()) continue;
            var a = Press(k);
            var child = parent.Clone();
            _rules.Apply(child, a);
            _nodes++;
            if (child.Score <= best.Score) continue;
            best = child;
            press = a;
        }
        return best;
    }

    private void Finish(int parent, GameAction last, int score)
    {
        if (score <= _bestScore) return;
        _path.Clear();
        for (int n = parent; n > 0; n = _tree[n].Parent) _path.Add(_tree[n].Action);
        _path.Reverse();
        _path.Add(last);
        Offer(score, _path);
    }

    private void Offer(int score, List<GameAction> path)
    {
        if (score <= _bestScore) return;
        _bestScore = score;
        _best = new List<GameAction>(path);
    }

    private static bool Ended(GameState s, GameState start) => s.Over || s.Level != start.Level;

    private static GameAction Press(int cell) => GameAction.Press(cell / Cols, cell % Cols);

    /// <summary>
    /// What a state is thought still to be worth beyond its score: the points of the groups it
    /// holds now, and a tenth of what its colours would pay were each gathered into one group. The
    /// weights were chosen on the level-1 boards of seeds 1 to 60 (an end-bonus share and a cost
    /// for colours down to one piece were tried too and did worse).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long Estimate(GameState s)
    {
        Label(s);
        long groups = 0, colours = 0;
        for (int i = 0; i < _groups.Count; i++) groups += Scoring.GroupWorth(_groups[i].Size);
        for (int c = 0; c < _count.Length; c++) colours += 5L * _count[c] * _count[c];
        return groups + colours / ColourDivisor;
    }

    private const int ColourDivisor = 10;

    // Labels the board's groups, each cell with its group's first cell: _groups gets every group
    // of two or more, _count the pieces of each colour.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Label(GameState s)
    {
        var colour = s.Colour;
        var bonus = s.Bonus;
        Array.Fill(_label, -1);
        Array.Clear(_count);
        _groups.Clear();
        for (int k = 0; k < Cells; k++)
        {
            int col = colour[k];
            if (col == BoardRules.NoColour || _label[k] >= 0) continue;
            if ((uint)col < (uint)_count.Length) _count[col]++;
            _label[k] = k;
            int top = 0, size = 0;
            bool bomb = false;
            _stack[top++] = k;
            while (top > 0)
            {
                int at = _stack[--top];
                size++;
                bomb |= bonus[at] > 0;
                int r = at / Cols, c = at % Cols;
                if (c + 1 < Cols) Join(colour, col, at + 1, k, ref top);
                if (c > 0) Join(colour, col, at - 1, k, ref top);
                if (r + 1 < GameState.Rows) Join(colour, col, at + Cols, k, ref top);
                if (r > 0) Join(colour, col, at - Cols, k, ref top);
            }
            if ((uint)col < (uint)_count.Length) _count[col] += size - 1;
            if (size >= 2) _groups.Add(new Group(size, k, bomb));
        }
        return _groups.Count;
    }

    private void Join(int[] colour, int col, int cell, int root, ref int top)
    {
        if (colour[cell] != col || _label[cell] >= 0) return;
        _label[cell] = root;
        _stack[top++] = cell;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ulong Hash(GameState s)
    {
        ulong h = 14695981039346656037UL;
        for (int k = 0; k < Cells; k++)
        {
            h = (h ^ (uint)s.Colour[k]) * 1099511628211UL;
            h = (h ^ (uint)s.Bonus[k]) * 1099511628211UL;
        }
        return h;
    }
}
