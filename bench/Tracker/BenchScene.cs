/*
 * Builds numbered sample cards and renders a virtual table with them, so that a tracker can be fed
 * frames whose true card poses are known. Create draws and prepares the cards, callers then lay
 * some and move Rig, and Render draws the current state. Rig, Cards and Picture are shared mutable
 * state: Render overwrites the one Picture, and Truth answers for the rig as it stands, so ask
 * before moving it.
 */
using System.Numerics;
using OpenCvSharp;
using Platform.Graphics;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace TrackerBench;

/// <summary>Targets made from sample pictures, a virtual table to lay them on, and frames rendered from it.</summary>
internal sealed class BenchScene : IDisposable
{
    public const float CardWidth = 0.08f;
    public const float CardHeight = 0.12f;

    private readonly Mat _frame = new();

    public BenchScene(IReadOnlyList<TargetData> targets, IReadOnlyList<Mat> pictures)
    {
        Targets = targets;
        Pictures = pictures;
        Camera = CameraIntrinsics.FromFieldOfView(640, 480, 60);
        Renderer = new TableRenderer(Camera, seed: 3);
        Picture = new Texture(Camera.Width, Camera.Height);
    }

    public IReadOnlyList<TargetData> Targets { get; }

    public IReadOnlyList<Mat> Pictures { get; }

    public CameraIntrinsics Camera { get; }

    public TableRenderer Renderer { get; }

    public TableCameraRig Rig { get; } = new();

    public List<TableCard> Cards { get; } = [];

    public Texture Picture { get; }

    public static BenchScene Create(int count)
    {
        var targets = new TargetData[count];
        var pictures = new Mat[count];
        // Each pass writes only its own index of both arrays, so no lock is needed and target i
        // keeps matching picture i. A failure inside the loop reaches the caller wrapped in an
        // AggregateException.
        Parallel.For(0, count, i =>
        {
            using var bgr = SampleCardPictures.Draw(i);
            var prepared = TargetPreparation.Prepare(bgr) ?? throw new InvalidOperationException("sample picture too small");
            targets[i] = new TargetData("card_" + i, CardWidth, CardHeight, prepared.Features, prepared.ReferencePicture);
            pictures[i] = new Mat();
            Cv2.CvtColor(bgr, pictures[i], ColorConversionCodes.BGR2RGBA);
        });
        return new BenchScene(targets, pictures);
    }

    public TableCard Lay(int target, Vector2 position, float yaw = 0)
    {
        var card = new TableCard(Targets[target].Name, Pictures[target], CardWidth, CardHeight) { Position = position, Yaw = yaw };
        Cards.Add(card);
        return card;
    }

    /// <summary>Renders the table into <see cref="Picture"/>.</summary>
    public Texture Render()
    {
        Renderer.Render(Rig, Cards, _frame);
        MatPictures.CopyTo(_frame, Picture);
        return Picture;
    }

    public TargetPose Truth(TableCard card) => TableRenderer.CardPose(Rig, card);

    /// <summary>
    /// The scene owns the pictures handed to its constructor and frees them here, so nothing may
    /// use them afterwards.
    /// </summary>
    public void Dispose()
    {
        _frame.Dispose();
        Renderer.Dispose();
        foreach (var picture in Pictures)
            picture.Dispose();
    }
}
