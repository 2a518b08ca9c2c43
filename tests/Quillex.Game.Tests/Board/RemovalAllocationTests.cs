using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

/// <summary>
/// Removals played one after another on a board page: once the page has met its busiest moments
/// (a warm-up over the same boards), a frame of play, presses included, allocates nothing. Pops,
/// flying scores, particles, banners, fireworks and blasts come from the page's pools, tweens start
/// from reused tables, the removal's waits are reused routines.
/// It resets the game's statics and plays on them, so it runs in the game collection, not beside it.
/// </summary>
[Collection("Game")]
public sealed class RemovalAllocationTests
{
    private const float Dt = 1f / 60f;
    private const int Boards = 3;

    // Three colours drawn from a seed: groups of every size, so banners, bombs and line blasts.
    private static string[] Rows(int seed)
    {
        var rnd = new Random(seed);
        return Enumerable.Range(0, 9)
            .Select(_ => new string(Enumerable.Range(0, 9).Select(_ => (char)('0' + rnd.Next(3))).ToArray()))
            .ToArray();
    }

    private sealed class Drilled : IDisposable
    {
        public Drilled()
        {
            GameStatics.Reset();
            // The silent device keeps a list of every sound played, which grows; this one keeps nothing.
            H = new GameHarness(seed: 5, audio: new NoAudioDevice());
            // Debug lines are text made for the developer, as in the game's debug mode; play is measured without.
            H.Log.DebugEnabled = false;
            GameData.InitAry();
            var sound = PresentationTemplates.Sound_link.Instantiate(H.Scene, null).GetComponent<SoundManage>()!;
            var controlObj = H.Create("Control");
            controlObj.SetActive(false);
            var control = controlObj.AddComponent<GameControl>();
            control.Sound = sound;
            Page = BoardDev.Build(H.Scene, Rows(0), control);
            H.Tick(Dt);
            Drill = new RemovalDrill(H.Scene, Page, Dt) { CountAllThreads = false };
        }

        public GameHarness H { get; }
        public MainPage Page { get; }
        public RemovalDrill Drill { get; }

        public void PlayBoards()
        {
            for (int b = 1; b <= Boards; b++)
            {
                Drill.NewBoard(Rows(b), 100 + b);
                Drill.PlayAll();
            }
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void After_a_warm_up_no_frame_of_play_allocates()
    {
        using var d = new Drilled();
        for (int pass = 0; pass < 3; pass++) d.PlayBoards();
        d.Drill.ResetFigures();
        var allocating = new List<string>();
        d.Drill.OnFrame = (frame, bytes) =>
        {
            if (bytes > 0 && allocating.Count < 10) allocating.Add($"frame {frame} of the removal after {d.Drill.Removals}: {bytes} bytes");
        };

        d.PlayBoards();

        // The drill really played: many removals, with their banners and blasts.
        Assert.InRange(d.Drill.Removals, 15, 200);
        Assert.InRange(d.Drill.Frames, 800, 100_000);
        Assert.True(d.Drill.FramesThatAllocated == 0,
            $"{d.Drill.FramesThatAllocated} of {d.Drill.Frames} frames allocated ({d.Drill.Bytes} bytes):\n" + string.Join("\n", allocating));
    }

    [Fact]
    public void Playing_the_same_boards_again_makes_no_new_effect_objects()
    {
        using var d = new Drilled();
        for (int pass = 0; pass < 3; pass++) d.PlayBoards();
        var pools = d.Page.GetComponent<PoolSet>()!;
        int made = pools.Made;

        d.PlayBoards();

        Assert.True(made > 50, $"the page's pools made only {made} objects");
        Assert.Equal(made, pools.Made);
    }
}
