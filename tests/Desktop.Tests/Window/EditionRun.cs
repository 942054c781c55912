using System.Diagnostics;
using System.Globalization;
using Platform.Storage;
using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// Runs a single-artist edition of the built app in a window, as a child process with a script, in a fresh
/// data folder where the terms are accepted, and reads back its log and screenshots (named "NAME.png" in the
/// script). Serves the demo content on a free port of its own, so it never shares a demo server with another
/// run (which could stop in the middle of this one).
/// </summary>
internal sealed class EditionRun : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "photocard-edition-window-" + Guid.NewGuid().ToString("N"));

    public EditionRun()
    {
        Directory.CreateDirectory(DataDir);
        var preferences = new PreferenceStore(Path.Combine(DataDir, "preferences.json"));
        preferences.SetInt("TERMSOFUSE", 1);
    }

    public int DemoPort { get; } = TestPorts.Free();

    public string DataDir => Path.Combine(_folder, "data");

    public string Output { get; private set; } = "";

    public string Shot(string name) => Path.Combine(_folder, name + ".png");

    /// <summary>Runs <paramref name="edition"/> with the script lines; "screenshot NAME" lines are written to <see cref="Shot"/>.</summary>
    public int Run(string edition, params string[] script)
    {
        var lines = script.Select(l =>
        {
            var parts = l.Split(' ');
            return parts.Length == 3 && parts[1] == "screenshot" ? $"{parts[0]} screenshot {Shot(parts[2])}" : l;
        });
        var scriptFile = Path.Combine(_folder, "script.txt");
        File.WriteAllLines(scriptFile, lines);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "photocard.dll"), edition, "--script", scriptFile,
                     "--data-dir", DataDir, "--demo-port", DemoPort.ToString(CultureInfo.InvariantCulture), "--seconds", "90"])
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        Output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Output += stderr.GetAwaiter().GetResult();
        return process.ExitCode;
    }

    /// <summary>Where each of <paramref name="lines"/> first occurs in the output, in order; fails naming the first one missing.</summary>
    public void AssertInOrder(params string[] lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            var found = Output.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"\"{line}\" missing (in order) from the run's output:\n{Output}");
            at = found + line.Length;
        }
    }

    /// <summary>Counts the pixels of a window-pixel rectangle of a screenshot that <paramref name="match"/> accepts.</summary>
    public int Count(string shot, (int X, int Y, int Width, int Height) region, Func<Color, bool> match)
    {
        var image = Raylib.LoadImage(Shot(shot));
        try
        {
            Assert.True(image.Width > 0, "no screenshot " + shot);
            var count = 0;
            for (var y = region.Y; y < region.Y + region.Height; y++)
            {
                for (var x = region.X; x < region.X + region.Width; x++)
                {
                    if (match(Raylib.GetImageColor(image, x, y)))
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

    /// <summary>The pixels of one window row from <paramref name="x0"/> up to <paramref name="x1"/>.</summary>
    public Color[] Row(string shot, int y, int x0, int x1)
    {
        var image = Raylib.LoadImage(Shot(shot));
        try
        {
            Assert.True(image.Width > 0, "no screenshot " + shot);
            return [.. Enumerable.Range(x0, x1 - x0).Select(x => Raylib.GetImageColor(image, x, y))];
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int Width, int Height) Size(string shot)
    {
        var image = Raylib.LoadImage(Shot(shot));
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static bool Near(Color c, (byte R, byte G, byte B) to, int tolerance) =>
        Math.Abs(c.R - to.R) <= tolerance && Math.Abs(c.G - to.G) <= tolerance && Math.Abs(c.B - to.B) <= tolerance;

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
