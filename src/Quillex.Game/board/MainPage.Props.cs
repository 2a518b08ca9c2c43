using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

// Props bought with gems (hammer, colour pan, refresh), the shop and the gem earning around the
// application's pause.
public partial class MainPage
{
    /// <summary>Gem price of a prop by name; -1 for a name that has none.</summary>
    public static int PriceOf(string Name) => Name switch
    {
        "ColorPan" => GameConfig.Color_UseNum,
        "Humber" => GameConfig.Humber_UseNum,
        "Frush" => GameConfig.Frush_UseNum,
        _ => -1,
    };

    /// <summary>Tries to buy one use of a prop; opens the shop when the gems run short.</summary>
    public bool CanyDrag(string Name)
    {
        if (isOver || !GameStart || !CandyPressAble || ExplisionNum > 0 || isPaused) return false;
        int price = PriceOf(Name);
        if (price < 0) return false;
        if (GameConfig.GemsNum < price)
        {
            ShowShopWin();
            return false;
        }
        GameConfig.GemsNum -= price;
        SaveGemNum();
        GemNum?.TweenToNumber(GameConfig.GemsNum, null);
        return true;
    }

    public void ResumeGemsNum(string Name)
    {
        int price = PriceOf(Name);
        if (price < 0) return;
        GameConfig.GemsNum += price;
        SaveGemNum();
        GemNum?.TweenToNumber(GameConfig.GemsNum, null);
    }

    public void SaveGemNum() => GameData.SaveIntPrefs("GemNum", GameConfig.GemsNum);

    public void DragDown() => Draging = true;

    public void DragUp() => Draging = false;

    /// <summary>The piece whose 0.5-unit square (a little smaller than a cell) holds the point.</summary>
    public Candy? GetCandyByPostion(Vector3 p)
    {
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var q = row[c];
                if (q == null) continue;
                var at = q.transform.position;
                if (at.X - 0.25f < p.X && p.X < at.X + 0.25f && at.Y - 0.25f < p.Y && p.Y < at.Y + 0.25f) return q;
            }
        }
        return null;
    }

    public void DragToolToCandy(Candy? c, string Name)
    {
        if (c == null) return;
        if (Name == "ColorPan")
        {
            StopCoroutine("HintHandle");
            UnSelectAll();
            RemoveHint();
            CandyPressAble = false;
            // The colour panel joins when its class exists; until then the pan gives its gem back.
            CangeColorEnd(false);
        }
        else if (Name == "Humber")
        {
            PressCandy(c, 1);
        }
    }

    public void CangeColorEnd(bool success)
    {
        SelectPanObj = null;
        if (!success) ResumeGemsNum("ColorPan");
        StartCoroutine(HintHandle(), "HintHandle");
        CandyPressAble = true;
    }

    public void FrushBoardHandle()
    {
        if (GetLeftCandys() <= GameConfig.CandyTypes + 4) return;
        if (!CanyDrag("Frush")) return;
        PlaySound(GameConfig.BubbleClip, 1f, 0f);
        StopCoroutine("HintHandle");
        UnSelectAll();
        RemoveHint();
        CandyPressAble = false;
        StartCoroutine(reflash(0.4f), "reflash");
    }

    /// <summary>Shuffles the board: pieces swap cells pairwise in a random order and travel there.</summary>
    public IEnumerator reflash(float waittime)
    {
        yield return new WaitForSeconds(waittime);
        SufferTotalCount = 0;
        var all = new List<Candy>();
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
                if (row[c] != null) all.Add(row[c]!);
        }
        var order = publicMethods.RandomArray(all);
        for (int i = 1; i < order.Count; i += 2)
        {
            var a = order[i - 1];
            var b = order[i];
            SufferTotalCount += 2;
            int ar = a.rowIndex, ac = a.colIndex, br = b.rowIndex, bc = b.colIndex;
            SetCandy(br, bc, null);
            SetCandy(ar, ac, null);
            a.SufferTo(br, bc);
            b.SufferTo(ar, ac);
        }
        if (SufferTotalCount == 0) FinishShuffle();
    }

    public void SufferComplete(Candy c)
    {
        SetCandy(c.rowIndex, c.colIndex, c);
        SufferCurCount++;
        if (SufferCurCount < SufferTotalCount) return;
        SufferCurCount = 0;
        FinishShuffle();
    }

    private void FinishShuffle()
    {
        if (checkGameEnd())
        {
            StartCoroutine(reflash(1.2f), "reflash");
            return;
        }
        StartCoroutine(HintHandle(), "HintHandle");
        CandyPressAble = true;
    }

    public void ShowShopWin()
    {
        if (GameData.earn_gem == 0)
        {
            ShowTxtTip(0);
            return;
        }
        if (!isPaused && SelectPanObj == null && GameData.CheckEarnTime())
        {
            PlaySound(GameConfig.BubbleClip, 1f, 0f);
            isPaused = true;
            ShopObj = Shop_link?.Instantiate(transform).GetComponent<Shop>();
            if (ShopObj != null)
            {
                ShopObj.Game = this;
                ShopObj.init();
            }
            GameData.ShowAd();
            return;
        }
        if (GameData.Platform == GameConfig.ANDROID) GameData.TostMessage("Diamonds is not enough");
    }

    public void CloseShopWin(string Type)
    {
        ShopObj?.Dispose();
        ShopObj = null;
        isPaused = false;
        GameData.HideAd();
        if (Type != "app") return;
        GameConfig.openEarn = true;
        GameData.ShowMoreGame();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            GameConfig.canEarn = GameData.CheckEarnTime();
            if (GameConfig.openEarn && GameConfig.canEarn) GameConfig.opentime = publicMethods.GetTimes();
            return;
        }
        if (!GameConfig.openEarn || !GameConfig.canEarn) return;
        GameConfig.openEarn = false;
        if (publicMethods.GetTimes() - GameConfig.opentime <= 15f) return;
        if (ShopButtom != null) ShopButtom.gameObject.SetActive(false);
        GameConfig.GemsNum += GameConfig.earnGems;
        SaveGemNum();
        GemNum?.TweenToNumber(GameConfig.GemsNum, null);
        GameData.SaveEarnTime();
    }
}
