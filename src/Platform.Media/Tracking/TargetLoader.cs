using OpenCvSharp;
using Platform.Logging;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// Turns archive target data into tracker targets, once per <see cref="TargetData"/>, and builds target sets.
/// A target whose features or picture cannot be read is reported once and left out.
/// </summary>
internal sealed class TargetLoader : IDisposable
{
    private readonly Dictionary<TargetData, LoadedTarget?> _loaded = [];

    public TargetSet Build(IReadOnlyList<TargetData> targets)
    {
        var loaded = new List<LoadedTarget>();
        var keys = new List<object>();
        foreach (var data in targets.Distinct())
        {
            if (Load(data) is { } target)
            {
                loaded.Add(target);
                keys.Add(data);
            }
        }
        return loaded.Count == 0 ? TargetSet.Empty : new TargetSet(loaded, keys);
    }

    private LoadedTarget? Load(TargetData data)
    {
        if (_loaded.TryGetValue(data, out var known))
            return known;
        LoadedTarget? target = null;
        var features = TargetFeatures.FromBytes(data.Features);
        // A cheap look at the picture (decoded at an eighth of its size) tells a broken one; the full decode waits
        // until the target is first tracked.
        using var glimpse = Cv2.ImDecode(data.ReferencePicture, ImreadModes.ReducedGrayscale8);
        if (features is null || glimpse.Empty())
            Log.Error("Tracker: target ({0}) has unreadable features or picture; it is skipped", data.Name);
        else
            target = LoadedTarget.Create(features, data.ReferencePicture, data.Width, data.Height);
        _loaded[data] = target;
        return target;
    }

    public void Dispose()
    {
        foreach (var target in _loaded.Values)
            target?.Dispose();
        _loaded.Clear();
    }
}
