namespace Quillex.Online.Tests.Support;

/// <summary>A page opener that keeps the pages it was asked to open.</summary>
internal sealed class RecordingOpener : IPageOpener
{
    public List<string> Urls { get; } = new();

    public bool Open(string url)
    {
        Urls.Add(url);
        return true;
    }
}
