using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

/// <summary>Small fixtures the effect tests share: a page that can play sounds, and frame loops.</summary>
internal static class FxScene
{
    /// <summary>A page whose controller holds a sound player with the game's clips; the controller itself never starts.</summary>
    public static PageInterface PageWithSound(GameHarness h)
    {
        var sound = PresentationTemplates.Sound_link.Instantiate(h.Scene, null).GetComponent<SoundManage>()!;
        var controlObj = h.Create("control");
        controlObj.SetActive(false);
        var control = controlObj.AddComponent<GameControl>();
        control.Sound = sound;
        var page = h.Create("page").AddComponent<PageInterface>();
        page.Control = control;
        return page;
    }

    /// <summary>Steps frames until the object is gone (or the limit passes); the game time it went, or -1.</summary>
    public static float StepUntilGone(GameHarness h, GameObject obj, float limit)
    {
        int frames = (int)(limit / GameHarness.Frame) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (!obj.IsAlive()) return h.Scene.Time;
            h.Tick();
        }
        return obj.IsAlive() ? -1f : h.Scene.Time;
    }
}
