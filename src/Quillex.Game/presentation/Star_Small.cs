namespace Quillex.Game.Presentation;

/// <summary>One small star of the star ring effect; a plain display object.</summary>
public class Star_Small : Sprite
{
}
