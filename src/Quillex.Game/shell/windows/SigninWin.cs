using System.Globalization;
using System.Numerics;

namespace Quillex.Game.Shell.Windows;

/// <summary>The daily sign-in window: shows the gems just granted and closes.</summary>
public class SigninWin : WindowsBase, IKeyboardWindow
{
    public GameButton? DefaultButton => Close;
    public GameButton? BackButton => Close;

    public GameScoreScript? addNum;
    public GameButton? Close;
    public GameObject? Gem;
    public GameObject? Plus;

    /// <summary>The row of the gem and the gems granted, and the OK button (design px from the panel's centre, y down).</summary>
    public const float RowY = -35f, OkY = 88f;

    /// <summary>Design px between the gem and the "+".</summary>
    public const float GemGap = 10f;

    public new void init()
    {
        IOType = GrowStyle;
        if (addNum != null)
        {
            addNum.init();
            addNum.setNumber(GameConfig.SignInGemNum);
        }
        CentreRow();
        base.init();
    }

    /// <summary>Lays the gem, the "+" and the digits out as one row centred on the panel, for any count of digits.</summary>
    public void CentreRow()
    {
        float pitch = FxDigits.PitchOf(FxDigits.MainNum) * 100f;
        int digits = Math.Max(1, Math.Abs(GameConfig.SignInGemNum).ToString(CultureInfo.InvariantCulture).Length);
        float gemW = Gem?.GetComponent<SpriteRenderer>() is { sprite: { } g } ? g.WorldWidth * 100f : pitch;
        float width = gemW + GemGap + pitch * (1 + digits);
        float left = -width * 0.5f;
        Place(Gem, left + gemW * 0.5f);
        float plus = left + gemW + GemGap + pitch * 0.5f;
        Place(Plus, plus);
        // A left-aligned display starts half a pitch left of its first digit's centre.
        if (addNum != null) Place(addNum.gameObject, plus + pitch * 0.5f);
    }

    private static void Place(GameObject? obj, float designX)
    {
        if (obj == null) return;
        var p = obj.transform.localPosition;
        obj.transform.localPosition = new Vector3(designX / 100f, p.Y, p.Z);
    }

    public override void WindowsIn() => Wire(Close, CloseHandle);

    public void CloseHandle()
    {
        PlayBubble(0.3f);
        Hide("close");
    }

    public override void WindowsOut(string Type) => TellPage("CloseSignWins", Type);

    public new void Dispose() => base.Dispose();
}
