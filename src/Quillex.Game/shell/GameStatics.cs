using System.Runtime.CompilerServices;
using Quillex.Engine;

namespace Quillex.Game.Shell;

/// <summary>
/// The one way back to a fresh start for every static the game keeps (settings mirrored from the
/// store, layout figures, counters, the published host...). The values are those the process had
/// when the game's code was first loaded, taken before anything could change them, so no default
/// is written down twice. Tests, the soak and the benchmarks call <see cref="Reset"/> before they
/// build a scene; the shipped game starts fresh and never needs it.
/// </summary>
public static class GameStatics
{
    /// <summary>
    /// Every type of the game with writable statics (a test checks the list is complete). Left out:
    /// <see cref="BaseEase"/>, whose one static only guards the registration of the curves with the
    /// engine; the curves stay registered across a reset, so the guard must stay set with them.
    /// </summary>
    public static readonly Type[] Holders =
    {
        typeof(GameData),
        typeof(GameConfig),
        typeof(GameControl),
        typeof(PageInterface),
        typeof(HostPlayer),
        typeof(CoordinateSystem),
        typeof(BaseSpriteAnim),
        typeof(IntervalTimer),
        typeof(Candy),
        typeof(UHttp),
        typeof(MenuTemplates),
    };

    private static StaticSnapshot? _startValues;

    // Runs when the game's code is first loaded, before any of it can run and change a value. The
    // game is the application here; the library warning does not apply.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void TakeStartValues() => _startValues = StaticSnapshot.Take(Holders);
#pragma warning restore CA2255

    /// <summary>The fields <see cref="Reset"/> puts back.</summary>
    public static IEnumerable<System.Reflection.FieldInfo> Fields => _startValues!.Fields;

    /// <summary>Puts every static of the game back to its start-up value.</summary>
    public static void Reset() => _startValues!.Restore();
}
