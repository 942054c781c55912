using System.Globalization;
using Content.Pack;

namespace Desktop.Modes;

/// <summary>
/// <c>./run pack --cards DIR --package NAME --out DIR [--width M] [--height M] [--components A,B]</c>:
/// builds a package's target archive from a folder of card pictures (card name = file name without
/// extension) and prints each card's quality and the pairs of cards that may be confused.
/// </summary>
public static class PackMode
{
    private static readonly string[] _pictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp"];

    public static int Run(CommandLine line)
    {
        var cards = line.Get("--cards");
        var package = line.Get("--package");
        var output = line.Get("--out");
        if (cards is null || package is null || output is null)
        {
            Console.Error.WriteLine("usage: ./run pack --cards DIR --package NAME --out DIR [--width M] [--height M] [--components A,B]");
            return 2;
        }
        if (!Directory.Exists(cards))
        {
            Console.Error.WriteLine($"pack: no folder ({cards})");
            return 1;
        }
        var width = line.GetDouble("--width") ?? TargetArchiveBuilder.DefaultCardWidth;
        var height = line.GetDouble("--height");
        try
        {
            var components = line.Get("--components")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var builder = components is null
                ? new TargetArchiveBuilder(package)
                : new TargetArchiveBuilder(package) { Components = components, OnFound = [], OnLost = [] };
            var pictures = Directory.EnumerateFiles(cards)
                .Where(f => _pictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .Order(StringComparer.Ordinal)
                .ToList();
            if (pictures.Count == 0)
            {
                Console.Error.WriteLine($"pack: no card pictures (png, jpg, webp, bmp) in ({cards})");
                return 1;
            }
            foreach (var picture in pictures)
                builder.Add(Path.GetFileNameWithoutExtension(picture), picture, (float)width, height is null ? null : (float)height);
            var path = Path.Combine(output, package);
            var report = builder.Build(path, new ConsoleProgress());
            Console.WriteLine(report.FormatTable());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"archive ({package}) written: {new FileInfo(path).Length / 1024} KiB{(report.HasWarnings ? ", with warnings" : "")}"));
            return 0;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("pack: " + ex.Message);
            return 1;
        }
    }

    /// <summary>Prints progress at once, in order (the framework's progress type would post it to other threads).</summary>
    private sealed class ConsoleProgress : IProgress<string>
    {
        public void Report(string value) => Console.WriteLine(value);
    }
}
