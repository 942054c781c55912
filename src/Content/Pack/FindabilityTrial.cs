using System.Numerics;
using OpenCvSharp;
using Platform.Graphics;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace Content.Pack;

/// <summary>
/// Tries each card the way the tracker will meet it: laid on a table and filmed from a 640-pixel camera at a quarter,
/// 15 % and 10 % of the frame width, upright and tilted, sharp and blurred, well lit and dark and noisy, with every
/// card of the archive loaded. Records at which sizes the card is found and which other card it is taken for.
/// </summary>
public sealed class FindabilityTrial : IDisposable
{
    /// <summary>Frames a card may take to be found in one condition.</summary>
    private const int FramesPerTry = 4;

    private static readonly float[] _yaws = [0, 35];

    private readonly CameraIntrinsics _camera = CameraIntrinsics.FromFieldOfView(640, 480, 60);
    private readonly TableRenderer _renderer;
    private readonly ImageTracker _tracker = new(TrackerMode.Inline);
    private readonly Mat _frame = new();
    private readonly Texture _picture;

    /// <summary>One way of meeting a card: its width as a share of the frame, camera tilt from level, blur, light, weight in the score.</summary>
    public sealed record Condition(string Name, double Width, float Tilt, double Blur, double Light, double Weight);

    /// <summary>The conditions, easiest first; the weights favour the sizes a user holds a phone at.</summary>
    public static readonly IReadOnlyList<Condition> Conditions =
    [
        new("25%", 0.25, 90, 0.7, 1, 1),
        new("15%", 0.15, 90, 0.7, 1, 2),
        new("15% tilted", 0.15, 50, 0.7, 1, 1.5),
        new("15% blurred", 0.15, 90, 1.6, 1, 1.5),
        new("15% dark", 0.15, 90, 0.7, 0.45, 1.5),
        new("10%", 0.10, 90, 0.7, 1, 1.5),
        new("10% tilted, blurred", 0.10, 60, 1.3, 1, 1),
    ];

    public FindabilityTrial(IReadOnlyList<TargetData> targets)
    {
        _renderer = new TableRenderer(_camera, seed: 5);
        _picture = new Texture(_camera.Width, _camera.Height);
        _tracker.SetTargets(targets);
    }

    /// <summary>What happened to one card: per condition whether it was found (each of two turns counts half), and the cards it was taken for.</summary>
    public sealed record Outcome(IReadOnlyList<double> Found, IReadOnlyList<string> TakenFor)
    {
        public int Score => (int)Math.Round(100 * Conditions.Select((c, i) => c.Weight * Found[i]).Sum() / Conditions.Sum(c => c.Weight));

        /// <summary>The smallest width (share of the frame) at which it was found upright and sharp, or null.</summary>
        public double? SmallestWidth => Conditions.Select((c, i) => (c, i)).Where(x => x.c.Tilt == 90 && x.c.Blur < 1 && x.c.Light == 1 && Found[x.i] > 0)
            .Select(x => (double?)x.c.Width).Min();
    }

    /// <summary>Tries <paramref name="target"/> (one of the loaded targets) with its picture <paramref name="rgba"/> in every condition.</summary>
    public Outcome Try(TargetData target, Mat rgba)
    {
        var found = new List<double>();
        var takenFor = new SortedSet<string>(StringComparer.Ordinal);
        var card = new TableCard(target.Name, rgba, target.Width, target.Height);
        foreach (var condition in Conditions)
        {
            var share = 0.0;
            foreach (var yaw in _yaws)
            {
                card.Yaw = yaw;
                if (TryOnce(card, condition, takenFor))
                    share += 1.0 / _yaws.Length;
            }
            found.Add(share);
        }
        return new Outcome(found, [.. takenFor]);
    }

    private bool TryOnce(TableCard card, Condition condition, SortedSet<string> takenFor)
    {
        // The camera stands back until the card spans the wanted share of the frame, looking at it from the tilt.
        var distance = (float)(_camera.Fx * card.Width / (condition.Width * _camera.Width));
        var tilt = condition.Tilt * MathF.PI / 180;
        var rig = new TableCameraRig { Tilt = condition.Tilt, Position = new Vector3(0, distance * MathF.Sin(tilt), -distance * MathF.Cos(tilt)) };
        card.Position = Vector2.Zero;
        _renderer.Blur = condition.Blur;
        _renderer.Noise = condition.Light < 1 ? 7 : 3;
        _tracker.Reset();
        for (var frame = 0; frame < FramesPerTry; frame++)
        {
            // A little hand shake from frame to frame, so each try is not the same picture again.
            rig.Roll = frame * 0.4f;
            _renderer.Render(rig, [card], _frame);
            if (condition.Light < 1)
                _frame.ConvertTo(_frame, MatType.CV_8UC4, condition.Light);
            MatPictures.CopyTo(_frame, _picture);
            _tracker.Submit(_picture, _camera, frame, frame / 30.0);
            foreach (var observation in _tracker.Latest.Targets)
            {
                if (observation.Target.Name == card.Name)
                    return true;
                takenFor.Add(observation.Target.Name);
            }
        }
        return false;
    }

    public void Dispose()
    {
        _tracker.Dispose();
        _renderer.Dispose();
        _frame.Dispose();
    }
}
