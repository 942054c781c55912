using System.Diagnostics;
using Platform.Logging;

namespace Platform.Media.Video;

/// <summary>
/// The ffmpeg program, when the machine has one. Always started with an argument list, never
/// through a shell, so a file name can never change what runs.
/// </summary>
public sealed class Ffmpeg
{
    private static int _warnedMissing;

    private Ffmpeg(string executable) => Executable = executable;

    public string Executable { get; }

    /// <summary>The ffmpeg on PATH, or null (with one warning per run) when there is none.</summary>
    public static Ffmpeg? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "ffmpeg");
            if (File.Exists(candidate))
                return new Ffmpeg(candidate);
        }
        if (Interlocked.Exchange(ref _warnedMissing, 1) == 0)
            Log.Warning("ffmpeg not found: videos play without sound (install ffmpeg to hear them) ");
        return null;
    }

    /// <summary>Runs ffmpeg to the end; returns its exit code and what it wrote to standard error.</summary>
    public async Task<(int ExitCode, string Errors)> RunAsync(IEnumerable<string> arguments, CancellationToken cancel)
    {
        using var process = Start(arguments, withInput: false);
        var errors = process.StandardError.ReadToEndAsync(cancel);
        try
        {
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await errors.ConfigureAwait(false));
    }

    /// <summary>Starts ffmpeg with standard error (and optionally standard input) redirected.</summary>
    public Process Start(IEnumerable<string> arguments, bool withInput)
    {
        var info = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardInput = withInput,
            RedirectStandardOutput = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("-hide_banner");
        if (!withInput)
            info.ArgumentList.Add("-nostdin");
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        return Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
    }
}
