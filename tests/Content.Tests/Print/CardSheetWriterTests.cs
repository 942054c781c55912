/*
 * Checks printed card sheets by opening the PDF again and measuring the images drawn on its pages.
 * Archive builds a real target archive and loads the cards back from it, CardSheetWriter lays them
 * out, and DrawnImages reads the sizes out of the page's drawing operators. Card sizes are in
 * metres, page and image sizes in millimetres, and PDF content in points, so the checks convert
 * between them. Pictures, archive and PDF share one temp folder per test.
 */
using Content.Pack;
using Content.Print;
using OpenCvSharp;
using PdfSharp.Pdf;
using PdfSharp.Pdf.Content;
using PdfSharp.Pdf.Content.Objects;
using PdfSharp.Pdf.IO;
using Platform.Media.Camera;
using Platform.Tracking;

namespace Content.Tests.Print;

public sealed class CardSheetWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "print-" + Guid.NewGuid().ToString("N"));

    public CardSheetWriterTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Cards_are_drawn_at_their_physical_size_on_a4_pages()
    {
        // Four cards of 80 by 120 mm fill an A4 page: two across take 160 of 210 mm and two down
        // take 240 of 297 mm. The fifth, smaller card therefore needs a second page, and its other
        // size shows that sizes are taken per card.
        var cards = Archive(("a_01", 0.08f, 0.12f), ("a_02", 0.08f, 0.12f), ("a_03", 0.08f, 0.12f), ("a_04", 0.08f, 0.12f), ("a_05", 0.06f, 0.09f));
        var pdf = Path.Combine(_folder, "cards.pdf");

        var pages = CardSheetWriter.Write(pdf, "a", cards, Font());

        using var document = PdfReader.Open(pdf, PdfDocumentOpenMode.Import);
        Assert.Equal(2, pages);
        Assert.Equal(2, document.PageCount);
        foreach (var page in document.Pages)
        {
            Assert.Equal(CardSheetWriter.PageWidthMm, page.Width.Millimeter, 0.5);
            Assert.Equal(CardSheetWriter.PageHeightMm, page.Height.Millimeter, 0.5);
        }
        var drawn = document.Pages.Cast<PdfPage>().SelectMany(DrawnImages).ToList();
        // Whole millimetres in card order. This also fixes the number of images, which the Zip
        // below would not notice, as it stops at the shorter list.
        Assert.Equal([(80, 120), (80, 120), (80, 120), (80, 120), (60, 90)],
            drawn.Select(d => ((int)Math.Round(d.WidthMm), (int)Math.Round(d.HeightMm))));
        Assert.All(drawn.Zip(cards), pair =>
        {
            // Metres times 1000 gives millimetres, so 0.08 must be drawn 80 mm wide, give or take
            // 0.05 mm.
            Assert.Equal(pair.Second.Width * 1000, pair.First.WidthMm, 0.05);
            Assert.Equal(pair.Second.Height * 1000, pair.First.HeightMm, 0.05);
        });
        // No temporary file may stay beside the finished PDF.
        Assert.False(File.Exists(pdf + ".partial"));
    }

    [Fact]
    public void A_card_larger_than_a_page_is_refused_and_nothing_is_written()
    {
        // 300 by 400 mm exceeds A4 (210 by 297 mm) whichever way the card is turned.
        var cards = Archive(("poster", 0.3f, 0.4f));
        var pdf = Path.Combine(_folder, "cards.pdf");

        var error = Assert.Throws<InvalidDataException>(() => CardSheetWriter.Write(pdf, "p", cards, Font()));

        Assert.Contains("poster", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(pdf));
    }

    /// <summary>Each image drawn on the page with the size the page's content gives it (the scale of its "cm" before "Do").</summary>
    private static IEnumerable<(double WidthMm, double HeightMm)> DrawnImages(PdfPage page)
    {
        var content = ContentReader.ReadContent(page);
        // Holds the six operands of the latest "cm". PDF draws an image into a unit square, so
        // operands 0 and 3 are its width and height in points: 80 mm is about 226.8 points. Abs
        // drops the sign of a flipped axis. Matrices are not multiplied together, so the result
        // holds when the last "cm" before "Do" carries the whole scale.
        var matrix = (double[]?)null;
        foreach (var op in Flatten(content).OfType<COperator>())
        {
            if (op.OpCode.Name == "cm")
                matrix = [.. op.Operands.Select(Number)];
            else if (op.OpCode.Name == "Do" && matrix is not null)
                yield return (Math.Abs(matrix[0]) / CardSheetWriter.PointsPerMm, Math.Abs(matrix[3]) / CardSheetWriter.PointsPerMm);
        }
    }

    /// <summary>
    /// Walks nested sequences depth first and keeps the content order, which the pairing of "cm"
    /// with the next "Do" depends on.
    /// </summary>
    private static IEnumerable<CObject> Flatten(CSequence sequence)
    {
        foreach (var item in sequence)
        {
            yield return item;
            if (item is CSequence inner)
            {
                foreach (var nested in Flatten(inner))
                    yield return nested;
            }
        }
    }

    /// <summary>
    /// PDF numbers may be written as integers or reals. Another kind of operand becomes NaN, which
    /// fails the size checks if it stands for a width or height.
    /// </summary>
    private static double Number(CObject value) => value switch
    {
        CReal real => real.Value,
        CInteger integer => integer.Value,
        _ => double.NaN,
    };

    private List<TargetData> Archive(params (string Name, float Width, float Height)[] cards)
    {
        // These tests need just the targets and their sizes, so the card trials are switched off.
        var builder = new TargetArchiveBuilder("a") { TryCards = false };
        for (var i = 0; i < cards.Length; i++)
        {
            var path = Path.Combine(_folder, cards[i].Name + ".png");
            using (var picture = SampleCardPictures.Draw(i))
                Cv2.ImWrite(path, picture);
            builder.Add(cards[i].Name, path, cards[i].Width, cards[i].Height);
        }
        var archivePath = Path.Combine(_folder, "a");
        builder.Build(archivePath);
        // The archive is closed on return, so the tests use the loaded list after its source has
        // gone.
        using var archive = TargetArchive.Load(archivePath);
        return archive.LoadTargets();
    }

    /// <summary>A common system font file, or null (then the sheet has no names, which these tests do not check).</summary>
    private static string? Font()
    {
        foreach (var candidate in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/nanum/NanumGothic.ttf" })
        {
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
