/*
 * Checks that a camera drawing on a background thread carries on after an exception in one frame.
 * A card with a null picture makes the drawing at time 0 fail; that frame must still be handed
 * back and the error logged. The table is then cleared, a real card is laid, and the frame for
 * time 1 is compared with a direct render of the same table.
 */
using System.Diagnostics;
using System.Numerics;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media.Camera;
using Platform.Media.Tests.Tracking;

namespace Platform.Media.Tests.Camera;

public sealed class VirtualTableCameraFaultTests
{
    [Fact]
    public void Background_drawing_goes_on_with_the_next_frame_after_an_unexpected_error()
    {
        using var log = Log.Capture();
        using var camera = VirtualTableCamera.ForTargets(SampleTargets.All.Take(1), renderInBackground: true);
        // Without noise, two separate renders of the same table can be compared channel by
        // channel.
        camera.Renderer.Noise = 0;
        // A card without a picture stands for an error nobody planned for (it fails inside the drawing).
        camera.Table.Cards.Add(new TableCard("broken", null!, 0.08f, 0.12f));

        Assert.True(UpdateUntilNewFrame(camera, 0), "the failed frame was not handed back");
        Assert.True(log.ContainsPart("Virtual table camera thread: unexpected error"));

        camera.Table.Cards.Clear();
        var card = camera.Table.Lay(0, new Vector2(0.01f, 0.02f), 15);
        Assert.True(UpdateUntilNewFrame(camera, 1), "no frame after the failed one: the drawing thread stopped");
        Assert.Equal(1, camera.FrameNumber);

        using var expected = new Mat();
        camera.Renderer.Render(camera.Table.Rig, [card], expected);
        var pixels = new byte[camera.Picture.Pixels.Length];
        // Copies as many bytes as the camera's picture holds, so the direct render must have the
        // same size and channel layout.
        System.Runtime.InteropServices.Marshal.Copy(expected.Data, pixels, 0, pixels.Length);
        // A channel may differ by up to 2; a difference of 3 already counts as off.
        var off = pixels.Where((p, i) => Math.Abs(p - camera.Picture.Pixels[i]) > 2).Count();
        Assert.True(off == 0, $"{off} channels differ from the table as laid");
    }

    /// <summary>Updates the camera at <paramref name="time"/> until a frame drawn on its thread arrives (10 real seconds at most).</summary>
    private static bool UpdateUntilNewFrame(VirtualTableCamera camera, double time)
    {
        var waited = Stopwatch.StartNew();
        while (!camera.Update(time))
        {
            if (waited.Elapsed.TotalSeconds > 10)
                return false;
            Thread.Yield();
        }
        return true;
    }
}
