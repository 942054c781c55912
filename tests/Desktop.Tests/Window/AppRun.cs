using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>Runs the built app as a child process with a script, in a fresh folder, and reads its screenshot.</summary>
internal sealed class AppRun : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "photocard-window-" + Guid.NewGuid().ToString("N"));

    public AppRun() => Directory.CreateDirectory(_folder);

    public string Output { get; private set; } = "";

    public string Screenshot => Path.Combine(_folder, "shot.png");

    public static string Point(Vector2 p) =>
        p.X.ToString("0", CultureInfo.InvariantCulture) + " " + p.Y.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The run's own folder: its data folder and pictures go there.</summary>
    public string Folder => _folder;

    /// <summary>Runs <c>gallery</c> with the script lines ("SECONDS COMMAND ..."); "screenshot" may omit the file.</summary>
    public int Gallery(params string[] script) =>
        Run(["gallery"], script.Select(l => l.EndsWith(" screenshot", StringComparison.Ordinal) ? l + " " + Screenshot : l), 30);

    /// <summary>Runs a mode of the app with a script, in the run's data folder, for at most <paramref name="seconds"/>.</summary>
    public int Run(IEnumerable<string> modeAndOptions, IEnumerable<string> script, int seconds)
    {
        var scriptFile = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "photocard.dll"), .. modeAndOptions,
                     "--script", scriptFile, "--data-dir", Path.Combine(_folder, "data"), "--seconds", seconds.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        Output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Output += stderr.GetAwaiter().GetResult();
        return process.ExitCode;
    }

    /// <summary>The screenshot's pixel at a canvas point (the 540 × 960 window shows the canvas at half size).</summary>
    public Color PixelAt(Vector2 canvasFromTop)
    {
        var image = Raylib.LoadImage(Screenshot);
        try
        {
            return Raylib.GetImageColor(image, (int)(canvasFromTop.X / 2), (int)(canvasFromTop.Y / 2));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many pixels of a canvas region are close to a colour.</summary>
    public int CountNear(Platform.Ui.UiRect canvasRegion, Color colour, int tolerance)
    {
        var image = Raylib.LoadImage(Screenshot);
        try
        {
            var count = 0;
            for (var y = (int)(canvasRegion.Y / 2); y < (int)(canvasRegion.YMax / 2); y++)
            {
                for (var x = (int)(canvasRegion.X / 2); x < (int)(canvasRegion.XMax / 2); x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - colour.R) <= tolerance && Math.Abs(c.G - colour.G) <= tolerance && Math.Abs(c.B - colour.B) <= tolerance)
                        count++;
                }
            }
            return count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // left for the system's temp cleaning
        }
    }
}
