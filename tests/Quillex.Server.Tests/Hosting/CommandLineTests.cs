using Quillex.Server.Hosting;

namespace Quillex.Server.Tests.Hosting;

public sealed class CommandLineTests
{
    [Fact]
    public void WithoutOptionsTheServerListensOnLoopbackWithTheSampleAndTheEmbeddedStore()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal("http://127.0.0.1:5080", options.Urls);
        Assert.Equal(ServerOptions.DefaultConfigPath, options.ConfigPath);
        Assert.Null(options.Database);
    }

    [Theory]
    [InlineData("--urls http://127.0.0.1:6000 --config a.json --db sqlite:x.db")]
    [InlineData("--urls=http://127.0.0.1:6000 --config=a.json --db=sqlite:x.db")]
    public void OptionsTakeTheirValueAfterABlankOrAnEqualsSign(string args)
    {
        var options = CommandLine.Parse(args.Split(' '));

        Assert.Equal(("http://127.0.0.1:6000", "a.json", "sqlite:x.db"), (options.Urls, options.ConfigPath, options.Database));
    }

    [Fact]
    public void APostgresConnectionStringKeepsItsOwnEqualsSigns()
    {
        var options = CommandLine.Parse(["--db", "postgres:Host=127.0.0.1;Port=5433;Database=q"]);

        Assert.Equal("postgres:Host=127.0.0.1;Port=5433;Database=q", options.Database);
    }

    [Theory]
    [InlineData("--port 1")]
    [InlineData("--config")]
    [InlineData("serve")]
    public void UnknownOptionsAndMissingValuesAreRefused(string args)
    {
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
    }
}
