using System.Numerics;
using Platform.Hosting;
using Platform.Media.Camera;
using Platform.Media.Tracking;
using Platform.Scenes;
using Platform.Tracking;

namespace Platform.Media.Tests.Tracking;

/// <summary>
/// An engine on the manual clock with the AR camera's tracker (real tracker, inline mode, so every frame is
/// processed before the next step) looking at the virtual table, and one image target per sample target.
/// </summary>
internal sealed class TrackerScene : IDisposable
{
    public TrackerScene(int targets = 8)
    {
        Host = new HeadlessHost();
        Camera = SampleTargets.Camera();
        Tracker = new SceneObject("ARCamera").AddComponent<CameraTracker>();
        Tracker.Source = Camera;
        Tracker.Tracker = new ImageTracker(TrackerMode.Inline);
        var root = new SceneObject("targets");
        foreach (var data in SampleTargets.All.Take(targets))
        {
            var target = new SceneObject(data.Name, root).AddComponent<ImageTarget>();
            target.Data = data;
            target.Found += t => Events.Add("found " + t.TargetName);
            target.Lost += t => Events.Add("lost " + t.TargetName);
            Targets.Add(target);
        }
    }

    public HeadlessHost Host { get; }

    public VirtualTableCamera Camera { get; }

    public VirtualTable Table => Camera.Table;

    public CameraTracker Tracker { get; }

    public List<ImageTarget> Targets { get; } = [];

    public List<string> Events { get; } = [];

    public TableCard Lay(int target, float x, float y, float yaw = 0) => Table.Lay(target, new Vector2(x, y), yaw);

    public TargetPose Truth(TableCard card) => TableRenderer.CardPose(Table.Rig, card);

    public Vector2[] TruthCorners(TableCard card) => Camera.Renderer.CardCorners(Table.Rig, card);

    public void Dispose()
    {
        Tracker.Tracker?.Dispose();
        Camera.Dispose();
        Host.Dispose();
    }
}
