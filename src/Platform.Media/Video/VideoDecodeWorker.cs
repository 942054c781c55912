using System.Runtime.InteropServices;
using OpenCvSharp;
using Platform.Logging;

namespace Platform.Media.Video;

/// <summary>
/// The thread that decodes one video into a <see cref="FrameRing"/>, converting each frame to RGBA
/// straight into a ring buffer (pinned while the worker may write it). Frames that are already late
/// are only grabbed, not converted, so a slow machine drops frames instead of falling behind. It owns the capture and closes it when stopped.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The decoding thread closes its capture and buffers when it ends")]
internal sealed class VideoDecodeWorker
{
    private readonly VideoCapture _capture;
    private readonly FrameRing _ring;
    private readonly long _frameCount;
    private readonly Mat _decoded = new();
    private readonly Dictionary<FrameRing.Slot, PinnedView> _views = [];
    private string? _failure;
    private readonly int _width;
    private readonly int _height;
    private readonly string _name;
    private volatile bool _looping;
    private bool _warnedShort;

    public VideoDecodeWorker(VideoCapture capture, FrameRing ring, int width, int height, long frameCount, string name)
    {
        _capture = capture;
        _ring = ring;
        _frameCount = frameCount;
        _width = width;
        _height = height;
        _name = name;
    }

    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Decodes the next frame into <paramref name="slot"/>; false at the end of the file.</summary>
    public bool DecodeInto(FrameRing.Slot slot)
    {
        if (!_capture.Read(_decoded) || _decoded.Empty())
            return false;
        Cv2.CvtColor(_decoded, ViewOf(slot), _decoded.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
        return true;
    }

    /// <summary>Why decoding stopped unexpectedly; null while it runs or after a normal end.</summary>
    public string? Failure
    {
        get => Volatile.Read(ref _failure);
        private set => Volatile.Write(ref _failure, value);
    }

    /// <summary>Runs the decoding loop on a new background thread, going on after the first frame.</summary>
    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "video " + _name };
        thread.Start();
    }

    private void Run()
    {
        long index = 1, sequence = 1;
        var generation = 0;
        var ended = _frameCount <= 1 && !_looping;
        try
        {
            while (true)
            {
                var slot = _ring.WaitForWork(ended, out var seek, out var current);
                if (slot is null)
                {
                    if (seek < 0)
                        return;
                    SetPosition(seek);
                    (index, sequence, generation, ended) = (seek, 0, current, false);
                    continue;
                }
                var late = sequence < _ring.Due;
                var got = late ? _capture.Grab() : DecodeInto(slot);
                if (late || !got)
                    _ring.Return(slot);
                if (!got)
                {
                    // The container promised more frames than it holds: treat this as the end.
                    if (!_warnedShort)
                        Log.Warning("Video {0} ends at frame {1} of the {2} it lists ", _name, index, _frameCount);
                    _warnedShort = true;
                    ended = !(_looping && index > 0 && Rewind(ref index));
                    continue;
                }
                if (late)
                    _ring.CountSkipped();
                else
                    _ring.Publish(slot, generation, sequence, index);
                sequence++;
                index++;
                if (index >= _frameCount)
                    ended = !(_looping && Rewind(ref index));
            }
        }
        catch (Exception ex) when (ex is OpenCVException or ObjectDisposedException)
        {
            Log.Warning("Video decoding stopped ({0}): {1} ", _name, ex.Message);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Video decoding thread ({_name}): unexpected error");
            Failure = ex.Message;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// The Mat over the slot's current buffer. Shown frames leave with their buffer and the slot comes
    /// back with the texture's old one, so the view is made again whenever the buffer changed.
    /// </summary>
    private Mat ViewOf(FrameRing.Slot slot)
    {
        if (_views.TryGetValue(slot, out var view))
        {
            if (ReferenceEquals(view.Pixels, slot.Pixels))
                return view.Mat;
            view.Dispose();
        }
        view = new PinnedView(slot.Pixels, _width, _height);
        _views[slot] = view;
        return view.Mat;
    }

    private bool Rewind(ref long index)
    {
        SetPosition(0);
        index = 0;
        return true;
    }

    private void SetPosition(long frame) => _capture.Set(VideoCaptureProperties.PosFrames, frame);

    /// <summary>Closes the capture and buffers; the thread does it when it ends, the opener when it never started.</summary>
    public void Close()
    {
        foreach (var view in _views.Values)
            view.Dispose();
        _views.Clear();
        _decoded.Dispose();
        _capture.Dispose();
    }

    /// <summary>A buffer pinned for the decoder and the Mat that writes into it.</summary>
    private sealed class PinnedView : IDisposable
    {
        private GCHandle _pin;

        public PinnedView(byte[] pixels, int width, int height)
        {
            Pixels = pixels;
            _pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            Mat = Mat.FromPixelData(height, width, MatType.CV_8UC4, _pin.AddrOfPinnedObject());
        }

        public byte[] Pixels { get; }

        public Mat Mat { get; }

        public void Dispose()
        {
            Mat.Dispose();
            _pin.Free();
        }
    }
}
