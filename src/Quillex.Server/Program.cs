/*
 * Parses the command line, then shows the help, draws the sample icons or runs the server,
 * whichever applies first. The exit code is 0 for a normal end, 1 when one of the exception types
 * listed at the end stops the server, and 2 for a bad command line.
 */
using Quillex.Server.Assets;
using Quillex.Server.Configuration;
using Quillex.Server.Hosting;
using Quillex.Server.Storage;

ServerOptions options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (options.DrawSampleIconsTo is { } folder)
{
    foreach (var file in SampleIcons.WriteAll(folder))
    {
        Console.WriteLine(file);
    }

    return 0;
}

try
{
    var app = await ServerApp.BuildAsync(options);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is ConfigFileException or SchemaTooNewException or ArgumentException or System.Data.Common.DbException
                           or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Quillex.Server cannot start: {e.Message}");
    return 1;
}
