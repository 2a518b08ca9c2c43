using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Bench.Engine;

/// <summary>
/// Headless cost of one frame of a busy scene: 200 display objects with enter-frame handlers
/// (a 0-second interval, so each runs every frame), 50 tweens that never finish (ping-pong), and 20
/// interval timers ticking. One operation is one frame; the memory column is bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private Scene _scene = null!;

    public sealed class Bobber : Sprite
    {
        public float Phase;
        public void Bob() => Phase += 0.01f;
    }

    public sealed class TimerTarget : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [GlobalSetup]
    public void Setup()
    {
        BaseEase.RegisterAll();
        var log = new EngineLog();
        _scene = new Scene(new SceneServices { Log = log, Seed = 1, Resources = new ResourceLoader(null, log) });
        using var current = _scene.Enter();
        var cam = _scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 4;
        var root = _scene.CreateObject("root");
        for (int i = 0; i < 200; i++)
        {
            var obj = _scene.CreateObject("bob" + i, root.transform);
            obj.AddComponent<SpriteRenderer>();
            var b = obj.AddComponent<Bobber>();
            b.DalayTime = 0f;
            b.onEnterFrame("Bob");
            if (i < 50)
                Tween.MoveTo(obj, ParamTable.Of("position", new Vector3(i * 0.01f, 1, 0), "time", 1000f,
                    "easetype", "easeInOutSine", "looptype", "pingPong"));
        }
        var target = _scene.CreateObject("timers");
        var tt = target.AddComponent<TimerTarget>();
        for (int i = 0; i < 20; i++)
            IntervalTimer.Create(tt).StartIntervalLoop("Tick", null, target, 0.01f * (i + 1), 0f);
        for (int i = 0; i < 120; i++) _scene.Step(1f / 60f);
    }

    [Benchmark]
    public void OneFrame()
    {
        using var current = _scene.Enter();
        _scene.Step(1f / 60f);
    }
}
