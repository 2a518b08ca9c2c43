namespace Quillex.Game.Navigation;

/// <summary>
/// What a window tells the keyboard: the button Enter presses when nothing else has the focus
/// (and the one the focus starts on), and the button Escape (or a pad's B) presses, which closes
/// the window the way its own close button does. Either may be none.
/// </summary>
public interface IKeyboardWindow
{
    GameButton? DefaultButton { get; }
    GameButton? BackButton { get; }
}
