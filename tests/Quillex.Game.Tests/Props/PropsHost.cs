namespace Quillex.Game.Tests.Props;

/// <summary>A host activity that remembers every request the bridge makes of it.</summary>
internal sealed class PropsHost : IHostActivity
{
    public List<(string Event, string Value)> Calls { get; } = new();

    public void onEvent(string eventName, string value) => Calls.Add((eventName, value));

    public int Count(string eventName, string value) => Calls.Count(c => c.Event == eventName && c.Value == value);
}
