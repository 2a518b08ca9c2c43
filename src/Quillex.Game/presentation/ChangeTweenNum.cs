/*
 * Moves a pending amount into the shown score one step per enter-frame tick. Change adds to
 * AddScore, picks the tick interval and starts the handler, at once or through a delay coroutine;
 * ScoreAddScore then drains it, messaging CallbackTarget on each step and at the end.
 */
using System.Collections;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// Counts a display up in steps. Amounts added while a count runs join it, and the step rate
/// follows what is still pending, so a big win counts fast and a small one can be read.
/// </summary>
public class ChangeTweenNum : NumEffect
{
    public const string StepHandler = "ScoreAddScore";
    public const string DelaySequence = "DelayDoHandle";
    public const int DefaultStep = 5;

    public int AddScore;
    public string? Callback;
    public GameObject? CallbackTarget;
    public string? updateCallback;
    public int tmp_add = DefaultStep;
    public float delay;

    public ChangeTweenNum() => Name = GameScoreScript.CountingKind;

    public new void init(GameScoreScript Target, int tScore, ParamTable? Value)
    {
        this.Target = Target;
        score = tScore;
        Callback = Value?.GetString("Callback");
        updateCallback = Value?.GetString("updateCallback");
        // Accepts an object or one of its components; anything else gives null, and no callbacks
        // are sent.
        CallbackTarget = Value != null && Value.TryGetValue("CallbackTarget", out var target)
            ? target switch { GameObject g => g, Component c => c.gameObject, _ => null }
            : null;
        AddScore = 0;
        ShowScore();
    }

    public new void Change(ParamTable Value)
    {
        AddScore = Counters.Add(AddScore, Value.GetInt("Score"));
        int add = Value.GetInt("add");
        tmp_add = add != 0 ? add : DefaultStep;
        // Chosen from the whole pending total: 29 ticks every 0.2 seconds, 30 every 0.02 and 100
        // every 0.01.
        DalayTime = AddScore <= 29 ? 0.2f : AddScore <= 99 ? 0.02f : 0.01f;
        RemoveEnterFrame();
        // A delay stays in force for later calls that do not pass one.
        if (Value.ContainsKey("delay")) delay = Value.GetFloat("delay");
        if (delay > 0f)
        {
            // Drops the earlier wait, so the delay counts from the latest amount.
            StopCoroutine(DelaySequence);
            StartCoroutine(DelayDoHandle(), DelaySequence);
        }
        else onEnterFrame(StepHandler);
    }

    public void reInit(int initScore)
    {
        score = initScore;
        AddScore = 0;
        tmp_add = DefaultStep;
        ShowScore();
    }

    public IEnumerator DelayDoHandle()
    {
        yield return new WaitForSeconds(delay);
        onEnterFrame(StepHandler);
    }

    public void ScoreAddScore()
    {
        if (AddScore <= 0)
        {
            // Stopped before the callback, so a count the callback starts is not cancelled here.
            RemoveEnterFrame();
            AddScore = 0;
            if (Callback != null && CallbackTarget.IsAlive()) CallbackTarget!.SendMessage(Callback);
            return;
        }
        // The last step is cut to what remains: 12 in steps of 5 goes 5, 5, 2, and Callback
        // follows on the next tick.
        int step = Math.Min(tmp_add, AddScore);
        score = Counters.Add(score, step);
        AddScore -= step;
        Target?.setNumber(score);
        if (updateCallback != null && CallbackTarget.IsAlive()) CallbackTarget!.SendMessage(updateCallback);
    }

    public new void Dispose()
    {
        // A wait left running would register the handler again after disposal.
        StopCoroutine(DelaySequence);
        Callback = null;
        CallbackTarget = null;
        base.Dispose();
    }
}
