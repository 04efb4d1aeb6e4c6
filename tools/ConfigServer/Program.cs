using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

// The game's own configuration server, for trying the remote settings locally:
//   GET /fetch.php?user=1   the remote settings, from a JSON file ("{base}" in it becomes this server's address)
//   GET /pictures/NAME      a .png or .jpg from the pictures folder
//   GET /check              a page that passes the game's connectivity check (for machines without internet)
// Options: --port N (default 8085, 0 picks a free one), --host ADDRESS (default 127.0.0.1),
//          --config FILE (default sample/config.json), --pictures DIR (default sample/pictures).
// The file is read on every request, so edits show on the game's next start without restarting the server.

var options = ServerOptions.Parse(args, AppContext.BaseDirectory);
if (options.Error is { } error)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Usage: ConfigServer [--port N] [--host ADDRESS] [--config FILE] [--pictures DIR]");
    return 2;
}

var builder = WebApplication.CreateSlimBuilder();
builder.WebHost.UseKestrel(k => k.Listen(options.Host, options.Port));
var app = builder.Build();
string baseUrl = "";

app.MapGet("/fetch.php", (HttpRequest request) =>
{
    if (request.Query["user"] != "1") return Results.BadRequest("user=1 expected");
    string json;
    try
    {
        json = File.ReadAllText(options.ConfigFile);
    }
    catch (IOException e)
    {
        return Results.Problem($"cannot read {options.ConfigFile}: {e.Message}");
    }
    return Results.Text(json.Replace("{base}", baseUrl, StringComparison.Ordinal), "application/json; charset=utf-8");
});

app.MapGet("/check", () => Results.Text(
    "<!doctype html><html itemscope=\"\" itemtype=\"http://schema.org/WebPage\" lang=\"fa\"><head><title>WordParty</title></head><body>ok</body></html>",
    "text/html; charset=utf-8"));

app.MapGet("/pictures/{name}", (string name) =>
{
    // Only a plain file name of the folder itself, and only pictures.
    if (name != Path.GetFileName(name) || name.StartsWith('.')) return Results.NotFound();
    var type = Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => null,
    };
    var path = Path.Combine(options.PicturesDirectory, name);
    return type is null || !File.Exists(path) ? Results.NotFound() : Results.File(path, type);
});

await app.StartAsync();
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
baseUrl = address.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/');
Console.WriteLine($"WordParty configuration server on {baseUrl}");
Console.WriteLine($"  settings: {options.ConfigFile}");
Console.WriteLine($"  pictures: {options.PicturesDirectory}");
Console.WriteLine($"Start the game with WORDPARTY_ConfigServer={baseUrl}");
Console.WriteLine($"  (without internet add WORDPARTY_OnlineCheckUrl={baseUrl}/check)");
await app.WaitForShutdownAsync();
return 0;

internal sealed record ServerOptions(IPAddress Host, int Port, string ConfigFile, string PicturesDirectory, string? Error)
{
    public static ServerOptions Parse(string[] args, string baseDirectory)
    {
        var host = IPAddress.Loopback;
        var port = 8085;
        var config = Path.Combine(baseDirectory, "sample", "config.json");
        var pictures = Path.Combine(baseDirectory, "sample", "pictures");
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    port = p; i++; break;
                case "--host" when IPAddress.TryParse(value, out var a):
                    host = a; i++; break;
                case "--config" when value is not null:
                    config = Path.GetFullPath(value); i++; break;
                case "--pictures" when value is not null:
                    pictures = Path.GetFullPath(value); i++; break;
                default:
                    return new ServerOptions(host, port, config, pictures, $"Unknown or incomplete option: {args[i]}");
            }
        }
        return new ServerOptions(host, port, config, pictures, null);
    }
}
