using Quillex.Engine;

namespace Quillex.Online.Tests.Support;

/// <summary>Puts back every static the online code reads or writes, as a fresh process would have them.</summary>
internal static class OnlineStatics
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
