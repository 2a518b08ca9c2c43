namespace Quillex.Game.Tests.Windows;

/// <summary>A window that only remembers when its hooks ran.</summary>
public sealed class ProbeWindow : WindowsBase
{
    public List<string> Hooks { get; } = new();

    public override void WindowsIn() => Hooks.Add("in");

    public override void WindowsOut(string Type) => Hooks.Add("out:" + Type);
}
