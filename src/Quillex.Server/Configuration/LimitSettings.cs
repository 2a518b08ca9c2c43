namespace Quillex.Server.Configuration;

/// <summary>Upper bounds of the numbers a progress upload may carry.</summary>
internal sealed record LimitSettings
{
    /// <summary>The game sends the score back as a decimal integer it parses into an int, so it can never go above int.MaxValue.</summary>
    public int MaxScore { get; init; } = int.MaxValue;

    public int MaxGems { get; init; } = 1_000_000;
}
