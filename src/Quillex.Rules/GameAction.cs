namespace Quillex.Rules;

/// <summary>What a player can do that changes a game's outcome.</summary>
public enum ActionKind : byte
{
    /// <summary>The press that takes off the group of a cell (the selecting press before it changes nothing).</summary>
    Press,

    /// <summary>The hammer on one piece.</summary>
    Hammer,

    /// <summary>The colour pan: one piece repainted.</summary>
    Paint,

    /// <summary>The refresh: the board shuffled.</summary>
    Refresh,
}

/// <summary>One action of a game, as its record keeps it.</summary>
public readonly record struct GameAction(ActionKind Kind, int Row = 0, int Col = 0, int Colour = 0)
{
    public static GameAction Press(int row, int col) => new(ActionKind.Press, row, col);

    public static GameAction Hammer(int row, int col) => new(ActionKind.Hammer, row, col);

    public static GameAction Paint(int row, int col, int colour) => new(ActionKind.Paint, row, col, colour);

    public static GameAction Refresh() => new(ActionKind.Refresh);

    /// <summary>The short text a record keeps: "p45" (row 4, column 5), "h45", "c453" (to colour 3), "r".</summary>
    public override string ToString() => Kind switch
    {
        ActionKind.Press => $"p{Row}{Col}",
        ActionKind.Hammer => $"h{Row}{Col}",
        ActionKind.Paint => $"c{Row}{Col}{Colour}",
        _ => "r",
    };

    /// <summary>The short text into <paramref name="into"/> (four characters at most); its length.</summary>
    public int Format(Span<char> into)
    {
        into[0] = Kind switch { ActionKind.Press => 'p', ActionKind.Hammer => 'h', ActionKind.Paint => 'c', _ => 'r' };
        if (Kind == ActionKind.Refresh) return 1;
        into[1] = (char)('0' + Row);
        into[2] = (char)('0' + Col);
        if (Kind != ActionKind.Paint) return 3;
        into[3] = (char)('0' + Colour);
        return 4;
    }

    /// <summary>Reads the short text back; false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out GameAction action)
    {
        action = default;
        if (text.Length == 1 && text[0] == 'r')
        {
            action = Refresh();
            return true;
        }
        if (text.Length < 3 || !Digit(text[1], out int row) || !Digit(text[2], out int col)) return false;
        switch (text[0])
        {
            case 'p' when text.Length == 3:
                action = Press(row, col);
                return true;
            case 'h' when text.Length == 3:
                action = Hammer(row, col);
                return true;
            case 'c' when text.Length == 4 && Digit(text[3], out int colour):
                action = Paint(row, col, colour);
                return true;
        }
        return false;
    }

    private static bool Digit(char ch, out int value)
    {
        value = ch - '0';
        return ch >= '0' && ch <= '9';
    }
}
