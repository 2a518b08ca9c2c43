using Quillex.Desktop;
using Quillex.Engine;
using Quillex.Game;
using Quillex.Game.Services.Host;
using Quillex.Game.Services.Popups;
using Quillex.Game.Shell;
using Quillex.Game.Templates;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The first frame waits only for the pictures of the menu's stage; these tests build the real menu
/// (with its sign-in window, its settings window and its prompt) without a window and hold every
/// picture it draws to that stage, and check how atlas pages are told apart.
/// </summary>
[Collection("GameStatics")]
public sealed class PreloadStageTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-stages-");

    public void Dispose()
    {
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData("atlas/hud_0", "hud")]
    [InlineData("atlas/windows_1", "windows")]
    [InlineData("atlas/effects_12", "effects")]
    [InlineData("atlas/odd_name", "odd_name")]
    [InlineData("images/fonts/ui", null)]
    public void An_atlas_page_is_known_by_its_group(string path, string? group) =>
        Assert.Equal(group, PreloadStages.Group(path));

    [Fact]
    public void The_menu_stage_holds_every_picture_the_menu_draws()
    {
        GameStatics.Reset();
        BaseEase.RegisterAll();
        var log = new EngineLog { Sink = new MemoryLogSink() };
        var resources = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "assets"), log);
        var scene = new Scene(new SceneServices
        {
            Log = log,
            Settings = SettingsStore.InMemory(log),
            Resources = resources,
            Seed = 7,
            Clock = new ManualLocalClock(new DateTime(2025, 3, 1, 8, 0, 0)),
            Audio = new SilentAudioDevice(),
        });
        scene.DataDirectory = _dir.FullName;
        using var current = scene.Enter();
        GameScene.Build(scene, new GameOptions(), SceneStarter.DesktopHead("stage-test"));

        var (menuStage, laterStage) = PreloadStages.Split(resources.PictureHolders());
        Assert.NotEmpty(laterStage); // the board's pieces, digits and effects wait for the menu's frames
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        var outside = new SortedSet<string>(StringComparer.Ordinal);
        void Look()
        {
            var sprites = new List<SpriteRenderer>();
            var texts = new List<TextRenderer>();
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(sprites, includeInactive: true);
                root.GetComponentsInChildren(texts, includeInactive: true);
            }
            var textures = sprites.Where(s => s.sprite != null).Select(s => s.sprite!.Texture)
                .Concat(texts.Where(t => t.font != null).Select(t => t.font!.Texture));
            // Pictures made in memory (the plain white square) have no file to preload.
            foreach (var t in textures.Where(t => t.Holder.FilePath != null))
            {
                shown.Add(t.Path);
                if (!menuStage.Contains(t.Holder)) outside.Add($"{t.Path} on {t.Holder.Path}");
            }
        }

        scene.Step(1f / 60f);
        var control = scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        Assert.NotNull(menu.SignObj); // a first start is owed its sign-in reward
        for (int i = 0; i < 180; i++) { scene.Step(1f / 60f); Look(); }
        menu.CloseSignWins("close");
        menu.SetHandle();
        Assert.NotNull(menu.Setwins_Obj);
        for (int i = 0; i < 120; i++) { scene.Step(1f / 60f); Look(); }
        // Music and sound switched off and on again: the off switches are the menu's too.
        var settings = menu.Setwins_Obj!.GetComponent<Setwins>()!;
        settings.MusicSelectHandle();
        settings.SoundSelectHandle();
        for (int i = 0; i < 30; i++) { scene.Step(1f / 60f); Look(); }
        settings.MusicSelectHandle();
        settings.SoundSelectHandle();
        for (int i = 0; i < 30; i++) { scene.Step(1f / 60f); Look(); }
        menu.ColseSet();
        menu.QuitHandle(); // the quit question, answered Cancel
        Assert.NotNull(menu.QuitObj);
        for (int i = 0; i < 120; i++) { scene.Step(1f / 60f); Look(); }
        menu.CloseQuitWin(QuitWin.Cancel);
        menu.ShowPopUpRate(true);
        for (int i = 0; i < 120; i++) { scene.Step(1f / 60f); Look(); }
        // Every prompt the menu can raise (the rating one on phone builds, the recommendation when
        // the server names an app, the thanks after a rating), one after the other.
        foreach (var rows in new[] { PopupPrompts.RateRows(), PopupPrompts.TuiRows(), PopupPrompts.ThanksRows() })
        {
            var popup = menu.PopUp_link!.Instantiate(menu.transform).GetComponent<Popup>()!;
            popup.Game = menu;
            popup.init(rows);
            for (int i = 0; i < 90; i++) { scene.Step(1f / 60f); Look(); }
            popup.gameObject.Destroy();
            scene.Step(1f / 60f);
        }
        // What the desktop host shows over the menu: the leaderboard and a toast.
        var host = FindAll<DesktopHost>(scene).Distinct().Single();
        host.onEvent("ShowLeaderBoard", "");
        for (int i = 0; i < 60; i++) { scene.Step(1f / 60f); Look(); }
        host.onEvent("TostMessage", "saved");
        for (int i = 0; i < 60; i++) { scene.Step(1f / 60f); Look(); }

        Assert.True(shown.Count > 20, $"the menu drew only {shown.Count} pictures: {string.Join(", ", shown)}");
        Assert.True(outside.Count == 0, "the menu draws pictures its stage does not load: " + string.Join(", ", outside));
        // And the other way round: the first stage carries nothing the menu never shows, so the
        // first frame waits for no picture of the board's.
        var map = AtlasMap.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", AtlasMap.FileName)));
        var unshown = map.Entries.Where(e => PreloadStages.MenuGroups.Contains(PreloadStages.Group(map.Pages[e.Page].Path)!) && !shown.Contains(e.Path))
            .Select(e => e.Path).ToList();
        Assert.True(unshown.Count == 0, "the menu's pages hold pictures the menu never shows: " + string.Join(", ", unshown));
    }

    private static List<T> FindAll<T>(Scene scene) where T : Component
    {
        var all = new List<T>();
        var some = new List<T>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(some, includeInactive: true);
            all.AddRange(some);
        }
        return all;
    }
}
