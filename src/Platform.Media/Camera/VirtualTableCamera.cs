using System.Numerics;
using OpenCvSharp;
using Platform.Graphics;
using Platform.Input;
using Platform.Tracking;

namespace Platform.Media.Camera;

/// <summary>
/// The simulated phone camera over the virtual table: renders a new frame at its frame rate (only when time
/// moved on), and draws the tray of pictures into <see cref="Overlay"/> for the host to show on top.
/// </summary>
public sealed class VirtualTableCamera : IInteractiveCameraSource
{
    private readonly TableRenderer _renderer;
    private readonly Mat _frame = new();
    private readonly Mat _overlay = new();
    private readonly double _interval;
    private int _overlayVersion = -1;
    private double _lastTime = double.NegativeInfinity;

    public VirtualTableCamera(IReadOnlyList<VirtualTable.TrayPicture> tray, int width = 640, int height = 480, double framesPerSecond = 60, int seed = 1)
    {
        Intrinsics = CameraIntrinsics.FromFieldOfView(width, height, 60);
        _renderer = new TableRenderer(Intrinsics, seed);
        _interval = 1 / framesPerSecond;
        Table = new VirtualTable(_renderer, tray);
        Picture = new Texture(width, height) { Name = "virtual table" };
        Overlay = new Texture(width, height) { Name = "virtual table tray" };
    }

    /// <summary>Tray pictures of targets, each at its physical size (reference pictures decoded to RGBA).</summary>
    public static VirtualTableCamera ForTargets(IEnumerable<TargetData> targets, int width = 640, int height = 480)
    {
        var tray = new List<VirtualTable.TrayPicture>();
        foreach (var target in targets.DistinctBy(t => t.Name))
        {
            using var decoded = Cv2.ImDecode(target.ReferencePicture, ImreadModes.Color);
            if (decoded.Empty())
                continue;
            var rgba = new Mat();
            Cv2.CvtColor(decoded, rgba, ColorConversionCodes.BGR2RGBA);
            tray.Add(new VirtualTable.TrayPicture(target.Name, rgba, target.Width, target.Height));
        }
        return new VirtualTableCamera(tray, width, height);
    }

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

    public bool Update(double time)
    {
        if (time - _lastTime < _interval - 1e-9)
            return false;
        _lastTime = time;
        _renderer.Render(Table.Rig, Table.Cards, _frame);
        MatPictures.CopyTo(_frame, Picture);
        FrameNumber++;
        FrameTime = time;
        if (_overlayVersion != Table.Version)
        {
            _overlayVersion = Table.Version;
            TrayPainter.Paint(Table, _overlay);
            MatPictures.CopyTo(_overlay, Overlay);
        }
        return true;
    }

    public void PointerDown(Vector2 position, PointerButton button) => Table.PointerDown(position, button);

    public void PointerMove(Vector2 position) => Table.PointerMove(position);

    public void PointerUp(Vector2 position) => Table.PointerUp(position);

    public void Wheel(Vector2 position, float notches) => Table.Wheel(position, notches);

    public void HoldKey(Key key, double seconds) => Table.HoldKey(key, seconds);

    public void PressKey(Key key) => Table.PressKey(key);

    public void Dispose()
    {
        _renderer.Dispose();
        _frame.Dispose();
        _overlay.Dispose();
        foreach (var picture in Table.Tray)
            picture.Picture.Dispose();
    }
}
