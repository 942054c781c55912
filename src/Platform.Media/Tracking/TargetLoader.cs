using Platform.Logging;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// Turns archive target data into tracker targets, once per <see cref="TargetData"/>, and builds target sets.
/// A target whose features cannot be read is reported once and left out; its picture is read when it is first tracked.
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
        if (features is null)
            Log.Error("Tracker: target ({0}) has unreadable features; it is skipped", data.Name);
        else
            target = LoadedTarget.Create(data.Name, features, data.ReferencePicture, data.Width, data.Height);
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
