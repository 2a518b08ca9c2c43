using Quillex.Desktop;

namespace Quillex.Desktop;

public static class Program
{
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"Quillex: {ex.Message}");
            Console.Error.WriteLine("Run with --help for the options.");
            return ExitBadArguments;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        using var game = new DesktopGame(options, Console.Out);
        game.Run();
        return 0;
    }
}
