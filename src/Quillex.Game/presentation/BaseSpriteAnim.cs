/*
 * Runs an idle loop from a repeating enter-frame handler, which init registers by name after
 * reading the settings and sampling the resting height or scale. Each tick passes through
 * UpdateAnimhandle to the motion for Anim_Type, which asks StepHead whether to move and how long
 * the phase has run. Bob and scale step Move_Direct from 0 to 3 and close the loop in CycleEnd;
 * the shake hands its motion to a tween. isPause records a request, RealPause that it has taken
 * hold.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A small endless idle animation for a display object: a vertical bob (type 1), a breathing
/// scale (type 3) or a periodic shake (type 4), with a rest at the centre between cycles. A pause
/// asked for mid-cycle waits for the cycle's end, so the object always comes to rest at its centre.
/// Every phase change costs one enter-frame step (the next phase starts a step after the last
/// ended); the timings of the menu and windows were tuned with that in.
/// </summary>
public class BaseSpriteAnim : BaseSprite
{
    public const string HandlerName = "UpdateAnimhandle";
    public static readonly Vector3 ShakeAmount = new(0.25f, 0.25f, 0f);
    public const float ShakeTime = 0.2f;

    /// <summary>
    /// Shared by every instance and raised on each init, so names run BaseSprite0, BaseSprite1 and
    /// so on.
    /// </summary>
    public static int Base_Id;

    public int Anim_Type = 1;
    public float Source_Loc_Y;
    public float Source_Loc_X;
    public float Source_Loc_Scale;
    /// <summary>
    /// Base distances kept when RanPos is 1. CycleEnd varies UpDis and DownDis from these, not from
    /// their last values, so the bob cannot drift ever larger or smaller.
    /// </summary>
    public float S_UpDis;
    public float S_DownDis;
    public float UpDis = 0.08f;
    public float DownDis = 0.08f;
    public float UpTime = 0.8f;
    public float DownTime = 0.8f;
    public float ScaleBig = 0.1f;
    public float ScaleSmall = 0.08f;
    public float BigTime = 0.4f;
    public float SmallTime = 0.3f;
    public int RanPos;
    /// <summary>0 out, 1 back, 2 the other way out, 3 back.</summary>
    public int Move_Direct;
    /// <summary>
    /// Scene time at which the current phase or delay began. Zero means not started: StepHead
    /// stamps the time on its next call.
    /// </summary>
    public float tmp_time;
    public float StartDelay;
    public float CenterPaused;
    public bool isPause;
    public bool RealPause;

    private Vector3 _shakeOrigin;

    public void init(ParamTable Para)
    {
        gameObject.name = "BaseSprite" + Base_Id;
        Base_Id++;
        // A key missing from the table leaves the field's present value, so values set beforehand
        // act as defaults.
        Anim_Type = Para.GetInt("Type", Anim_Type);
        bool startPaused = Para.GetBool("Pause");
        if (startPaused) isPause = true;
        // Other types get a name but no handler, so they stay still.
        if (Anim_Type != 1 && Anim_Type != 3 && Anim_Type != 4) return;

        StartDelay = Para.GetFloat("StartDelay", StartDelay);
        CenterPaused = Para.GetFloat("CenterPaused", CenterPaused);
        if (Anim_Type == 1)
        {
            RanPos = Para.GetInt("RanPos", RanPos);
            UpDis = Para.GetFloat("UpDis", UpDis);
            DownDis = Para.GetFloat("DownDis", DownDis);
            UpTime = Para.GetFloat("UpTime", UpTime);
            DownTime = Para.GetFloat("DownTime", DownTime);
            if (RanPos == 1)
            {
                S_UpDis = UpDis;
                S_DownDis = DownDis;
            }
        }
        else if (Anim_Type == 3)
        {
            ScaleBig = Para.GetFloat("ScaleBig", ScaleBig);
            ScaleSmall = Para.GetFloat("ScaleSmall", ScaleSmall);
            BigTime = Para.GetFloat("BigTime", BigTime);
            SmallTime = Para.GetFloat("SmallTime", SmallTime);
        }
        // Starting paused skips the wait for a cycle's end, so the first ResumeAnim takes its
        // restart branch.
        if (startPaused)
        {
            RealPause = true;
            PauseRuning = true;
        }
        // The resting value is sampled once, so place or scale the object before init; later steps
        // write over any change to it.
        if (Anim_Type == 1) Source_Loc_Y = transform.localPosition.Y;
        else if (Anim_Type == 3) Source_Loc_Scale = transform.localScale.X;

        tmp_time = Now;
        onEnterFrame(HandlerName);
    }

    public void PauseAnim() => isPause = true;

    public void ResumeAnim()
    {
        isPause = false;
        // The pause was asked for but had not taken hold, so the cycle carries on where it is.
        if (!RealPause)
        {
            PauseRuning = false;
            return;
        }
        RealPause = false;
        PauseRuning = false;
        Move_Direct = 0;
        tmp_time = 0f;
        // A restart begins with a rest at least as long as the one between cycles: with StartDelay
        // 0 and CenterPaused 1.5 it waits 1.5 seconds.
        if (StartDelay < CenterPaused) StartDelay = CenterPaused;
        if (Anim_Type == 3 && StartDelay < 0.3f) StartDelay = 0.3f;
    }

    public void UpdateAnimhandle()
    {
        switch (Anim_Type)
        {
            case 1: MoveUpAndDown(); break;
            case 3: ScaleAnim(); break;
            case 4: ShakeHandle(); break;
        }
    }

    public void PauseEffect() { }

    public void ResumeEffect() { }

    /// <summary>
    /// Interpolates height linearly within each phase. With the default UpDis 0.08 and UpTime 0.8,
    /// 0.4 seconds into phase 0 the object is 0.04 above Source_Loc_Y; phase 1 brings it back, and
    /// phases 2 and 3 mirror this below with the Down values.
    /// </summary>
    public void MoveUpAndDown()
    {
        if (!StepHead(out float elapsed)) return;
        float y;
        switch (Move_Direct)
        {
            case 0:
                if (elapsed > UpTime) { NextPhase(1); return; }
                y = Source_Loc_Y + elapsed / UpTime * UpDis;
                break;
            case 1:
                if (elapsed > UpTime) { NextPhase(2); return; }
                y = Source_Loc_Y + UpDis - elapsed / UpTime * UpDis;
                break;
            case 2:
                if (elapsed > DownTime) { NextPhase(3); return; }
                y = Source_Loc_Y - elapsed / DownTime * DownDis;
                break;
            default:
                if (elapsed > DownTime)
                {
                    NextPhase(0);
                    CycleEnd(vary: true);
                    return;
                }
                y = Source_Loc_Y - DownDis + elapsed / DownTime * DownDis;
                break;
        }
        var p = transform.localPosition;
        // X is read back, so other code may move the object sideways while it bobs.
        transform.localPosition = new Vector3(p.X, y, 0f);
    }

    /// <summary>
    /// Same four phases as the bob, applied to scale. From a resting scale of 1 the defaults swell
    /// to 1.1, return, shrink to 0.92 and return. X and Y both follow the sampled X scale.
    /// </summary>
    public void ScaleAnim()
    {
        if (!StepHead(out float elapsed)) return;
        float a = Source_Loc_Scale, s;
        switch (Move_Direct)
        {
            case 0:
                if (elapsed > BigTime) { NextPhase(1); return; }
                s = a + elapsed / BigTime * ScaleBig;
                break;
            case 1:
                if (elapsed > BigTime) { NextPhase(2); return; }
                s = a + ScaleBig - elapsed / BigTime * ScaleBig;
                break;
            case 2:
                if (elapsed > SmallTime) { NextPhase(3); return; }
                s = a - elapsed / SmallTime * ScaleSmall;
                break;
            default:
                if (elapsed > SmallTime)
                {
                    NextPhase(0);
                    CycleEnd(vary: false);
                    return;
                }
                s = a - ScaleSmall + elapsed / SmallTime * ScaleSmall;
                break;
        }
        transform.localScale = new Vector3(s, s, 0f);
    }

    public void ShakeHandle()
    {
        if (RealPause) return;
        if (isPause)
        {
            // A shake has no cycle to finish: the pause takes hold at once.
            RealPause = true;
            PauseRuning = true;
        }
        if (!StepHead(out _)) return;
        StartScaleShake();
        float h = CenterPaused * 0.5f;
        // The wait falls between half and all of CenterPaused, so shakes do not come at a fixed
        // beat: 2 gives 1 to 2 seconds.
        StartDelay = h + scene.CosmeticRandom.Range(0f, h);
        // Without a delay StepHead would return true on each step and restart the shake; 0.3 also
        // outlasts ShakeTime.
        if (StartDelay == 0f) StartDelay = 0.3f;
    }

    /// <summary>The rest, the start delay and the not-started marker shared by every step; false ends the step.</summary>
    private bool StepHead(out float elapsed)
    {
        elapsed = 0f;
        // Shakes are exempt because ShakeHandle checks RealPause itself and may set it just before
        // this call.
        if (RealPause && Anim_Type != 4) return false;
        float now = Now;
        if (tmp_time == 0f)
        {
            tmp_time = now;
            return false;
        }
        elapsed = now - tmp_time;
        if (StartDelay > 0f)
        {
            if (elapsed > StartDelay)
            {
                // Clearing the stamp makes the phase time itself from zero, not from the start of
                // the delay.
                tmp_time = 0f;
                StartDelay = 0f;
            }
            return false;
        }
        return true;
    }

    private void NextPhase(int phase)
    {
        Move_Direct = phase;
        tmp_time = 0f;
    }

    private void CycleEnd(bool vary)
    {
        // Relies on the caller having already gone back to phase 0. The rest is not set here
        // because ResumeAnim works it out.
        if (isPause)
        {
            RealPause = true;
            PauseRuning = true;
            return;
        }
        StartDelay = CenterPaused;
        if (vary && RanPos == 1)
        {
            var rnd = scene.CosmeticRandom;
            // Up to half the base either way: a base of 0.08 gives 0.04 to 0.12.
            UpDis = S_UpDis + rnd.Range(-S_UpDis / 2f, S_UpDis / 2f);
            DownDis = S_DownDis + rnd.Range(-S_DownDis / 2f, S_DownDis / 2f);
        }
    }

    // The engine's tweening shakes positions only; a value tween drives the scale shake the same
    // way (a random offset of up to the amount, dying down linearly, ending where it began).
    private void StartScaleShake()
    {
        _shakeOrigin = transform.localScale;
        Tween.ValueTo(gameObject, Tween.Params().Set("from", 0f).Set("to", 1f).Set("time", ShakeTime).Set("easetype", "linear").Set("onupdate", nameof(ShakeScaleStep)).Set("oncomplete", nameof(ShakeScaleDone)));
    }

    /// <summary>
    /// Called by name from the tween. Offsets are added to the stored origin, so they do not pile
    /// up; at t 0.5 each axis moves by at most 0.125.
    /// </summary>
    public void ShakeScaleStep(float t)
    {
        // The last update is left to ShakeScaleDone, which restores the exact scale.
        if (t >= 1f) return;
        float fall = 1f - t;
        var rnd = scene.CosmeticRandom;
        transform.localScale = _shakeOrigin + new Vector3(
            rnd.Range(-ShakeAmount.X, ShakeAmount.X) * fall,
            rnd.Range(-ShakeAmount.Y, ShakeAmount.Y) * fall,
            0f);
    }

    public void ShakeScaleDone() => transform.localScale = _shakeOrigin;

    private float Now => scene.Time;
}
