using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Platform.Graphics;
using Platform.Input;
using Platform.Logging;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>
/// The simulated phone camera over the virtual table: renders a new frame at its frame rate (only when time
/// moved on), and draws the tray of pictures into <see cref="Overlay"/> for the host to show on top. Rendered
/// in the background, a frame is drawn on a thread of its own from a copy of the table taken in
/// <see cref="Update"/>, and swapped in by a later <see cref="Update"/>; otherwise <see cref="Update"/> renders
/// it at once.
/// </summary>
public sealed class VirtualTableCamera : IInteractiveCameraSource
{
    private readonly TableRenderer _renderer;
    private readonly Mat _frame = new();
    private readonly Mat _overlay = new();
    private readonly double _interval;
    private readonly BackgroundRender? _background;
    private readonly List<VirtualTable.TrayPicture> _retired = [];
    private int _overlayVersion = -1;
    private double _lastTime = double.NegativeInfinity;

    public VirtualTableCamera(IReadOnlyList<VirtualTable.TrayPicture> tray, int width = 640, int height = 480, double framesPerSecond = 60,
        int seed = 1, bool renderInBackground = false)
    {
        Intrinsics = CameraIntrinsics.FromFieldOfView(width, height, 60);
        _renderer = new TableRenderer(Intrinsics, seed);
        _interval = 1 / framesPerSecond;
        Table = new VirtualTable(_renderer, tray);
        Picture = new Texture(width, height) { Name = "virtual table" };
        Overlay = new Texture(width, height) { Name = "virtual table tray" };
        if (renderInBackground)
            _background = new BackgroundRender(_renderer, width * height * 4);
    }

    /// <summary>Tray pictures of targets, each at its physical size (reference pictures decoded to RGBA).</summary>
    public static VirtualTableCamera ForTargets(IEnumerable<TargetData> targets, int width = 640, int height = 480, bool renderInBackground = false) =>
        new(TrayPictures(targets, []), width, height, renderInBackground: renderInBackground);

    public VirtualTable Table { get; }

    public TableRenderer Renderer => _renderer;

    public string Description => "virtual table";

    public CameraIntrinsics Intrinsics { get; }

    public Texture Picture { get; }

    public Texture Overlay { get; }

    Texture? ICameraSource.Overlay => Overlay;

    public long FrameNumber { get; private set; } = -1;

    public double FrameTime { get; private set; } = double.NaN;

    public IReadOnlyList<string> Help => VirtualTable.Help;

    /// <summary>
    /// Puts the pictures of <paramref name="targets"/> in the tray (pictures of names already there are kept);
    /// cards of targets that left go off the table.
    /// </summary>
    public void SetTray(IEnumerable<TargetData> targets)
    {
        var old = Table.Tray;
        var tray = TrayPictures(targets, old);
        Table.SetTray(tray);
        _retired.AddRange(old.Where(p => !tray.Contains(p)));
        if (_background is null || !_background.Busy)
            DisposeRetired();
    }

    public bool Update(double time)
    {
        if (_background is not null)
            return UpdateInBackground(time);
        if (time - _lastTime < _interval - 1e-9)
            return false;
        _lastTime = time;
        _renderer.Render(Table.Rig, Table.Cards, _frame);
        MatPictures.CopyTo(_frame, Picture);
        NewFrame(time);
        return true;
    }

    private bool UpdateInBackground(double time)
    {
        var changed = false;
        if (_background!.TakeFinished(Picture) is { } taken)
        {
            NewFrame(taken);
            changed = true;
        }
        if (!_background.Busy)
        {
            DisposeRetired();
            if (time - _lastTime >= _interval - 1e-9)
            {
                _lastTime = time;
                _background.Request(Table.Rig, Table.Cards, time);
            }
        }
        return changed;
    }

    private void NewFrame(double time)
    {
        FrameNumber++;
        FrameTime = time;
        if (_overlayVersion != Table.Version)
        {
            _overlayVersion = Table.Version;
            TrayPainter.Paint(Table, _overlay);
            MatPictures.CopyTo(_overlay, Overlay);
        }
    }

    public void PointerDown(Vector2 position, PointerButton button) => Table.PointerDown(position, button);

    public void PointerMove(Vector2 position) => Table.PointerMove(position);

    public void PointerUp(Vector2 position) => Table.PointerUp(position);

    public void Wheel(Vector2 position, float notches) => Table.Wheel(position, notches);

    public void HoldKey(Key key, double seconds) => Table.HoldKey(key, seconds);

    public void PressKey(Key key) => Table.PressKey(key);

    public void Dispose()
    {
        _background?.Dispose();
        _renderer.Dispose();
        _frame.Dispose();
        _overlay.Dispose();
        foreach (var picture in Table.Tray)
            picture.Picture.Dispose();
        DisposeRetired();
    }

    private void DisposeRetired()
    {
        foreach (var picture in _retired)
            picture.Picture.Dispose();
        _retired.Clear();
    }

    private static List<VirtualTable.TrayPicture> TrayPictures(IEnumerable<TargetData> targets, IReadOnlyList<VirtualTable.TrayPicture> keep)
    {
        var tray = new List<VirtualTable.TrayPicture>();
        foreach (var target in targets.DistinctBy(t => t.Name))
        {
            if (keep.FirstOrDefault(p => p.Name == target.Name && p.Width == target.Width && p.Height == target.Height) is { } kept)
            {
                tray.Add(kept);
                continue;
            }
            using var decoded = Cv2.ImDecode(target.ReferencePicture, ImreadModes.Color);
            if (decoded.Empty())
                continue;
            var rgba = new Mat();
            Cv2.CvtColor(decoded, rgba, ColorConversionCodes.BGR2RGBA);
            tray.Add(new VirtualTable.TrayPicture(target.Name, rgba, target.Width, target.Height));
        }
        return tray;
    }

    /// <summary>
    /// One render thread: takes a copy of the rig and the cards, renders into a spare buffer and hands it back.
    /// Only the thread touches the renderer's pictures after start; card pictures are shared and never changed.
    /// </summary>
    private sealed class BackgroundRender : IDisposable
    {
        private readonly TableRenderer _renderer;
        private readonly Thread _thread;
        private readonly Mat _frame = new();
        private readonly object _gate = new();
        private byte[] _spare;
        private byte[]? _finished;
        private double _finishedTime;
        private (TableCameraRig Rig, List<TableCard> Cards, double Time)? _job;
        private bool _stopping;

        public BackgroundRender(TableRenderer renderer, int bytes)
        {
            _renderer = renderer;
            _spare = new byte[bytes];
            _thread = new Thread(Run) { IsBackground = true, Name = "virtual table camera" };
            _thread.Start();
        }

        /// <summary>A frame is asked for or being drawn, or drawn and not yet taken.</summary>
        public bool Busy
        {
            get
            {
                lock (_gate)
                    return _job is not null || _finished is not null || _spare.Length == 0;
            }
        }

        public void Request(TableCameraRig rig, IEnumerable<TableCard> cards, double time)
        {
            var rigCopy = new TableCameraRig { Position = rig.Position, Tilt = rig.Tilt, Turn = rig.Turn, Roll = rig.Roll };
            var cardCopies = cards.Select(c => new TableCard(c.Name, c.Picture, c.Width, c.Height) { Position = c.Position, Yaw = c.Yaw }).ToList();
            lock (_gate)
            {
                _job = (rigCopy, cardCopies, time);
                Monitor.PulseAll(_gate);
            }
        }

        /// <summary>Swaps a finished frame into <paramref name="picture"/> and returns its time, or null when none is ready.</summary>
        public double? TakeFinished(Texture picture)
        {
            lock (_gate)
            {
                if (_finished is null)
                    return null;
                _spare = picture.ExchangePixels(_finished);
                _finished = null;
                return _finishedTime;
            }
        }

        private void Run()
        {
            while (true)
            {
                (TableCameraRig Rig, List<TableCard> Cards, double Time) job;
                byte[] target;
                lock (_gate)
                {
                    while (_job is null && !_stopping)
                        Monitor.Wait(_gate);
                    if (_stopping)
                        return;
                    job = _job!.Value;
                    target = _spare;
                    _spare = [];
                }
                try
                {
                    _renderer.Render(job.Rig, job.Cards, _frame);
                    Marshal.Copy(_frame.Data, target, 0, target.Length);
                }
                catch (Exception ex) when (ex is OpenCVException or ArgumentException)
                {
                    Log.Warning("Virtual table camera: a frame could not be drawn: {0}", ex.Message);
                }
                catch (Exception ex)
                {
                    // The drawing thread must outlive one bad frame.
                    Log.Exception(ex, "Virtual table camera thread: unexpected error");
                }
                lock (_gate)
                {
                    _finished = target;
                    _finishedTime = job.Time;
                    _job = null;
                }
            }
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _thread.Join();
            _frame.Dispose();
        }
    }
}
