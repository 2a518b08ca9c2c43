namespace Quillex.Game.Services;

/// <summary>
/// The host application the Android bridge talks to: one method taking an event text and a value
/// text, nothing returned. The host answers, when it has something to say, by sending a named
/// message with one text to the scene object "AndroidManager".
/// </summary>
public interface IHostActivity
{
    void onEvent(string eventName, string value);
}
