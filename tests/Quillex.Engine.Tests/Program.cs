namespace Quillex.Engine.Tests;

/// <summary>
/// The test assembly's own entry point, used only when a test starts this assembly as a second
/// process (the test runner loads it as a library and never calls it).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == SettingsWriter.Name) return SettingsWriter.Run(args[1..]);
        Console.Error.WriteLine("this is a test assembly; run it with dotnet test");
        return 2;
    }
}
