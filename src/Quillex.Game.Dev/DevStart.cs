using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// The tools as a head asks for them by their start options (<c>--trace</c>, <c>--autoplay</c>,
/// <c>--demo</c>, <c>--flights</c>, <c>--board</c>): the one class of this assembly that answers
/// <see cref="IDevTools"/>, which a head that loaded the assembly by name looks for.
/// </summary>
public sealed class DevStart : IDevTools
{
    public void CheckBoard(IReadOnlyList<string> rows) => BoardDev.Parse(rows);

    public string? BuildInstead(Scene scene, GameOptions options)
    {
        if (options.Demo)
        {
            DemoScene.Build(scene, options);
            return "demo";
        }
        if (options.Flights)
        {
            FxSplineDemo.Build(scene);
            return "flights";
        }
        if (options.Board != null)
        {
            BoardDev.BuildStandalone(scene, options.Board);
            return "board";
        }
        return null;
    }

    public void Attach(Scene scene, GameOptions options) => DevTools.Attach(scene, options);
}
