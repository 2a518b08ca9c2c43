using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

// The counterpart the server's upload is measured against: the least minimal API that answers a
// POST with a fixed reply of a given size, built the way the server builds its host (slim
// builder, no server header), so that what differs is only the server's own work. It reads the
// request body to its end before answering, as the server must before it can answer, but does
// nothing with it: making sense of the form is the server's own work.
//
//   dotnet Quillex.Bench.Hello.dll --urls http://127.0.0.1:PORT --bytes N
var urls = "http://127.0.0.1:5090";
var size = 16;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--urls": urls = args[i + 1]; break;
        case "--bytes": size = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var body = new byte[size];
Array.Fill(body, (byte)'x');
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
builder.WebHost.UseUrls(urls);
builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
var app = builder.Build();
app.MapPost("/app_request.php", async (HttpContext context) =>
{
    var reader = context.Request.BodyReader;
    while (true)
    {
        var read = await reader.ReadAsync(context.RequestAborted);
        reader.AdvanceTo(read.Buffer.End);
        if (read.IsCompleted)
        {
            break;
        }
    }

    var response = context.Response;
    response.ContentType = "application/json; charset=utf-8";
    response.ContentLength = body.Length;
    response.Headers.CacheControl = "no-store";
    await response.Body.WriteAsync(body, 0, body.Length, context.RequestAborted);
});
app.MapGet("/", () => "hello");
app.Run();
return 0;
