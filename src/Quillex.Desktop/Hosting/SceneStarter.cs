using System.Reflection;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop;

/// <summary>Fills the scene the window shows: the game itself, or the demonstration scene.</summary>
public static class SceneStarter
{
    public const string GameSceneTypeName = "Quillex.Game.GameScene";

    /// <summary>Builds the scene; answers which of the two it built ("game" or "demo").</summary>
    public static string Build(Scene scene, GameOptions options)
    {
        var build = options.Demo ? null : FindGameBuild();
        if (build == null)
        {
            DemoScene.Build(scene, options);
            return "demo";
        }
        try
        {
            build.Invoke(null, new object[] { scene, options });
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
        return "game";
    }

    // The game's start is looked up by name while it is being written: the window must build and
    // run before it exists. Once it has landed this becomes a plain call.
    private static MethodInfo? FindGameBuild() =>
        typeof(GameOptions).Assembly.GetType(GameSceneTypeName)?.GetMethod("Build",
            BindingFlags.Public | BindingFlags.Static, new[] { typeof(Scene), typeof(GameOptions) });
}
