/*
 * Checks how routines started on a component wait, nest, stop and clean up. Each test gets an
 * owner component from Owner, starts one of the small iterators at the end of the class, and steps
 * the headless host. The iterators report through a list or a callback, so the tests can tell
 * which step was reached and in what order the finally blocks ran.
 */
using System.Collections;
using Platform.Hosting;
using Platform.Routines;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Waits_resume_on_their_own_clocks()
    {
        var owner = Owner();
        var marks = new List<string>();
        _host.Engine.Time.TimeScale = 0.5f;
        owner.StartRoutine(Timeline(marks));
        // The mark is there before any step, so StartRoutine itself runs the body up to its first
        // yield.
        Assert.Equal(["start"], marks);

        // 1.05 s of real time ends the real wait, although scaled time has only reached about
        // 0.525 s. The scaled wait begins there, at about 1.0 s real.
        _host.Run(1.05);
        Assert.Equal(["start", "real 1s"], marks);
        // Real time is now 2.95 s, so the scaled wait has seen about 1.95 × 0.5 = 0.975 s and must
        // still hold. The next 0.2 s takes it to about 1.075 s, past its limit.
        _host.Run(1.9);
        Assert.Equal(["start", "real 1s"], marks);
        _host.Run(0.2);
        Assert.Equal(["start", "real 1s", "scaled 1s"], marks);
    }

    [Fact]
    public void Nested_routines_and_wait_until_chain()
    {
        var owner = Owner();
        var flag = false;
        var marks = new List<string>();
        // The lambda captures the variable and not its value, so setting the flag later is seen by
        // the waiting routine.
        var routine = owner.StartRoutine(Outer(marks, () => flag));
        _host.Step(5);
        Assert.Equal(["inner"], marks);
        flag = true;
        _host.Step();
        Assert.Equal(["inner", "after"], marks);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Routines_stop_with_their_component(string how)
    {
        var owner = Owner();
        var ticks = 0;
        var routine = owner.StartRoutine(Forever(() => ticks++));
        _host.Step(3);
        var before = ticks;
        switch (how)
        {
            case "disable": owner.Enabled = false; break;
            case "deactivate": owner.SceneObject.SetActive(false); break;
            case "destroy": owner.SceneObject.Destroy(); break;
            default: owner.StopRoutine(routine); break;
        }
        // Three more frames would raise the count if the routine were still being resumed.
        _host.Step(3);
        Assert.Equal(before, ticks);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop all")]
    public void A_stopped_routine_runs_its_cleanup_innermost_first(string how)
    {
        var owner = Owner();
        var marks = new List<string>();
        // The two Guarded layers both stand inside their try blocks while the endless innermost
        // body runs, so stopping has to unwind every level and not just the one that is active.
        var routine = owner.StartRoutine(Guarded("outer", marks, Guarded("inner", marks, Forever(() => { }))));
        _host.Step(3);
        Assert.Empty(marks);

        switch (how)
        {
            case "disable": owner.Enabled = false; break;
            case "deactivate": owner.SceneObject.SetActive(false); break;
            case "destroy": owner.SceneObject.Destroy(); break;
            case "stop all": owner.StopAllRoutines(); break;
            default: owner.StopRoutine(routine); break;
        }
        _host.Step(2);

        Assert.Equal(["inner cleanup", "outer cleanup"], marks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_that_stops_itself_or_fails_still_cleans_up_every_level()
    {
        var owner = Owner();
        var marks = new List<string>();
        Routine? self = null;
        // The lambda reads self only when it is called. StopsItself yields first, so StartRoutine
        // has returned and self is assigned by the time the stop runs, from inside the routine
        // being stopped.
        self = owner.StartRoutine(Guarded("outer", marks, Guarded("inner", marks, StopsItself(() => owner.StopRoutine(self)))));
        _host.Step(3);
        Assert.Equal(["inner cleanup", "outer cleanup"], marks);

        marks.Clear();
        using var logs = Platform.Logging.Log.Capture();
        var failing = owner.StartRoutine(Guarded("outer", marks, Guarded("inner", marks, Throws())));
        _host.Step(3);
        Assert.Equal(["inner cleanup", "outer cleanup"], marks);
        Assert.False(failing.IsRunning);
        // The exception passes through two enclosing routines but must be logged once, not once
        // per level.
        Assert.Equal(1, logs.Count(Platform.Logging.LogLevel.Error));
    }

    [Fact]
    public void A_routine_that_ran_to_its_end_cleans_up_once()
    {
        var owner = Owner();
        var marks = new List<string>();
        // Inner writes into a throwaway list, which keeps its own mark out of the cleanup list
        // compared below.
        owner.StartRoutine(Guarded("outer", marks, Guarded("inner", marks, Inner([]))));
        _host.Step(3);
        // Disabling the owner after the routine has ended must not run the finally blocks a second
        // time.
        owner.Enabled = false;
        _host.Step();
        Assert.Equal(["inner cleanup", "outer cleanup"], marks);
    }

    /// <summary>
    /// Yielding the body as a nested routine suspends this iterator inside its try block. The
    /// finally part then runs either when the body ends and this level is resumed, or when the
    /// stopped iterator is disposed.
    /// </summary>
    private static IEnumerator Guarded(string name, List<string> marks, IEnumerator body)
    {
        try
        {
            yield return body;
        }
        finally
        {
            marks.Add(name + " cleanup");
        }
    }

    private static IEnumerator StopsItself(Action stop)
    {
        yield return null;
        stop();
        // Once stopped, the routine must not be resumed from this yield, or it would reach the
        // throw.
        yield return null;
        throw new InvalidOperationException("a stopped routine went on");
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("broken routine");
    }

    /// <summary>
    /// Steps one frame before handing out the component, so the owner is past its first frame when
    /// a test starts a routine on it.
    /// </summary>
    private Holder Owner()
    {
        var owner = new SceneObject("owner").AddComponent<Holder>();
        _host.Step();
        return owner;
    }

    private static IEnumerator Timeline(List<string> marks)
    {
        marks.Add("start");
        yield return Wait.RealSeconds(1);
        marks.Add("real 1s");
        yield return Wait.Seconds(1); // half speed: two seconds of real time
        marks.Add("scaled 1s");
    }

    private static IEnumerator Outer(List<string> marks, Func<bool> flag)
    {
        yield return Inner(marks);
        yield return Wait.Until(flag);
        marks.Add("after");
    }

    private static IEnumerator Inner(List<string> marks)
    {
        yield return null;
        marks.Add("inner");
    }

    /// <summary>
    /// Ticks once per resume and has no end of its own, so only a stop from outside finishes it.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Holder : Component;
}
