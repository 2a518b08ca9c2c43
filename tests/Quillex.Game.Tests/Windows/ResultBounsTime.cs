namespace Quillex.Game.Tests.Windows;

/// <summary>A bonus-time window that also remembers the result it left with.</summary>
public sealed class ResultBounsTime : BounsTime
{
    public string? Result;

    public override void WindowsOut(string Type)
    {
        Result = Type;
        base.WindowsOut(Type);
    }
}
