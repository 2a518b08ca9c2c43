using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Layout;

/// <summary>A window over the board page dims all of the page: nothing of the page draws above the veil.</summary>
[Collection("Game")]
public sealed class PageUnderWindowTests : IDisposable
{
    private readonly BoardFixture _b = new(BoardFixture.NoGroup);

    public void Dispose() => _b.Dispose();

    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    private void AssertPageUnderVeil(Component window)
    {
        var list = new List<Renderer>();
        _b.H.Scene.CollectDrawList(list);
        int veil = list.FindIndex(r => r.gameObject.name == "Dimmer" && Under(r.transform, window.transform));
        Assert.True(veil >= 0, "the window has no veil on screen");
        var above = list.Skip(veil + 1)
            .Where(r => !Under(r.transform, window.transform) && Under(r.transform, _b.Page.transform))
            .Select(r => r.gameObject.name + " (" + r.sortingLayerName + ")")
            .ToArray();
        Assert.True(above.Length == 0, "drawn over the veil: " + string.Join(", ", above));
    }

    [Fact]
    public void The_pause_window_dims_every_part_of_the_page_the_shop_button_included()
    {
        // Hidden while gem earning is off; shown here, as it is for players who can earn gems.
        _b.Page.ShopButtom!.gameObject.SetActive(true);
        _b.Page.PauseHandle();
        _b.Run(0.6f);
        AssertPageUnderVeil(_b.Page.PauseWinObj!);
    }
}
