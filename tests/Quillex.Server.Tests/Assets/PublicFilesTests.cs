/*
 * Asks a running server for files over HTTP and checks which paths are answered. Ordinary paths go
 * through the shared HttpClient, while paths with dot segments or encoded separators go through
 * RawGetAsync, which writes the request line to a socket untouched. The tests share one server
 * from the class fixture and only read from it.
 */
using System.Net;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Assets;

public sealed class PublicFilesTests : IClassFixture<SqliteServerFixture>
{
    private readonly TestServer server;

    public PublicFilesTests(SqliteServerFixture fixture) => server = fixture.Server;

    [Fact]
    public async Task Promotion_pictures_and_text_files_are_served_under_the_games_paths()
    {
        using var picture = await server.Client.GetAsync("images/icon/flow_a.png");
        using var text = await server.Client.GetAsync("GameConfig/Mallowmere/notes.txt");

        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // The first four bytes of the PNG signature followed by 1, 2, 3: not a real picture, but
        // enough to show that the bytes arrive unchanged and that the type does not depend on a
        // valid image.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 1, 2, 3], await picture.Content.ReadAsByteArrayAsync());
        Assert.Equal("served text\n", await text.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("images/icon/missing.png")]
    [InlineData("images/icon/../../quillex-server.json")]
    [InlineData("images/icon/%2e%2e/%2e%2e/quillex-server.json")]
    [InlineData("images/icon/..%2f..%2fquillex-server.json")]
    [InlineData("images/icon/%2e%2e%2f%2e%2e%2fquillex-server.json")]
    [InlineData("images/icon/..%5c..%5cquillex-server.json")]
    [InlineData("images/icon//etc/passwd")]
    [InlineData("images/icon/%2fetc%2fpasswd")]
    [InlineData("GameConfig/Mallowmere/.hidden.txt")]
    [InlineData("GameConfig/Mallowmere/../../private.txt")]
    [InlineData("private.txt")]
    [InlineData("quillex-server.json")]
    [InlineData("progress.db")]
    [InlineData("public/private.txt")]
    [InlineData("images/icon/%00.png")]
    public async Task Nothing_outside_the_public_paths_is_served(string path)
    {
        // Sent as written: HttpClient would resolve the dot segments itself.
        var raw = await RawGetAsync(path);

        // Either status is accepted, since some paths are rejected as malformed and others are
        // simply not found.
        Assert.True(raw.Status is 400 or 404, $"{path} answered {raw.Status}");
        // The body is searched as well as the status, so an error answer that still carried a
        // file's content would fail. The text "root:" is typical of /etc/passwd.
        Assert.DoesNotContain("appId", raw.Body);
        Assert.DoesNotContain("root:", raw.Body);
        Assert.DoesNotContain("not in a public path", raw.Body);
        Assert.DoesNotContain("hidden", raw.Body);
    }

    /// <summary>A request line exactly as given, over a bare socket, since every HTTP client normalises paths.</summary>
    private async Task<(int Status, string Body)> RawGetAsync(string path)
    {
        var baseUri = server.Client.BaseAddress!;
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(baseUri.Host, baseUri.Port);
        await using var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer; without it
        // ReadToEndAsync would go on waiting on a connection kept open.
        var request = $"GET /{path} HTTP/1.1\r\nHost: {baseUri.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream);
        var text = await reader.ReadToEndAsync();
        // A status line such as "HTTP/1.1 404 Not Found" splits into three parts, of which the
        // second is the number.
        var status = int.Parse(text.Split(' ', 3)[1]);
        // The text returned is the whole answer, headers included, so the checks on it cover those
        // too.
        return (status, text);
    }
}
