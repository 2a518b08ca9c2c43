using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// What a head may ask of the development tools (the play trace, the autoplayer, the demonstration
/// scenes, the start on a given board). The game ships without them and never calls them: they
/// live in an assembly of their own, which holds the one class that answers this, and a head
/// loads that assembly only when one of their start options is given.
/// </summary>
public interface IDevTools
{
    /// <summary>Refuses rows that no board can be started on, with an <see cref="ArgumentException"/> that says why.</summary>
    void CheckBoard(IReadOnlyList<string> rows);

    /// <summary>
    /// Builds the scene the options ask for instead of the game (the demonstration scene, the
    /// flights, a given board) and answers its name; null, with nothing built, when they ask for
    /// the game.
    /// </summary>
    string? BuildInstead(Scene scene, GameOptions options);

    /// <summary>Adds the aids the options ask for (the play trace, the autoplayer) to a game scene just built: one of the head's <see cref="GameHead.Tools"/>.</summary>
    void Attach(Scene scene, GameOptions options);
}
