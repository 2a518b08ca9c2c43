using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>Puts back every static the shell touches, so each test starts from a fresh process's state.</summary>
internal static class ShellStatics
{
    public static void Reset()
    {
        GameData.ResetForTests();
        GameConfig.ResetForTests();
        GameControl.ResetForTests();
        PageInterface.ResetForTests();
        HostPlayer.ResetForTests();
        ScreenAdaptation.ResetForTests();
        BaseSpriteAnim.ResetForTests();
        CoordinateSystem.ResetForTests();
        GameScene.PageOpener = null;
    }
}

/// <summary>A host that only remembers what it was asked.</summary>
internal sealed class RecordingHost : IHostActivity
{
    public List<(string Event, string Value)> Calls { get; } = new();

    public void onEvent(string eventName, string value) => Calls.Add((eventName, value));
}

/// <summary>A page opener that remembers the pages instead of opening them.</summary>
internal sealed class RecordingOpener : IPageOpener
{
    public List<string> Urls { get; } = new();

    public bool Open(string url)
    {
        Urls.Add(url);
        return true;
    }
}
