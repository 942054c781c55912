using OpenCvSharp;
using Platform.Logging;
using Platform.Media.Video;

namespace Content.Demo;

/// <summary>
/// Makes the demo catalogue's media on first use: card pictures, covers, videos and recognition
/// archives for every demo package. Deterministic: the same content version gives the same bytes.
/// Everything is written into a temporary folder that is moved into place only when complete, so
/// an interrupted run never leaves half a catalogue behind.
/// </summary>
public sealed class DemoContentGenerator
{
    /// <summary>Raise when the generated content changes, so caches made by older builds are redone.</summary>
    public const int ContentVersion = 5;

    private const string CompleteMarker = ".complete";

    /// <summary>Where the generated content is cached: $XDG_CACHE_HOME/photocard/demo-vN or ~/.cache/….</summary>
    public static string DefaultFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var cache = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
                : xdg;
            return Path.Combine(cache, "photocard", $"demo-v{ContentVersion}");
        }
    }

    public static bool IsComplete(string folder) => File.Exists(Path.Combine(folder, CompleteMarker));

    /// <summary>
    /// Generates the content into <paramref name="folder"/> unless it is already there. Runs started at once (two
    /// editions on a fresh machine) take turns: the later one waits for the first and then finds the content made.
    /// </summary>
    public static async Task EnsureAsync(string folder, IProgress<DemoProgress>? progress = null, CancellationToken cancel = default)
    {
        if (IsComplete(folder))
            return;
        await using var turn = await WaitForTurnAsync(folder, progress, cancel).ConfigureAwait(false);
        if (IsComplete(folder))
            return;
        RemoveAbandonedStaging(folder);
        var staging = folder + ".partial-" + Environment.ProcessId;
        Directory.CreateDirectory(staging);
        Log.Info("Generating the demo catalogue into {0}", folder);
        try
        {
            await GenerateAsync(staging, progress, cancel).ConfigureAwait(false);
            await File.WriteAllTextAsync(Path.Combine(staging, CompleteMarker), ContentVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), cancel).ConfigureAwait(false);
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
            Directory.Move(staging, folder);
        }
        catch
        {
            Directory.Delete(staging, recursive: true);
            throw;
        }
    }

    /// <summary>Holds the folder's lock file exclusively (released when disposed), waiting while another run holds it.</summary>
    private static async Task<FileStream> WaitForTurnAsync(string folder, IProgress<DemoProgress>? progress, CancellationToken cancel)
    {
        var path = Path.GetFullPath(folder) + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var said = false;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (!cancel.IsCancellationRequested)
            {
                if (!said)
                {
                    Log.Info("Waiting for another run to finish generating the demo catalogue in {0}", folder);
                    progress?.Report(new DemoProgress(0, 1, "waiting for another run"));
                    said = true;
                }
                await Task.Delay(200, cancel).ConfigureAwait(false);
            }
        }
    }

    private static async Task GenerateAsync(string root, IProgress<DemoProgress>? progress, CancellationToken cancel)
    {
        var steps = DemoSteps.For(root, Ffmpeg.Find()).ToList();
        for (var i = 0; i < steps.Count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            progress?.Report(new DemoProgress(i, steps.Count, steps[i].What));
            await steps[i].Run().ConfigureAwait(false);
        }
        progress?.Report(new DemoProgress(steps.Count, steps.Count, "done"));
    }

    /// <summary>Deletes staging folders left by runs that were stopped midway (their process is gone).</summary>
    private static void RemoveAbandonedStaging(string folder)
    {
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        if (!Directory.Exists(parent))
            return;
        foreach (var staging in Directory.GetDirectories(parent, Path.GetFileName(folder) + ".partial-*"))
        {
            var pid = staging[(staging.LastIndexOf('-') + 1)..];
            if (int.TryParse(pid, System.Globalization.CultureInfo.InvariantCulture, out var id) && (id == Environment.ProcessId || !IsRunning(id)))
                Directory.Delete(staging, recursive: true);
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Writes a picture as PNG (lossless, so the same drawing gives the same bytes).</summary>
    internal static void WritePng(Mat picture, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Cv2.ImEncode(".png", picture, out var bytes);
        File.WriteAllBytes(path, bytes);
    }
}
