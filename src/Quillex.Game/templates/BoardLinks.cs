namespace Quillex.Game.Templates;

/// <summary>
/// Hands the board page the templates that other parts of the scene data own: the kit's effects,
/// and the windows, tip banners and score visuals.
/// </summary>
internal static class BoardLinks
{
    public static void Apply(MainPage page)
    {
        page.Exp = FxEffects.Exp;
        page.BombExplosion = FxEffects.BombExplosion;
        page.RowBomb_link = FxEffects.RowBomb_link;
        page.Paozhu_link = FxEffects.Paozhu_link;
        page.SelectTip_link = FxBanners.SelectTip_link;
        page.PassTip_link = FxBanners.PassTip_link;
        page.EffectTip_link = FxBanners.EffectTip_link;
        page.PauseWins_link = WindowTemplates.PauseWins_link;
        page.OverWins_link = WindowTemplates.OverWins_link;
        page.Shop_link = WindowTemplates.Shop_link;
        page.BounsTime_link = WindowTips.BounsTime_link;
        page.TxtTip_link = WindowTips.TxtTip_link;
        page.LevelTip_link = WindowTips.LevelTip_link;
        page.SelectPan_link = WindowColourPanel.SelectPan_link;
        page.FlySmall = FxScores.FlySmall_link;
        page.BonusScore_link = FxScores.BonusScore_link;
    }
}
