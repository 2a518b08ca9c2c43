using Quillex.Engine;

// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable CS8981, IDE1006

namespace Quillex.Game.Services.Popups;

/// <summary>The popup's title row: one title picture chosen by "title_id".</summary>
public class wintop : PopupRow
{
    public Template?[] title = Array.Empty<Template?>();

    public wintop() => height = 42;

    public override void init(ParamTable para) =>
        PlaceContent(title, para.GetInt("title_id"), height / 3 * 4 / 200f);
}
