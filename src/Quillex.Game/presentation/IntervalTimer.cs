using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The game's timer: a component on a small object of its own under the display object that owns
/// it. It runs after every per-frame update of the frame (so its handlers see what this frame's
/// enter-frame handlers and tweens did) and calls named handlers on its target: every interval
/// (loop kind 1), once after a wait (kind 3), or every frame with the progress "Percent" and then
/// a completion handler (kind 2). Lateness is never made up: the next interval is measured from
/// the frame that served the last one.
/// </summary>
public class IntervalTimer : Component
{
    public const string PercentKey = "Percent";

    /// <summary>Timers constructed so far; owners name their timer objects after it.</summary>
    public static int ID;

    public bool Running;
    public bool Pause;
    public float PauseTimes;
    public string? updateHandle;
    public GameObject? updatetarget;
    public ParamTable? updatePara;
    public float timeValue;
    public float LastTime;
    /// <summary>1 repeating loop, 2 limited loop with progress, 3 one-time; anything else does nothing.</summary>
    public float loopType;
    public float DelayTime;
    public string? completeHandle;
    public ParamTable? completePara;
    /// <summary>Kept for the owner (the line blast picks its curve by it); the timer never reads it.</summary>
    public int Ease;

    public IntervalTimer() => ID++;

    /// <summary>
    /// The owners' creation rule in one place: a fresh timer object from the shared template,
    /// under <paramref name="owner"/>, named "Timer_" and the counter, cleared.
    /// </summary>
    public static IntervalTimer Create(Component owner) => Create(owner, PresentationTemplates.Timer_link);

    public static IntervalTimer Create(Component owner, Template template)
    {
        var obj = PoolSet.Spawn(template, owner.transform);
        bool reused = obj.Generation > 0;
        var timer = obj.GetComponent<IntervalTimer>()
                    ?? throw new InvalidOperationException($"{template} carries no IntervalTimer");
        if (!reused) obj.name = "Timer_" + ID;
        timer.ClearInterval();
        return timer;
    }

    public void StartIntervalLoop(string OnUpdate, ParamTable? OnUpdatePara, GameObject? Target, float time, float delay)
    {
        updatetarget = Target;
        updatePara = OnUpdatePara;
        updateHandle = OnUpdate;
        timeValue = time;
        DelayTime = delay;
        loopType = 1;
        Running = true;
    }

    public void StartIntervalOneTime(string OnComplete, ParamTable? OnCompletePara, GameObject? Target, float time, float delay)
    {
        updatetarget = Target;
        updatePara = OnCompletePara;
        updateHandle = OnComplete;
        timeValue = time;
        DelayTime = delay;
        loopType = 3;
        Running = true;
    }

    public void StartIntervalLoopInTimer(string OnUpdate, ParamTable? OnUpdatePara, GameObject? Target,
        string OnComplete, ParamTable? OnCompletePara, float Limittime, float delay)
    {
        loopType = 2;
        updatetarget = Target;
        updatePara = OnUpdatePara;
        updateHandle = OnUpdate;
        timeValue = Limittime;
        DelayTime = delay;
        completeHandle = OnComplete;
        // Without its own table the completion shares the tick's (and so sees the last "Percent").
        completePara = OnCompletePara ?? OnUpdatePara;
        Running = true;
    }

    public void PauseTimer()
    {
        if (!Running || Pause) return;
        PauseTimes = Now;
        Pause = true;
    }

    /// <summary>The interval in progress is lengthened by the time spent paused.</summary>
    public void ResumeTimer()
    {
        if (!Pause) return;
        LastTime += Now - PauseTimes;
        Pause = false;
    }

    public void UpdateTimeValue(float t)
    {
        if (Running) timeValue = t;
    }

    public void ChangeCompletePara(string Key, object? Value)
    {
        updatePara!.Remove(Key);
        updatePara.Add(Key, Value);
    }

    public object? GetCompleteParavalue(string Key) =>
        updatePara != null && updatePara.TryGetValue(Key, out var v) ? v : null;

    public float GetOnTimeLeftTime()
    {
        if (!Running) return 0f;
        if (LastTime == 0f) return timeValue;
        return MathF.Max(0f, timeValue - (Now - LastTime));
    }

    public bool isRunning() => Running;

    public void CallBack(string callbackType, ParamTable? callbackPara)
    {
        var receiver = updatetarget.IsAlive() ? updatetarget! : gameObject;
        if (callbackPara != null) receiver.SendMessage(callbackType, callbackPara);
        else receiver.SendMessage(callbackType);
    }

    public void ClearInterval()
    {
        Running = false;
        updateHandle = null;
        updatetarget = null;
        updatePara = null;
        completeHandle = null;
        completePara = null;
        LastTime = 0f;
        loopType = 0f;
        DelayTime = 0f;
        Ease = 0;
    }

    public void Dispose()
    {
        ClearInterval();
        gameObject.Destroy();
    }

    private float Now => scene.Time;

    private ParamTable? _percentPara;

    protected override void LateUpdate()
    {
        if (!Running || Pause) return;
        float now = Now;
        if (LastTime == 0f) LastTime = now;
        float elapsed = now - LastTime;
        if (DelayTime > 0f)
        {
            if (elapsed >= DelayTime)
            {
                DelayTime = 0f;
                LastTime = 0f;
            }
            return;
        }
        if (loopType == 1f)
        {
            if (elapsed < timeValue) return;
            LastTime = now;
            if (updateHandle != null) CallBack(updateHandle, updatePara);
        }
        else if (loopType == 2f)
        {
            if (elapsed >= timeValue)
            {
                Running = false;
                CallBack(completeHandle!, completePara);
                return;
            }
            // The share of the time gone sits in a typed slot: a flight's every tick allocates nothing.
            updatePara ??= (_percentPara ??= new ParamTable(2)).Clear();
            updatePara.Set(PercentKey, elapsed / timeValue);
            if (updateHandle != null) CallBack(updateHandle, updatePara);
        }
        else if (loopType == 3f)
        {
            if (elapsed < timeValue) return;
            Running = false;
            if (updateHandle != null) CallBack(updateHandle, updatePara);
        }
    }
}
