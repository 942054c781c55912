/*
 * Checks the rules that fill gaps in catalogue data: the video shape a card ends up with, and the
 * addresses of normal and low-quality videos. A package's shape is normalised first, then merged
 * with the card's own. Most tests build small records with the two helpers and call the package's
 * methods directly, without server or host.
 */
using ArCommon;
using Velora;

namespace App.Tests.Catalogue;

public sealed class CatalogueRulesTests
{
    private static PackageDto Package(VideoShape shape, bool low = false) => new()
    {
        name = "p1",
        storagePath = "http://cdn/p1",
        hasLowQualityVideos = low,
        videoShape = shape,
    };

    private static VideoShape Shape(string shape, int option, float scale, float x, float y, float w, float h) =>
        new() { shape = shape, shapeOptionValue = option, scale = scale, offsetX = x, offsetY = y, width = w, height = h };

    [Fact]
    public void A_card_without_a_shape_gets_an_exact_copy_of_the_normalised_package_shape()
    {
        var package = Package(Shape("circle", 3, 0f, 0.1f, -0.2f, 8f, 12f));
        // Read from JSON rather than constructed, so the card has the empty shape that a real
        // catalogue entry without one gets.
        var card = CatalogueJson.Read<CardDto>("""{"name": "p1_01"}""");

        package.NormaliseVideoShape();
        var effective = package.ResolveCardVideoShape(card);

        Assert.Equal(1f, package.videoShape.scale);
        Assert.Equivalent(package.videoShape, effective, strict: true);
        // The card needs its own object, or a later change to its shape would alter the package's.
        Assert.NotSame(package.videoShape, effective);
    }

    /// <summary>
    /// The limit itself is kept: 0.009 becomes 1, but 0.01 stays 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.009f, 1f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(2f, 2f)]
    public void A_package_scale_below_a_hundredth_becomes_one(float scale, float expected)
    {
        var package = Package(Shape("", 0, scale, 0, 0, 0, 0));
        package.NormaliseVideoShape();
        Assert.Equal(expected, package.videoShape.scale);
    }

    [Fact]
    public void Card_values_win_field_by_field_and_zero_or_empty_falls_back()
    {
        var package = Package(Shape("circle", 3, 2f, 0.1f, 0.2f, 8f, 12f));
        // Option, offsetX and width are 0 here and come from the package as 3, 0.1 and 8. The
        // negative offsetY counts as set. The scale of 0.005 is kept, since the hundredth limit
        // applies to the package's scale and not here.
        var card = new CardDto { videoShape = Shape("rectangle", 0, 0.005f, 0f, -0.5f, 0f, 6f) };

        var effective = package.ResolveCardVideoShape(card);

        Assert.Equivalent(Shape("rectangle", 3, 0.005f, 0.1f, -0.5f, 8f, 6f), effective, strict: true);
    }

    [Fact]
    public void The_copy_constructor_copies_all_seven_fields()
    {
        var shape = Shape("rectangle", 4, 1.5f, 0.25f, -0.75f, 10f, 14f);
        var copy = new VideoShape(shape);
        Assert.Equivalent(shape, copy, strict: true);
        // Changing the copy shows that it shares no state with its source.
        copy.width = 1f;
        Assert.Equal(10f, shape.width);
    }

    /// <summary>
    /// A card's own address is used unchanged, also as the low-quality one, with no "_low" added.
    /// Without low-quality videos in the package, that second address is empty.
    /// </summary>
    [Theory]
    [InlineData("", false, "http://cdn/p1/p1_01.mp4", "")]
    [InlineData("", true, "http://cdn/p1/p1_01.mp4", "http://cdn/p1/p1_01_low.mp4")]
    [InlineData("http://other/p1_01.mp4", true, "http://other/p1_01.mp4", "http://other/p1_01.mp4")]
    [InlineData("http://other/p1_01.mp4", false, "http://other/p1_01.mp4", "")]
    public void Card_video_urls(string video, bool low, string normal, string lowQuality)
    {
        var package = Package(new VideoShape(), low);
        var card = new CardDto { name = "p1_01", video = video };
        Assert.Equal(normal, package.CardVideoUrl(card));
        Assert.Equal(lowQuality, package.CardLowQualityVideoUrl(card));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "http://cdn/p1/p1_c1_low.mp4")]
    public void Combo_video_urls(bool low, string lowQuality)
    {
        var package = Package(new VideoShape(), low);
        var combo = new ComboDto { file = "p1_c1" };
        Assert.Equal("http://cdn/p1/p1_c1.mp4", package.ComboVideoUrl(combo));
        Assert.Equal(lowQuality, package.ComboLowQualityVideoUrl(combo));
    }

    /// <summary>
    /// m_01 is in both albums and the first one wins, m_02 is found only in the second, and an
    /// unknown name gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("m_01", "http://first/m_01.mp4")]
    [InlineData("m_02", "http://second/m_02.mp4")]
    [InlineData("nope", "")]
    public void Mirel_video_url_comes_from_the_earliest_album(string imageName, string url)
    {
        var albums = new AppDataFromServer
        {
            albums =
            [
                new PhotoCardAlbum { photoCards = [new PhotoCard { imageName = "m_01", videoUrl = "http://first/m_01.mp4" }] },
                new PhotoCardAlbum
                {
                    photoCards =
                    [
                        new PhotoCard { imageName = "m_02", videoUrl = "http://second/m_02.mp4" },
                        new PhotoCard { imageName = "m_01", videoUrl = "http://second/m_01.mp4" },
                    ],
                },
            ],
        };
        Assert.Equal(url, Mirel.DataTools.GetVideoUrl(albums, imageName));
    }
}
