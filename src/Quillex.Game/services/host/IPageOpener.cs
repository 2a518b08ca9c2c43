namespace Quillex.Game.Services.Host;

/// <summary>Opens a web page in the system's browser. The URL has been checked to be http or https.</summary>
public interface IPageOpener
{
    /// <summary>True when the opener was started.</summary>
    bool Open(string url);
}
