using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>Marks the iPhone leaderboard-service object; it has no behaviour of its own.</summary>
public sealed class GameCenter : Component
{
}
