using Quillex.Engine;

// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable IDE1006

namespace Quillex.Game.Services.Popups;

/// <summary>The popup's message row: one message picture chosen by "title_id".</summary>
public class wintopMess : PopupRow
{
    public Template?[] message = Array.Empty<Template?>();

    public wintopMess() => height = 40;

    public override void init(ParamTable para) =>
        PlaceContent(message, para.GetInt("title_id"), height / 3 * 4 / 200f);
}
