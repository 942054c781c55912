/*
 * Checks that a camera whose source breaks down reports it and stays usable instead of taking the
 * process down. A fake reader supplies three good frames and then fails in the way each case
 * names, while the test polls the camera until a picture arrives and then until it has stopped.
 */
using System.Diagnostics;
using OpenCvSharp;
using Platform.Logging;
using Platform.Media.Camera;

namespace Platform.Media.Tests.Camera;

public sealed class CaptureCameraTests
{
    public enum Fault
    {
        /// <summary>The device read fails with an error nobody planned for.</summary>
        ReadThrows,

        /// <summary>A webcam that stops giving pictures (unplugged).</summary>
        WebcamGivesNothing,

        /// <summary>A video file that gives nothing any more, not even from its start.</summary>
        FileGivesNothing,
    }

    [Theory]
    [InlineData(Fault.ReadThrows)]
    [InlineData(Fault.WebcamGivesNothing)]
    [InlineData(Fault.FileGivesNothing)]
    public async Task A_camera_whose_reader_fails_reports_that_it_stopped_and_the_process_carries_on(Fault fault)
    {
        using var log = Log.Capture();
        var reader = new FailingReader(fault, goodFrames: 3);
        var camera = new CaptureCamera(reader, "test camera", isFile: fault == Fault.FileGivesNothing);

        await Until(() => camera.Update(0));
        Assert.Equal(64, camera.Picture.Width);
        await Until(() => camera.Stopped);

        Assert.True(log.Contains("Camera: test camera stopped delivering frames"));
        Assert.Equal(fault == Fault.ReadThrows, log.ContainsPart("Camera reader (test camera): unexpected error"));
        // The result is left unchecked, so a last good frame may still be handed over here; the
        // call after it must bring nothing new.
        camera.Update(1);
        Assert.False(camera.Update(2));
        camera.Dispose();
        Assert.True(reader.Disposed);
    }

    /// <summary>
    /// Polls every 2 ms and calls the condition each time, side effects included, so waiting on
    /// Update keeps updating the camera.
    /// </summary>
    private static async Task Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new Xunit.Sdk.XunitException("not reached within 20 s");
            await Task.Delay(2);
        }
    }

    /// <summary>A 64 × 48 source that gives a few grey frames, then fails the way the test asks.</summary>
    private sealed class FailingReader(Fault fault, int goodFrames) : IFrameReader
    {
        private int _read;

        public bool Disposed { get; private set; }

        public int Width => 64;

        public int Height => 48;

        public double Fps => 30;

        public bool Read(Mat bgr)
        {
            // With three good frames, calls one to three fill the picture with grey 40, 80 and
            // 120, and the fourth call fails.
            if (_read++ < goodFrames)
            {
                bgr.Create(Height, Width, MatType.CV_8UC3);
                bgr.SetTo(Scalar.All(_read * 40));
                return true;
            }
            if (fault == Fault.ReadThrows)
                throw new IOException("the device went away mid-read");
            return false;
        }

        /// <summary>
        /// The counter is deliberately kept, so a file stays empty even when read again from its
        /// start.
        /// </summary>
        public void Rewind()
        {
        }

        public void Dispose() => Disposed = true;
    }
}
