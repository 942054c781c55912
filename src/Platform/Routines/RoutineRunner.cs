using System.Collections;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Routines;

/// <summary>Runs every routine once a frame, in the order they were started.</summary>
internal sealed class RoutineRunner(Engine engine)
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {owner.GetType().Name} on {owner.SceneObject.Path} is inactive");
            routine.Stop();
            return routine;
        }
        // The first part runs at once, up to its first wait.
        if (Step(routine))
            _routines.Add(routine);
        return routine;
    }

    public void Stop(Routine routine) => routine.Stop();

    public void StopAll(Component owner)
    {
        // A stopped routine's cleanup may start or stop routines: walk a copy.
        foreach (var routine in _routines.ToArray())
        {
            if (routine.Owner == owner)
                routine.Stop();
        }
    }

    public void RunFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && !routine.Owner.SceneObject.IsDestroyed && routine.IsDue(engine))
                Step(routine);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private static bool Step(Routine routine)
    {
        try
        {
            return routine.Advance(routine.Owner.Engine);
        }
        catch (Exception ex)
        {
            routine.Stop();
            Log.Exception(ex, $"Routine of {routine.Owner.GetType().Name} on {routine.Owner.SceneObject.Path}");
            return false;
        }
    }
}
