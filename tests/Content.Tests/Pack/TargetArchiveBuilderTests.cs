/*
 * Checks the archive builder from its input rules to the file it writes. Tests save sample
 * drawings with Picture, add the paths to a builder and call Build, then look at the report or
 * load the archive again through TargetArchive, which shows that the reading side accepts it. The
 * temp folder holds both pictures and archives; the constructor makes it and Dispose deletes it.
 */
using Content.Pack;
using OpenCvSharp;
using Platform.Media.Camera;
using Platform.Tracking;

namespace Content.Tests.Pack;

public sealed class TargetArchiveBuilderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pack-" + Guid.NewGuid().ToString("N"));

    public TargetArchiveBuilderTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Cards_from_files_become_a_loadable_archive_named_after_the_package()
    {
        var builder = new TargetArchiveBuilder("solenne");
        // The first card gives no size and the second gives both width and height, so one build
        // covers the default and the explicit case.
        builder.Add("solenne_01_01", Picture("a.png", SampleCardPictures.Draw(1)));
        builder.Add("solenne_01_02", Picture("b.jpg", SampleCardPictures.Draw(2)), 0.06f, 0.09f);
        // The folder "out" does not exist yet, so Build has to create it.
        var path = Path.Combine(_folder, "out", "solenne");

        var report = builder.Build(path);

        Assert.Equal(path, report.ArchivePath);
        Assert.All(report.Cards, c => Assert.True(c.Score >= CardQuality.WeakScore, $"{c.Name}: {c.Score}"));
        Assert.False(report.HasWarnings, report.FormatTable());
        using var archive = TargetArchive.Load(path);
        var targets = archive.LoadTargets();
        Assert.Equal(["solenne_01_01", "solenne_01_02"], targets.Select(t => t.Name));
        // With no size given the width is 0.08 and the height comes out as 0.12, one and a half
        // times the width. The height is compared to five decimals to allow for float rounding.
        Assert.Equal(0.08f, targets[0].Width);
        Assert.Equal(0.12f, targets[0].Height, 5);
        Assert.Equal((0.06f, 0.09f), (targets[1].Width, targets[1].Height));
        // Single also asserts that both cards sit under one template, since it throws on none or
        // on several.
        var entry = archive.Manifest.Templates.Single();
        Assert.Equal("solenne", entry.Name);
        Assert.Equal(["ImageTarget", "ImageTargetHandler"], entry.Children[0].Components);
        Assert.Equal(["ImageTargetHandler.OnTargetFound"], entry.Children[0].OnFound);
        Assert.Equal(["ImageTargetHandler.OnTargetLost"], entry.Children[0].OnLost);
    }

    [Fact]
    public void Plain_and_look_alike_cards_are_reported()
    {
        using var plain = new Mat(480, 320, MatType.CV_8UC3, new Scalar(200, 180, 160));
        var builder = new TargetArchiveBuilder("pkg");
        builder.Add("pkg_01", Picture("plain.png", plain));
        builder.Add("pkg_02", Picture("c.png", SampleCardPictures.Draw(4)));
        // The same drawing as pkg_02 under another file name, so the match must come from the
        // picture and not from the path.
        builder.Add("pkg_03", Picture("c-again.png", SampleCardPictures.Draw(4)));

        var report = builder.Build(Path.Combine(_folder, "pkg"));

        Assert.NotNull(report.Cards[0].Warning);
        Assert.True(report.Cards[0].Score < CardQuality.WeakScore);
        // Exactly one pair may be reported: the plain card must not be paired with either of the
        // drawings.
        var pair = Assert.Single(report.ConfusionWarnings);
        Assert.Equal(("pkg_02", "pkg_03"), (pair.A, pair.B));
        var table = report.FormatTable();
        Assert.Contains("WARNING: pkg_02 and pkg_03 look alike", table);
        Assert.Contains("pkg_01", table);
    }

    [Fact]
    public void An_unreadable_picture_fails_the_build_and_writes_nothing()
    {
        var broken = Path.Combine(_folder, "broken.png");
        File.WriteAllText(broken, "not a picture");
        var builder = new TargetArchiveBuilder("pkg");
        builder.Add("pkg_01", Picture("ok.png", SampleCardPictures.Draw(1)));
        builder.Add("pkg_02", broken);
        var path = Path.Combine(_folder, "pkg");

        Assert.Throws<InvalidDataException>(() => builder.Build(path));
        // Looks for "pkg" anywhere in the file name, so a leftover with an added suffix is caught
        // too. The two input pictures are named without it and cannot trip the check.
        Assert.DoesNotContain(Directory.EnumerateFiles(_folder), f => Path.GetFileName(f).Contains("pkg", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty name, the parent folder and a name with a separator are refused by the constructor,
    /// before a card is added or a path is touched.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void A_package_name_that_is_no_file_name_is_refused(string name) =>
        Assert.Throws<ArgumentException>(() => new TargetArchiveBuilder(name));

    [Fact]
    public void Cards_need_distinct_names_and_sizes_in_metres()
    {
        var builder = new TargetArchiveBuilder("pkg");
        var picture = Picture("x.png", SampleCardPictures.Draw(1));
        builder.Add("pkg_01", picture);
        Assert.Throws<ArgumentException>(() => builder.Add("pkg_01", picture));
        // 80 is what a width of 80 mm looks like when given in millimetres; in metres it is 0.08.
        // The upper bound catches that slip.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Add("pkg_02", picture, 80f));
        // The width is valid here, so the exception must come from the negative height.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Add("pkg_03", picture, 0.08f, -1f));
    }

    /// <summary>
    /// Disposes the picture after writing it, so callers must not use the Mat again. A second
    /// Dispose from a caller's using does nothing.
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
