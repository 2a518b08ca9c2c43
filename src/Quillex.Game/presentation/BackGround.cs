namespace Quillex.Game;

/// <summary>A page's background picture; a plain display object.</summary>
public class BackGround : Sprite
{
}
