using System.CommandLine;
using Content.Server;

namespace Desktop.Modes;

/// <summary>
/// <c>./run serve DIR [--port P] [--test-faults] [--seconds S]</c>: serves a content folder on 127.0.0.1
/// until Ctrl+C or SIGTERM (or for S seconds), printing the base URL.
/// </summary>
public static class ServeMode
{
    private static readonly Argument<string?> _folder = OptionKinds.PathArgument("DIR", "the content folder to serve", required: true);
    private static readonly Option<int?> _port = OptionKinds.Port("--port", "the port on 127.0.0.1 (default: a free one)", lowest: 0);
    private static readonly Option<bool> _testFaults = new("--test-faults") { Description = "add /_test/faults and /_test/echo, to make single paths fail" };

    public static Command Command()
    {
        var command = new ModeCommand("serve", "serves a content folder on 127.0.0.1 until Ctrl+C", Run);
        command.With(_folder);
        command.With(_port);
        command.With(_testFaults);
        command.With(CommonOptions.Seconds);
        return command;
    }

    private static int Run(ParseResult line) =>
        // A console tool with no frame loop: blocking its one thread until the server stops is the point.
        ServeAsync(line.GetRequiredValue(_folder)!, line.GetValue(_port) ?? 0, line.GetValue(_testFaults), line.GetValue(CommonOptions.Seconds))
            .GetAwaiter().GetResult();

    private static async Task<int> ServeAsync(string folder, int port, bool testFaults, double? seconds)
    {
        ContentServer server;
        try
        {
            server = await ContentServer.StartAsync(folder, port, testFaults ? new ServerFaults() : null);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException)
        {
            Console.Error.WriteLine("serve: " + e.Message);
            return 1;
        }

        await using (server)
        {
            // Listening before the line that tells a script the server is up, so no early signal is lost.
            using var signals = new StopSignals();
            Console.WriteLine("serving " + server.Folder + " at " + server.BaseUrl + (testFaults ? " (test faults on)" : ""));
            if (seconds is { } limit)
                await Task.WhenAny(signals.Stopped, Task.Delay(TimeSpan.FromSeconds(limit)));
            else
                await signals.Stopped;
        }
        return 0;
    }
}
