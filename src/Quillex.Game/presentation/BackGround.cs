namespace Quillex.Game.Presentation;

/// <summary>A page's background picture; a plain display object.</summary>
public class BackGround : Sprite
{
}
