/*
 * Sets up the shared game state, then a scene with a fixed seed and clock, so that runs start
 * alike. The static setup comes before the scene and page are made, and one frame is stepped
 * before both are returned.
 */
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Bench.Board;

/// <summary>A headless scene with the real assets and a board page built from a layout, as the game tests use.</summary>
internal static class BoardBenchScene
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Each colour is (2 * column + row) mod 5, so side-by-side neighbours always differ. The array
    /// is shared: callers clone it before changing a row.
    /// </summary>
    public static readonly string[] NoGroup =
    {
        "024130241", "130241302", "241302413", "302413024", "413024130",
        "024130241", "130241302", "241302413", "302413024",
    };

    public static readonly string[] OneColour = Enumerable.Repeat("000000000", 9).ToArray();

    public static (Scene Scene, MainPage Page) Build(string[] rows)
    {
        BaseEase.RegisterAll();
        GameStatics.Reset();
        GameData.InitAry();
        var log = new EngineLog();
        var scene = new Scene(new SceneServices
        {
            Log = log,
            Seed = 7,
            Resources = new ResourceLoader(BenchAssets.Root(), log),
            Clock = new ManualLocalClock(new DateTime(2024, 3, 15, 10, 0, 0)),
        });
        // The scene is entered only until Build returns; callers enter it again where they need
        // it.
        using var current = scene.Enter();
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 4f;
        cam.aspect = 0.6f;
        var sound = PresentationTemplates.Sound_link.Instantiate(scene, null).GetComponent<SoundManage>()!;
        var controlObj = scene.CreateObject("Control");
        controlObj.SetActive(false);
        var control = controlObj.AddComponent<GameControl>();
        control.Sound = sound;
        var page = BoardDev.Build(scene, rows, control);
        scene.Step(Frame);
        return (scene, page);
    }
}
