/*
 * Reads the cards out of a recognition archive and hands them to the sheet writer, which produces
 * the PDF. Output paths that would destroy the archive or cannot be a file are refused before
 * anything is read. Expected failures, such as an unreadable archive or a denied write, become one
 * line on standard error and exit code 1.
 */
using System.CommandLine;
using Content.Print;
using Desktop.Rendering;
using Platform.Tracking;

namespace Desktop.Modes;

/// <summary>
/// <c>./run print-cards --archive FILE --out cards.pdf</c>: lays the archive's cards at their true physical size on
/// A4 pages with cut marks and names, so a package can be printed and tried with a webcam.
/// </summary>
public static class PrintCardsMode
{
    private static readonly Option<string?> _archive = Required(OptionKinds.Path("--archive", "the recognition archive whose cards are printed", "FILE"));
    private static readonly Option<string?> _out = Required(OptionKinds.Path("--out", "the PDF to write (replaced if it exists)", "FILE"));

    public static Command Command()
    {
        var command = new ModeCommand("print-cards", "writes an archive's cards at their true size on A4 pages with cut marks, to print and cut out", Run);
        command.With(_archive);
        command.With(_out);
        return command;
    }

    private static Option<T> Required<T>(Option<T> option)
    {
        option.Required = true;
        return option;
    }

    private static int Run(ParseResult line)
    {
        var archivePath = line.GetRequiredValue(_archive)!;
        var output = line.GetRequiredValue(_out)!;
        // An existing output is replaced, so naming the archive itself would overwrite the source.
        // Full paths are compared, so cards.pdf and ./cards.pdf count as the same file.
        if (string.Equals(Path.GetFullPath(archivePath), Path.GetFullPath(output), StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"print-cards: --out ({output}) is the archive itself; name a new PDF file");
            return 1;
        }
        if (Directory.Exists(output))
        {
            Console.Error.WriteLine($"print-cards: --out ({output}) is a folder; name a PDF file");
            return 1;
        }
        try
        {
            List<TargetData> cards;
            string title;
            // The archive is closed before the PDF is written, so the cards and title taken from
            // it must stay usable after its disposal.
            using (var archive = TargetArchive.Load(archivePath))
            {
                cards = archive.LoadTargets();
                // The first template names the sheet; an archive without templates falls back to
                // its file name.
                title = archive.Manifest.Templates.Count > 0 ? archive.Manifest.Templates[0].Name : Path.GetFileName(archivePath);
            }
            // A missing font is only a warning: null is passed on and the pages are still written,
            // without names.
            var font = FontLocator.Find().Regular;
            if (font is null)
                Console.Error.WriteLine("print-cards: no font found; the pages carry no card names");
            // Creates the output's missing parent folders; GetDirectoryName gives null only for a
            // root path, which has no parent to create.
            if (Path.GetDirectoryName(Path.GetFullPath(output)) is { } folder)
                Directory.CreateDirectory(folder);
            var pages = CardSheetWriter.Write(output, title, cards, font);
            Console.WriteLine($"{Count(cards.Count, "card")} of ({title}) on {Count(pages, "A4 page")} -> {output}; print at 100% (actual size) and cut along the marks");
            return 0;
        }
        catch (TargetArchiveException ex)
        {
            Console.Error.WriteLine("print-cards: " + ex.Message);
            return 1;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("print-cards: " + ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Appends a plain s unless n is 1: "1 card", "0 cards", "3 A4 pages". Nouns with an irregular
    /// plural do not fit.
    /// </summary>
    private static string Count(int n, string noun) => $"{n} {noun}{(n == 1 ? "" : "s")}";
}
