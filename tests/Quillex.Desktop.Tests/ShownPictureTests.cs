namespace Quillex.Desktop.Tests;

public class ShownPictureTests
{
    // Back buffer sizes presented one after the other, and after each whether the window may be
    // taken to hold that picture (so an unchanged next frame may skip drawing).
    public static TheoryData<string, (int W, int H)[], bool[]> Swaps() => new()
    {
        // The window is made at 800x480 and its surface with it; the first picture, drawn at
        // 480x800, lands in a surface 480 high.
        { "the first picture of all", new[] { (480, 800) }, new[] { false } },
        { "the one after it, at the same size", new[] { (480, 800), (480, 800), (480, 800) }, new[] { false, true, true } },
        { "the first after a resize", new[] { (480, 800), (480, 800), (600, 1000), (600, 1000) }, new[] { false, true, false, true } },
        { "the first after going fullscreen and back", new[] { (480, 800), (480, 800), (1024, 900), (480, 800), (480, 800) }, new[] { false, true, false, false, true } },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_picture_is_trusted_on_the_screen_only_after_a_swap_at_its_size(string when, (int W, int H)[] swaps, bool[] holds)
    {
        var screen = new ShownPicture();
        Assert.False(screen.Holds, "nothing presented yet");
        for (int i = 0; i < swaps.Length; i++)
        {
            screen.Presented(swaps[i].W, swaps[i].H);
            Assert.True(holds[i] == screen.Holds, $"{when}: picture {i + 1} at {swaps[i].W}x{swaps[i].H} {(screen.Holds ? "trusted" : "not trusted")}");
        }
    }

    [Fact]
    public void A_repaint_asks_for_one_picture_and_keeps_what_the_surface_learnt()
    {
        var screen = new ShownPicture();
        // The loading screen's blank picture sizes the surface; the scene's first picture after it is on the screen.
        screen.Presented(480, 800);
        screen.Invalidate();
        Assert.False(screen.Holds);
        screen.Presented(480, 800);
        Assert.True(screen.Holds);
    }
}
