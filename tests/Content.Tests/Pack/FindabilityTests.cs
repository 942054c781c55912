/*
 * Builds target archives from painted pictures and checks what the build reports about each card:
 * its score, its smallest width and its warning. The helpers paint pictures that are weak in one
 * known way; Picture saves them to the temp folder and returns the path the builder needs. The
 * constructor creates that folder before a picture is written, and Dispose removes it together
 * with the archives.
 */
using Content.Demo;
using Content.Pack;
using OpenCvSharp;
using Platform.Media.Camera;

namespace Content.Tests.Pack;

public sealed class FindabilityTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "findability-" + Guid.NewGuid().ToString("N"));

    public FindabilityTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Each_weak_picture_is_warned_about_with_its_reason_and_a_strong_card_is_not()
    {
        var package = DemoCatalogue.Packages[0];
        var builder = new TargetArchiveBuilder("pkg");
        builder.Add("strong", Picture("strong.png", CardArt.Paint(package, package.Cards[0])));
        builder.Add("plain", Picture("plain.png", Plain()));
        builder.Add("corner", Picture("corner.png", CornerDetail()));
        // Both twins start from drawing 4 and differ only in the caption strip, so the warning on
        // each must name the other.
        builder.Add("twin_a", Picture("twin_a.png", SampleCardPictures.Draw(4)));
        builder.Add("twin_b", Picture("twin_b.png", NearCopy(SampleCardPictures.Draw(4))));

        var report = builder.Build(Path.Combine(_folder, "pkg"));
        var cards = report.Cards.ToDictionary(c => c.Name);
        // The table also serves as the failure message of the score and width checks, so a failed
        // run shows the whole report.
        var table = report.FormatTable();

        Assert.True(cards["strong"].Score >= CardQuality.GoodScore, table);
        Assert.Null(cards["strong"].Warning);
        Assert.NotNull(cards["strong"].SmallestWidth);
        Assert.True(cards["strong"].SmallestWidth <= 0.15, table);
        Assert.StartsWith("too plain", cards["plain"].Warning, StringComparison.Ordinal);
        Assert.Null(cards["plain"].SmallestWidth);
        Assert.True(cards["plain"].Score < CardQuality.WeakScore, table);
        Assert.StartsWith("detail only in one corner", cards["corner"].Warning, StringComparison.Ordinal);
        Assert.Contains("looks like card twin_b", cards["twin_a"].Warning, StringComparison.Ordinal);
        Assert.Contains("looks like card twin_a", cards["twin_b"].Warning, StringComparison.Ordinal);
        Assert.Contains("never", table, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_beyond_the_side_limit_says_so()
    {
        // Mat takes rows first: this is 9000 high and 600 wide, so the height alone breaks the
        // limit of 8192.
        using var huge = new Mat(9000, 600, MatType.CV_8UC3, Scalar.All(90));
        var builder = new TargetArchiveBuilder("pkg") { TryCards = false };
        // Picture disposes what it is given, so it gets a clone and the using above keeps its own
        // Mat.
        builder.Add("huge", Picture("huge.png", huge.Clone()));

        var error = Assert.Throws<InvalidDataException>(() => builder.Build(Path.Combine(_folder, "pkg")));

        Assert.Contains("too large", error.Message, StringComparison.Ordinal);
        Assert.Contains("side limit is 8192", error.Message, StringComparison.Ordinal);
    }

    private static Mat Plain()
    {
        var picture = new Mat(480, 320, MatType.CV_8UC3, new Scalar(170, 150, 140));
        // Thickness -1 fills the rectangle. It is 20 levels darker in each channel (170 to 150,
        // 150 to 130, 140 to 120), so its outline is the picture's sole detail.
        Cv2.Rectangle(picture, new Rect(40, 60, 240, 360), new Scalar(150, 130, 120), -1);
        return picture;
    }

    /// <summary>A card whose detail sits in its top-left corner; the rest is an even colour.</summary>
    private static Mat CornerDetail()
    {
        var picture = new Mat(480, 320, MatType.CV_8UC3, new Scalar(60, 90, 150));
        using var detail = SampleCardPictures.Draw(9);
        using var small = new Mat();
        Cv2.Resize(detail, small, new Size(150, 220));
        // A Mat made from a rectangle is a view on the picture's pixels, so this copy lands in the
        // picture. The view must be exactly 150 by 220 like the source, or CopyTo would allocate
        // new memory and leave the picture as it was.
        small.CopyTo(new Mat(picture, new Rect(8, 8, 150, 220)));
        return picture;
    }

    /// <summary>The same picture with a different caption: another card to the eye, almost the same to the tracker.</summary>
    private static Mat NearCopy(Mat picture)
    {
        // Paints over the caption in the caller's own Mat, which is also what gets returned, so
        // there is still one object to dispose.
        Cv2.Rectangle(picture, new Rect(10, 430, 200, 40), Scalar.All(20), -1);
        Cv2.PutText(picture, "CARD 5", new Point(16, 456), HersheyFonts.HersheySimplex, 0.9, Scalar.All(250), 2, LineTypes.AntiAlias);
        return picture;
    }

    /// <summary>
    /// Takes over the picture: it is disposed once written. The extension in the name picks the
    /// image format.
    /// </summary>
    private string Picture(string name, Mat picture)
    {
        var path = Path.Combine(_folder, name);
        Cv2.ImWrite(path, picture);
        picture.Dispose();
        return path;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
