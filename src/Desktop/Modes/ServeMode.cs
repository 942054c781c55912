using Content.Server;

namespace Desktop.Modes;

/// <summary>
/// <c>./run serve DIR [--port P] [--test-faults] [--seconds S]</c>: serves a content folder on 127.0.0.1
/// until Ctrl+C (or for S seconds), printing the base URL.
/// </summary>
public static class ServeMode
{
    public static int Run(CommandLine line)
    {
        if (line.Positional.Count != 1)
        {
            Console.Error.WriteLine("usage: ./run serve DIR [--port P] [--test-faults]");
            return 2;
        }
        // A console tool with no frame loop: blocking its one thread until the server stops is the point.
        return ServeAsync(line.Positional[0], line.GetInt("--port") ?? 0, line.Has("--test-faults"), line.Seconds)
            .GetAwaiter().GetResult();
    }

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
            Console.WriteLine("serving " + server.Folder + " at " + server.BaseUrl + (testFaults ? " (test faults on)" : ""));
            var stop = new TaskCompletionSource();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.TrySetResult();
            };
            if (seconds is { } limit)
                await Task.WhenAny(stop.Task, Task.Delay(TimeSpan.FromSeconds(limit)));
            else
                await stop.Task;
        }
        return 0;
    }
}
