using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>A host that only remembers what it was asked.</summary>
internal sealed class RecordingHost : IHostActivity
{
    public List<(string Event, string Value)> Calls { get; } = new();

    public void onEvent(string eventName, string value) => Calls.Add((eventName, value));
}

/// <summary>A page opener that remembers the pages instead of opening them.</summary>
internal sealed class RecordingOpener : IPageOpener
{
    public List<string> Urls { get; } = new();

    public bool Open(string url)
    {
        Urls.Add(url);
        return true;
    }
}
