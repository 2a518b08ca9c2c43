using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>Marks a banner-ad view the controller could hold; the game creates none.</summary>
public sealed class AdS : Component
{
}
