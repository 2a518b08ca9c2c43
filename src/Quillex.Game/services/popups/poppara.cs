// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable CS8981, IDE1006

namespace Quillex.Game.Services.Popups;

/// <summary>One row of a popup: its kind (0 title, 1 message, 2 centre button, 3 bottom button, 4 image), which picture, and the name a button reports.</summary>
public class poppara
{
    public const int Title = 0, Message = 1, CenterButton = 2, BottomButton = 3, Image = 4;

    public int type;
    public int title_id;
    public string ButtonName = "";
    /// <summary>Carried for the scene's sake; no row reads it.</summary>
    public string imageurl = "";

    public poppara() { }

    public poppara(int type, int title_id = 0, string ButtonName = "")
    {
        this.type = type;
        this.title_id = title_id;
        this.ButtonName = ButtonName;
    }
}
