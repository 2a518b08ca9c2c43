/*
 * Checks how OnlineSettings.Configure settles the server addresses and the HTTP limits. A test
 * writes a settings file into the world's data folder if it needs one, calls Configure with that
 * folder and an optional server address, then reads the hosts in GameData and the limits on the
 * world's Http. File values replace the built-in ones, and the option overrides the file's
 * addresses. Bad values leave the defaults standing and log a warning. Tests that expect the
 * built-in hosts call GameStatics.Reset first, because the hosts are static.
 */
using Quillex.Engine;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The server addresses and limits: built in, from the data folder's file, and from "--server".</summary>
[Collection("Online")]
public sealed class OnlineSettingsTests : IDisposable
{
    private readonly OnlineWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Has to run before Configure, which reads the file.
    /// </summary>
    private void WriteFile(string json) => File.WriteAllText(Path.Combine(_w.DataDirectory, OnlineSettings.FileName), json);

    [Fact]
    public void Without_a_file_or_an_option_the_built_in_server_and_limits_stay()
    {
        GameStatics.Reset();
        OnlineSettings.Configure(_w.H.Scene, _w.DataDirectory, null);
        Assert.Equal(GameData.DefaultServerHost, GameData.ServerHost);
        Assert.Equal(GameData.DefaultServerHost, GameData.ImageServiceHost);
        Assert.Equal(OnlineHttp.DefaultTimeoutSeconds, _w.Http.TimeoutSeconds);
        Assert.Equal(OnlineHttp.DefaultMaxTextBytes, _w.Http.MaxTextBytes);
    }

    [Fact]
    public void The_file_sets_each_address_and_limit_and_addresses_get_their_trailing_slash()
    {
        // The text holds a comment and a trailing comma, so the reader must accept both. Of the
        // three addresses only the first lacks its closing slash; the other two must not get a
        // second one.
        WriteFile("""
            { // the operator's own servers
              "ServerHost": "https://config.example/quillex",
              "ImageServiceHost": "http://pictures.example:8080/",
              "TxtServiceHost": "https://texts.example/a/",
              "TimeoutSeconds": 4.5, "MaxTextBytes": 2048, "MaxImageBytes": 100000,
            }
            """);
        OnlineSettings.Configure(_w.H.Scene, _w.DataDirectory, null);
        Assert.Equal("https://config.example/quillex/", GameData.ServerHost);
        Assert.Equal("http://pictures.example:8080/", GameData.ImageServiceHost);
        Assert.Equal("https://texts.example/a/", GameData.TxtServiceHost);
        Assert.Equal((4.5f, 2048, 100000), (_w.Http.TimeoutSeconds, _w.Http.MaxTextBytes, _w.Http.MaxImageBytes));
    }

    [Fact]
    public void The_server_option_sets_all_three_addresses_over_the_file()
    {
        WriteFile("{\"ServerHost\":\"https://config.example/\",\"ImageServiceHost\":\"https://pictures.example/\"}");
        OnlineSettings.Configure(_w.H.Scene, _w.DataDirectory, "http://127.0.0.1:5080");
        // The file does not name a text host, yet the option sets that one as well.
        Assert.All(new[] { GameData.ServerHost, GameData.ImageServiceHost, GameData.TxtServiceHost },
            h => Assert.Equal("http://127.0.0.1:5080/", h));
    }

    [Theory]
    [InlineData("file:///etc/")]
    [InlineData("ftp://config.example/")]
    [InlineData("javascript:alert(1)")]
    [InlineData("config.example")]
    [InlineData("http://")]
    public void An_address_that_is_not_http_or_https_is_refused_with_a_warning(string bad)
    {
        GameStatics.Reset();
        // The bad address goes in through the file and through the option, to test both routes.
        // The number 5 adds a value of the wrong type.
        WriteFile("{\"ServerHost\":\"" + bad + "\",\"TxtServiceHost\":5}");
        OnlineSettings.Configure(_w.H.Scene, _w.DataDirectory, bad);
        Assert.Equal(GameData.DefaultServerHost, GameData.ServerHost);
        Assert.Equal(GameData.DefaultServerHost, GameData.TxtServiceHost);
        // Both faults in the file must appear in one and the same warning line; the refused option
        // is looked for separately below.
        Assert.Contains(_w.H.Lines.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("\"ServerHost\" is not an http or https address")
            && l.Line.Contains("\"TxtServiceHost\" is the number 5"));
        Assert.Contains(_w.H.Lines.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("server address"));
    }

    /// <summary>
    /// The rows are text that is no JSON, JSON whose top level is an array, and an object with a
    /// text for a number, a figure far beyond the int range and an unknown key.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"TimeoutSeconds\":\"ten\",\"MaxTextBytes\":1e99,\"Unknown\":1}")]
    public void A_broken_file_or_value_is_reported_and_the_defaults_stay(string text)
    {
        GameStatics.Reset();
        WriteFile(text);
        OnlineSettings.Configure(_w.H.Scene, _w.DataDirectory, null);
        Assert.Equal(GameData.DefaultServerHost, GameData.ServerHost);
        Assert.Equal(OnlineHttp.DefaultTimeoutSeconds, _w.Http.TimeoutSeconds);
        Assert.Equal(OnlineHttp.DefaultMaxTextBytes, _w.Http.MaxTextBytes);
        Assert.Contains(_w.H.Lines.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Out-of-range timeouts are moved to the nearest limit instead of being refused: 0 becomes 0.5
    /// seconds and 1000 becomes 120.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1000f, 120f)]
    public void Timeouts_are_kept_within_reason(float given, float kept)
    {
        // The invariant culture keeps the number valid JSON on machines whose locale writes
        // decimals with a comma.
        WriteFile("{\"TimeoutSeconds\":" + given.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        OnlineSettings.Configure(_w.H.Scene, _w.DataDirectory, null);
        Assert.Equal(kept, _w.Http.TimeoutSeconds);
    }
}
