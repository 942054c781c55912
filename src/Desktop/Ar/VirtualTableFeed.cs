using Platform.Logging;
using Platform.Media.Camera;
using Platform.Scenes;
using Platform.Tracking;

namespace Desktop.Ar;

/// <summary>
/// Keeps the virtual table's tray equal to the image targets of the loaded scene (active or not, in scene
/// order), so the user can lay every card the AR view knows. With <see cref="LayCards"/> it lays the cards it
/// names in a touching row once they are all in the tray (the developer's <c>--lay N</c>).
/// </summary>
internal sealed class VirtualTableFeed : Component
{
    private List<TargetData> _targets = [];
    private bool _laid;

    public VirtualTableCamera? Camera { get; set; }

    /// <summary>Given the scene's target names, the cards to lay in a row, left to right; empty while the app cannot tell yet.</summary>
    public Func<IReadOnlyList<string>, IReadOnlyList<string>>? LayCards { get; set; }

    protected override void OnUpdate()
    {
        if (Camera is null)
            return;
        var targets = SceneTargets();
        if (!targets.SequenceEqual(_targets))
        {
            _targets = targets;
            Camera.SetTray(targets);
        }
        if (_laid || LayCards is null || targets.Count == 0)
            return;
        var names = LayCards(targets.Select(t => t.Name).ToList());
        if (names.Count == 0 || !names.All(n => targets.Any(t => t.Name == n)))
            return;
        _laid = true;
        Camera.Table.LayRow(names);
        Log.Info("Virtual table: laid ({0}) in a row", string.Join(", ", names));
    }

    private List<TargetData> SceneTargets()
    {
        var targets = new List<TargetData>();
        foreach (var root in Engine.Scenes.ActiveScene.Roots)
        {
            foreach (var target in root.GetComponentsInChildren<ImageTarget>(includeInactive: true))
            {
                if (target.Data is { } data && !targets.Contains(data))
                    targets.Add(data);
            }
        }
        return targets;
    }
}
