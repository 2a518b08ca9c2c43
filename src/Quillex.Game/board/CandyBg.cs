using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// The idle animations of a piece: the hop of a selected piece and the breathing pulse of a
/// hinted one. Both run from the display object's enter-frame handler at a short interval, so
/// they look the same at any frame rate.
/// </summary>
public class CandyBg : Sprite
{
    /// <summary>Running animation: 1 bounce, 3 pulse.</summary>
    public int Anim_Type = 1;
    public bool isAnim;
    public float Source_Loc_Y;
    public float Source_Loc_Scale;
    public float UpDis = 0.12f;
    public float UpTime = 0.15f;
    public float ScaleBig = 0.05f;
    public float ScaleSmall = 0.22f;
    public float BigTime = 0.2f;
    public float SmallTime = 0.5f;
    public int Move_Direct;

    /// <summary>Engine time at which the current phase began; 0 means it begins on the next step.</summary>
    public float tmp_time;

    public void runAnim(int type)
    {
        DalayTime = 0.008f;
        if (isAnim) StopAnim();
        Anim_Type = type;
        if (type == 1)
        {
            isAnim = true;
            Source_Loc_Y = transform.localPosition.Y;
        }
        else if (type == 3)
        {
            isAnim = true;
            Source_Loc_Scale = transform.localScale.X;
        }
        else return;
        tmp_time = scene.Time;
        onEnterFrame("UpdateAnimhandle");
    }

    public void UpdateAnimhandle()
    {
        if (Anim_Type == 3) ScaleAnim();
        else if (Anim_Type == 1) MoveUpAndDown();
    }

    /// <summary>Seconds into the current phase, or -1 on the step that only starts the phase.</summary>
    private float PhaseTime()
    {
        float now = scene.Time;
        if (tmp_time == 0f)
        {
            tmp_time = now;
            return -1f;
        }
        return now - tmp_time;
    }

    public void MoveUpAndDown()
    {
        float t = PhaseTime();
        if (t < 0f) return;
        var p = transform.localPosition;
        if (Move_Direct == 0)
        {
            if (t > UpTime)
            {
                Move_Direct = 1;
                tmp_time = 0f;
            }
            else transform.localPosition = new Vector3(p.X, Source_Loc_Y + t / UpTime * UpDis, 0f);
        }
        else
        {
            if (t > UpTime)
            {
                Move_Direct = 0;
                tmp_time = 0f;
                StopAnim();
            }
            else transform.localPosition = new Vector3(p.X, Source_Loc_Y + UpDis - t / UpTime * UpDis, 0f);
        }
    }

    public void ScaleAnim()
    {
        float t = PhaseTime();
        if (t < 0f) return;
        float s = Source_Loc_Scale;
        switch (Move_Direct)
        {
            case 0:
                if (t > BigTime) Next(1);
                else SetPulse(s + t / BigTime * ScaleBig);
                break;
            case 1:
                if (t > BigTime) Next(2);
                else SetPulse(s + ScaleBig - t / BigTime * ScaleBig);
                break;
            case 2:
                if (t > SmallTime) Next(3);
                else SetPulse(s - t / SmallTime * ScaleSmall);
                break;
            default:
                if (t > SmallTime) Next(0);
                else SetPulse(s - ScaleSmall + t / SmallTime * ScaleSmall);
                break;
        }
    }

    private void Next(int phase)
    {
        Move_Direct = phase;
        tmp_time = 0f;
    }

    private void SetPulse(float a) => transform.localScale = new Vector3(a, a, 0f);

    /// <summary>
    /// Ends a selection hop at once. The hop rises and falls around the height the piece had when
    /// it began, so a piece about to move to another cell must not carry one along: on uneven
    /// frames it would outlast the move and put the piece back at the old height.
    /// </summary>
    public void StopHop()
    {
        if (isAnim && Anim_Type == 1) StopAnim();
    }

    public void StopAnim()
    {
        if (!isAnim) return;
        isAnim = false;
        Move_Direct = 0;
        tmp_time = 0f;
        if (Anim_Type == 3) SetPulse(Source_Loc_Scale);
        else if (Anim_Type == 1)
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, Source_Loc_Y, 0f);
        }
        RemoveEnterFrame();
    }
}
