namespace Quillex.Game.Services;

/// <summary>A leaderboard record type kept for the phone builds' bridge; it carries nothing.</summary>
public sealed class QORVILeaderboard
{
}
