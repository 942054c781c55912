/*
 * Drives the card handler through a rig that combines a camera, a virtual table and a host clock.
 * Each test builds its own rig, lays or removes cards, and waits with rig.Until, because finding a
 * card and starting its video take several steps. The tests then check where the surface is drawn,
 * which file plays, and what stays behind after a loss or after combo calls made too early.
 */
using System.Numerics;
using Platform.Tracking;
using Velora;

namespace App.Tests.Ar;

/// <summary>A card found, lost and found again, with the real tracker on the virtual table and real videos.</summary>
public sealed class ImageTargetHandlerTests
{
    private static readonly string _card = ArContent.Card(1);

    [Fact]
    public void A_found_card_plays_its_own_video_on_a_surface_that_lies_on_the_card()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var card = rig.Lay(_card, 0.01f, 0.02f);
        rig.Until(() => rig.Plays(_card, _card), "the card's own video did not play");
        rig.Host.Step(5);

        // Each corner of the picture lands on the same corner of the card, so the video is upright and unmirrored.
        var truth = rig.Camera.Renderer.CardCorners(rig.Camera.Table.Rig, card);
        // Corners are compared index by index, so both arrays must run in the same order. A
        // mirrored or turned picture would put a corner on the wrong index and miss the 3-pixel
        // limit.
        var corners = PictureCorners(rig.Handler(_card).SurfaceRenderer!, rig.Camera.Intrinsics);
        for (var i = 0; i < 4; i++)
            Assert.True(Vector2.Distance(truth[i], corners[i]) <= 3f, $"corner {i}: drawn at {corners[i]}, card at {truth[i]}");

        // The centre pixel is read from the video texture itself. Its channels run from 0 to 1, so
        // they are scaled to 255 and may each differ by less than 12.
        var pixel = rig.Handler(_card).VideoPlayer!.Texture!.GetPixel(ArContent.VideoWidth / 2, ArContent.VideoHeight / 2);
        var (r, g, b) = ArContent.ColourOf(_card);
        Assert.True(Math.Abs(pixel.R * 255 - r) < 12 && Math.Abs(pixel.G * 255 - g) < 12 && Math.Abs(pixel.B * 255 - b) < 12,
            $"the surface shows {pixel}, not the card's video");
    }

    [Fact]
    public void Lost_stops_and_hides_the_video_and_found_again_restarts_it_on_the_same_surface()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var card = rig.Lay(_card, 0, 0);
        rig.Until(() => rig.Plays(_card, _card), "not playing");
        // Kept so that the second find can be shown to reuse this very object rather than build a
        // new one.
        var surface = rig.Handler(_card).VideoSurface;
        // Half a second of play takes the time past 0.2, so a time below 0.2 after the second find
        // proves a restart and not a resume.
        rig.Host.Run(0.5);
        Assert.True(rig.Handler(_card).VideoPlayer!.Time > 0.2);

        rig.Remove(card);
        rig.Until(() => !rig.Target(_card).IsFound, "not lost");
        Assert.True(rig.ShowsNothing(_card));
        Assert.False(rig.Handler(_card).VideoSurface!.ActiveSelf);
        Assert.Null(rig.Handler(_card)._currentTargetName);
        Assert.DoesNotContain(_card, rig.Objects.FoundNames);

        rig.Lay(_card, 0, 0);
        rig.Until(() => rig.Plays(_card, _card), "not playing again");
        Assert.Same(surface, rig.Handler(_card).VideoSurface);
        Assert.True(rig.Handler(_card).VideoPlayer!.Time < 0.2, "the video did not restart from its beginning");
        // Two finds but one creation line in the log: the surface is built at the first find only.
        Assert.Equal(2, rig.Count($"> OnTargetFound name({_card})"));
        Assert.Equal(1, rig.Count("ImageTargetHandler.CreateVideoMeshPrefab"));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "_low")]
    public void The_low_quality_setting_picks_the_file(bool low, string suffix)
    {
        using var rig = new ArRig([ArContent.Pack], data => data.SetLowQualityVideoActive(low));
        rig.Lay(_card, 0, 0);
        rig.Until(() => rig.Plays(_card, _card + suffix), "the expected file did not play");
    }

    [Fact]
    public void Low_quality_with_only_the_normal_file_on_the_device_plays_nothing()
    {
        using var rig = new ArRig([ArContent.Pack], data =>
        {
            data.SetLowQualityVideoActive(true);
            File.Delete(Path.Combine(DataDirOf(data), ArContent.Pack, _card + "_low.mp4"));
        });
        rig.Lay(_card, 0, 0);
        rig.Until(() => rig.Target(_card).IsFound, "not found");
        // Being found comes before playing, so the extra second gives a wrongly chosen normal file
        // time to appear.
        rig.Host.Run(1);
        Assert.True(rig.ShowsNothing(_card));
    }

    [Fact]
    public void Combo_calls_on_a_card_never_found_do_nothing_and_the_card_then_plays_its_own_video()
    {
        using var rig = new ArRig([ArContent.Pack]);
        var handler = rig.Handler(_card);
        // Twice the card's width, as for a video that spans two cards side by side.
        var shape = new VideoShape { scale = 1f, width = 2 * ArContent.CardWidth, height = ArContent.CardHeight };
        handler.PlayComboVideo("", ArContent.Pair, shape);
        // Named as the anchor of a combo that then breaks, all before its card was found (so without a surface).
        handler._currentTargetName = _card;
        handler.OnComboFound(_card, [_card, ArContent.Card(2)], "", ArContent.Pair, shape);
        handler.OnComboLost();
        handler.OnTargetLost();
        rig.Host.Step(5);
        // None of the calls above may create a surface or player, since this card has not been
        // found yet.
        Assert.Null(handler.VideoSurface);
        Assert.Null(handler.VideoPlayer);

        rig.Lay(_card, 0, 0);
        rig.Until(() => rig.Plays(_card, _card), "the card's own video did not play");
    }

    private static string DataDirOf(RuntimeData data) => data.Engine.DataFolder.Root;

    /// <summary>Where the surface's picture corners (top-left, top-right, bottom-right, bottom-left) appear in the camera picture.</summary>
    private static Vector2[] PictureCorners(Platform.Graphics.SurfaceRenderer surface, CameraIntrinsics camera)
    {
        var world = surface.WorldPositions();
        var uv = surface.Mesh!.TextureCoordinates;
        Vector2[] wanted = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // For each wanted corner this takes the vertex whose texture coordinate is nearest, so the
        // mesh's vertex order does not matter. It needs positions and coordinates to share one
        // index.
        return [.. wanted.Select(w => PictureCover.ProjectToPicture(camera, world[Enumerable.Range(0, uv.Count).MinBy(i => Vector2.Distance(uv[i], w))]))];
    }
}
