using System.CommandLine;
using System.Globalization;
using Content.Pack;

namespace Desktop.Modes;

/// <summary>
/// <c>./run pack --cards DIR --package NAME --out DIR [--width M] [--height M] [--components A,B]</c>:
/// builds a package's target archive from a folder of card pictures (card name = file name without
/// extension), tries every card the way the tracker will meet it, and prints each card's findability score (with
/// the smallest size it was found at and why a weak card is weak) and the pairs of cards that may be confused.
/// </summary>
public static class PackMode
{
    private static readonly string[] _pictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp"];

    private static readonly Option<string?> _cards = Required(OptionKinds.Path("--cards", "the folder of card pictures (png, jpg, webp, bmp)", "DIR"));
    private static readonly Option<string?> _package = Required(OptionKinds.FileName("--package", "the package name; also the archive's file name", "NAME"));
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
        var package = line.GetRequiredValue(_package)!;
        var output = line.GetRequiredValue(_out)!;
        if (!Directory.Exists(cards))
        {
            Console.Error.WriteLine($"pack: no folder ({cards})");
            return 1;
        }
        if (File.Exists(output))
        {
            Console.Error.WriteLine($"pack: --out ({output}) is an existing file; it names the folder the archive is written to");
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
            // Card names come from file names, so a.png and a.jpg would be one card twice.
            if (pictures.GroupBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1) is { } twins)
            {
                Console.Error.WriteLine($"pack: two pictures are named ({twins.Key}): {string.Join(", ", twins.Select(Path.GetFileName))}; card names come from file names");
                return 1;
            }
            foreach (var picture in pictures)
                builder.Add(Path.GetFileNameWithoutExtension(picture), picture, (float)width, height is null ? null : (float)height);
            var path = Path.Combine(output, package);
            PackReport report;
            using (var bar = new ConsoleProgressBar())
            {
                // Each card is read, then all are checked for confusion, then each card is tried.
                var steps = pictures.Count * 2 + 1;
                report = builder.Build(path, new StepProgress(bar, steps));
                bar.Report(steps, steps, "done");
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
    /// The builder's steps (one per card, the confusion check, one trial per card) on the bar, at once and in order
    /// (the framework's progress type would post them to other threads).
    /// </summary>
    private sealed class StepProgress(ConsoleProgressBar bar, int steps) : IProgress<string>
    {
        private int _done;

        public void Report(string value) => bar.Report(_done++, steps, value.TrimStart('-', '>', ' '));
    }
}
