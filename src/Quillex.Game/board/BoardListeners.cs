using System.Runtime.CompilerServices;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// Told by the board pages of a scene, as it happens, of the three moments a reader of the trace
/// needs to follow a game: a level coming into play, a removal that has settled, the board
/// re-opening after an action (a removal, a repaint, a refresh). The pages tell only while the
/// scene traces, so a game that does not trace pays nothing for them.
/// </summary>
public interface IBoardListener
{
    /// <summary>A level has come into play: its board is up and takes presses.</summary>
    void LevelInPlay(MainPage page);

    /// <summary>
    /// A removal has settled: <paramref name="pieces"/> left the board, for <paramref name="points"/>.
    /// A bomb whose blast takes the rest of the group pops and settles the whole removal inside the
    /// press, so no frame in between ever shows it: only the page can tell.
    /// </summary>
    void RemovalSettled(MainPage page, int pieces, int points);

    /// <summary>The board takes presses again after an action.</summary>
    void BoardReopened(MainPage page);
}

/// <summary>
/// The listeners of each scene's board pages. The game adds none of its own; whoever builds a
/// scene may add some (the development tools' play trace does).
/// </summary>
public static class BoardListeners
{
    private static readonly ConditionalWeakTable<Scene, List<IBoardListener>> ByScene = new();

    /// <summary>Adds a listener to the scene's board pages; adding one that is there already changes nothing.</summary>
    public static void Add(Scene scene, IBoardListener listener)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(listener);
        var list = ByScene.GetOrCreateValue(scene);
        if (!list.Contains(listener)) list.Add(listener);
    }

    public static void Remove(Scene scene, IBoardListener listener)
    {
        if (ByScene.TryGetValue(scene, out var list)) list.Remove(listener);
    }

    internal static void LevelInPlay(MainPage page)
    {
        if (!ByScene.TryGetValue(page.scene, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].LevelInPlay(page);
    }

    internal static void RemovalSettled(MainPage page, int pieces, int points)
    {
        if (!ByScene.TryGetValue(page.scene, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].RemovalSettled(page, pieces, points);
    }

    internal static void BoardReopened(MainPage page)
    {
        if (!ByScene.TryGetValue(page.scene, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i].BoardReopened(page);
    }
}
