/*
 * Turns the argument list into a ServerOptions record, starting from the defaults and replacing
 * one property per option, so the last value of a repeated option wins. An unknown option or a
 * missing value throws ArgumentException, which the program answers with the usage text and exit
 * code 2.
 */
namespace Quillex.Server.Hosting;

/// <summary>Parses "--name value" and "--name=value" options.</summary>
internal static class CommandLine
{
    public const string Usage = """
        Quillex configuration server

          dotnet run --project src/Quillex.Server -- [options]

          --urls URLS          where to listen (default http://127.0.0.1:5080; several separated by ';')
          --config PATH        configuration file (default: the sample next to the program)
          --db sqlite:PATH     embedded store (default: the user's data folder, Quillex/quillex-progress.db)
          --db postgres:CONN   shared PostgreSQL store, e.g. "postgres:Host=db;Database=quillex;Username=quillex"
          --draw-sample-icons DIR
                               draw the sample configuration's icons into DIR and exit
          --help               this text
        """;

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? value = null;
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--db=postgres:Host=db" gives the name "--db" and the
            // value "postgres:Host=db". The test eq > 2 demands at least one character between the
            // dashes and the sign.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            // Called only from the options that take a value, so "--help" leaves the next argument
            // alone.
            string Value()
            {
                if (value is not null)
                {
                    return value;
                }

                if (i + 1 >= args.Count)
                {
                    throw new ArgumentException($"{name} needs a value");
                }

                // Moves the loop's own index on, so that the value is not parsed as the next
                // option.
                return args[++i];
            }

            options = name switch
            {
                "--urls" => options with { Urls = Value() },
                "--config" => options with { ConfigPath = Value() },
                "--db" => options with { Database = Value() },
                "--draw-sample-icons" => options with { DrawSampleIconsTo = Value() },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new ArgumentException($"unknown option \"{arg}\""),
            };
        }

        return options;
    }
}
