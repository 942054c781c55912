using System.CommandLine;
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

    private static readonly Option<string?> _cards = Required(OptionKinds.Path("--cards", "the folder of card pictures (png, jpg, webp, bmp)", "DIR"));
    private static readonly Option<string> _package = new("--package") { Description = "the package name; also the archive's file name", HelpName = "NAME", Required = true };
    private static readonly Option<string?> _out = Required(OptionKinds.Path("--out", "the folder the archive is written to", "DIR"));
    private static readonly Option<double?> _width = OptionKinds.Positive("--width", $"the printed card's width in metres (default {TargetArchiveBuilder.DefaultCardWidth})", "M");
    private static readonly Option<double?> _height = OptionKinds.Positive("--height", "the printed card's height in metres (default: from the picture's proportions)", "M");
    private static readonly Option<string?> _components = new("--components") { Description = "the component names every target gets, comma-separated", HelpName = "A,B" };

    public static Command Command()
    {
        var command = new ModeCommand("pack", "builds a package's recognition archive from a folder of card pictures", Run);
        foreach (var option in (Option[])[_cards, _package, _out, _width, _height, _components])
            command.Options.Add(option);
        return command;
    }

    private static Option<T> Required<T>(Option<T> option)
    {
        option.Required = true;
        return option;
    }

    private static int Run(ParseResult line)
    {
        var cards = line.GetRequiredValue(_cards)!;
        var package = line.GetRequiredValue(_package);
        var output = line.GetRequiredValue(_out)!;
        if (!Directory.Exists(cards))
        {
            Console.Error.WriteLine($"pack: no folder ({cards})");
            return 1;
        }
        var width = line.GetValue(_width) ?? TargetArchiveBuilder.DefaultCardWidth;
        var height = line.GetValue(_height);
        try
        {
            var components = line.GetValue(_components)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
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
            PackReport report;
            using (var bar = new ConsoleProgressBar())
            {
                report = builder.Build(path, new StepProgress(bar, pictures.Count + 1));
                bar.Report(pictures.Count + 1, pictures.Count + 1, "done");
            }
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

    /// <summary>
    /// The builder's steps (one per card, then the confusion check) on the bar, at once and in order
    /// (the framework's progress type would post them to other threads).
    /// </summary>
    private sealed class StepProgress(ConsoleProgressBar bar, int steps) : IProgress<string>
    {
        private int _done;

        public void Report(string value) => bar.Report(_done++, steps, value.TrimStart('-', '>', ' '));
    }
}
