/*
 * Checks the virtual table's camera in two ways: when a picture drawn in the background arrives
 * and what it shows, and what a change of tray does to the cards lying out. The first test asks
 * for a frame, moves the card, then polls until the frame comes and compares it with one drawn
 * directly. The second swaps the tray and follows one card and its picture through the change.
 */
using System.Numerics;
using OpenCvSharp;
using Platform.Media.Camera;

namespace Platform.Media.Tests.Tracking;

public sealed class VirtualTableCameraTests
{
    [Fact]
    public void A_frame_drawn_in_the_background_arrives_on_a_later_update_and_shows_the_table_as_it_was_asked_for()
    {
        using var camera = VirtualTableCamera.ForTargets(SampleTargets.All.Take(2), renderInBackground: true);
        camera.Renderer.Noise = 0;
        var card = camera.Table.Lay(0, new Vector2(0.01f, 0.02f), 15);
        Assert.False(camera.Update(0));
        Assert.Equal(-1, camera.FrameNumber);
        // Moved after the frame was asked for: if the background thread read the live card, the
        // picture would show it here and the comparison would fail.
        card.Position = new Vector2(0.05f, 0);

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!camera.Update(0) && waited.Elapsed.TotalSeconds < 10)
            Thread.Yield();
        Assert.Equal(0, camera.FrameNumber);
        Assert.Equal(0, camera.FrameTime);

        // The renderer's thread is idle once its frame was taken, so the same view can be drawn here to compare.
        using var expected = new Mat();
        // A fresh card carries the position and yaw held at the first update, because the live one
        // has moved since.
        camera.Renderer.Render(camera.Table.Rig, [new TableCard(card.Name, card.Picture, card.Width, card.Height) { Position = new Vector2(0.01f, 0.02f), Yaw = 15 }], expected);
        var pixels = new byte[camera.Picture.Pixels.Length];
        System.Runtime.InteropServices.Marshal.Copy(expected.Data, pixels, 0, pixels.Length);
        AssertSamePicture(pixels, camera.Picture.Pixels);
    }

    /// <summary>The same picture, up to the rounding OpenCV may do differently on another thread.</summary>
    private static void AssertSamePicture(byte[] expected, byte[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        var off = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            if (Math.Abs(expected[i] - actual[i]) > 2)
                off++;
        }
        Assert.True(off == 0, $"{off} of {expected.Length} channels differ by more than 2");
    }

    [Fact]
    public void A_new_tray_keeps_the_cards_whose_pictures_stay_and_takes_the_others_off_the_table()
    {
        using var camera = VirtualTableCamera.ForTargets(SampleTargets.All.Take(3));
        camera.Table.LayRow(3);
        var kept = camera.Table.Cards.Single(c => c.Name == SampleTargets.All[1].Name);
        var picture = camera.Table.Tray[1].Picture;

        camera.SetTray([SampleTargets.All[1], SampleTargets.All[4]]);

        // The kept picture moves from tray place 1 to 0, so it is matched by target, not by index.
        Assert.Equal([SampleTargets.All[1].Name, SampleTargets.All[4].Name], camera.Table.Tray.Select(p => p.Name));
        Assert.Same(picture, camera.Table.Tray[0].Picture);
        Assert.Equal([kept], camera.Table.Cards);
        Assert.True(camera.Update(0));
    }
}
