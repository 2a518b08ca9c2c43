/*
 * Checks how CommandLine.Parse turns arguments into ServerOptions: the defaults, the two ways of
 * writing a value, and the refusals. The arguments are passed in directly, so no server is
 * started.
 */
using Quillex.Server.Hosting;

namespace Quillex.Server.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void Without_options_the_server_listens_on_loopback_with_the_sample_and_the_embedded_store()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal("http://127.0.0.1:5080", options.Urls);
        Assert.Equal(ServerOptions.DefaultConfigPath, options.ConfigPath);
        Assert.Null(options.Database);
    }

    [Theory]
    [InlineData("--urls http://127.0.0.1:6000 --config a.json --db sqlite:x.db")]
    [InlineData("--urls=http://127.0.0.1:6000 --config=a.json --db=sqlite:x.db")]
    public void Options_take_their_value_after_a_blank_or_an_equals_sign(string args)
    {
        // Splitting on blanks gives six arguments for the first row and three for the second; both
        // must yield the same options.
        var options = CommandLine.Parse(args.Split(' '));

        Assert.Equal(("http://127.0.0.1:6000", "a.json", "sqlite:x.db"), (options.Urls, options.ConfigPath, options.Database));
    }

    [Fact]
    public void A_postgres_connection_string_keeps_its_own_equals_signs()
    {
        var options = CommandLine.Parse(["--db", "postgres:Host=127.0.0.1;Port=5433;Database=q"]);

        Assert.Equal("postgres:Host=127.0.0.1;Port=5433;Database=q", options.Database);
    }

    [Theory]
    [InlineData("--port 1")]
    [InlineData("--config")]
    [InlineData("serve")]
    public void Unknown_options_and_missing_values_are_refused(string args)
    {
        // The rows are an unknown option with a value, a known option without one, and a bare word
        // that is no option.
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
    }
}
