using System.Globalization;
using DigitRun.ConfigServer;
using DigitRun.Platform;

// Serves a remote configuration template on the loopback address so a designer can change tuning live:
//   dotnet run --project tools/ConfigServer -- --file my-values.json --port 8087
//   dotnet run --project src/App -- --remote-config http://127.0.0.1:8087/
// The file is read again for every request; edit it and start the game again (debug builds always fetch).

string? file = null;
int port = 8087;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--file" when i + 1 < args.Length:
            file = args[++i];
            break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "-h" or "--help":
            Console.WriteLine(Usage());
            return 0;
        default:
            Console.Error.WriteLine($"ConfigServer: bad argument \"{args[i]}\"");
            Console.Error.WriteLine(Usage());
            return 2;
    }
}
if (file is null)
{
    Console.Error.WriteLine("ConfigServer: --file is required");
    Console.Error.WriteLine(Usage());
    return 2;
}
file = Path.GetFullPath(file);
if (!File.Exists(file))
{
    Console.Error.WriteLine($"ConfigServer: {file} does not exist (content/Configs/RemoteConfigTemplate.json holds every key at its default; copy it)");
    return 1;
}
Check(file);

LoopbackTemplateServer server;
try { server = new LoopbackTemplateServer(port); }
catch (System.Net.Sockets.SocketException e)
{
    Console.Error.WriteLine($"ConfigServer: port {port} cannot be used ({e.Message})");
    return 1;
}
using (server)
{
    server.Body = () => File.ReadAllText(file);
    server.Served += line => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {line}");
    server.Failed += line => Console.Error.WriteLine($"{DateTime.Now:HH:mm:ss} {line}");
    Console.WriteLine($"Serving {file} at {server.Url} (loopback only; at most {server.ConnectionCap} connections at once, " +
        $"{server.ReadTimeout.TotalSeconds:0} s to send a request). Ctrl+C stops.");
    Console.WriteLine($"Start the game with: dotnet run --project src/App -- --remote-config {server.Url}");
    using var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    stop.Wait();
}
return 0;

static void Check(string path)
{
    try
    {
        var values = RemoteConfigTemplate.Parse(File.ReadAllText(path));
        Console.WriteLine($"{values.Count} keys: {string.Join(", ", values.Select(v => v.Key))}");
    }
    catch (RemoteConfigException e)
    {
        // Served anyway, so the game's handling of a damaged template can be watched.
        Console.WriteLine($"Warning: {e.Message}");
    }
}

static string Usage() => "Usage: dotnet run --project tools/ConfigServer -- --file TEMPLATE.json [--port N]   (default port 8087, loopback only)";
