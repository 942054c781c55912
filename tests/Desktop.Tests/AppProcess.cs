/*
 * Starts the app's dll with dotnet in a chosen working directory, waits for it to end and returns
 * its exit code and both output streams.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built app as a child process and collects what it printed.</summary>
internal static class AppProcess
{
    public static (int Code, string Output, string Error) Run(string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "photocard.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Error output is read in the background while standard output is read to its end. Read
        // one after the other, a full error pipe would stall the child and neither side would
        // finish.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.GetAwaiter().GetResult());
    }
}
