/*
 * Runs async work on a headless host and checks where and when it resumes. The work starts on the
 * test's own thread, which is also the main thread, and Step, Run or RunUntil then drive the
 * frames in which waiting continuations run. Blocking on a task instead would hang, because the
 * same thread has to run those frames.
 */
using Platform.Hosting;
using Platform.Logging;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class TaskTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Awaits_resume_on_the_main_thread_inside_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        async Task Work()
        {
            await Task.Run(() => { }).ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var task = Work();
        Assert.True(_host.RunUntil(() => task.IsCompleted, 5));
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void Work_awaited_on_the_main_thread_comes_back_to_the_engine_whatever_context_the_caller_had()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var foreign = new SilentContext();
        var marks = new List<(int Thread, bool InFrame)>();
        async Task Work()
        {
            await Task.Run(() => { }).OnMainThread(_host.Engine);
            marks.Add((Environment.CurrentManagedThreadId, SynchronizationContext.Current == _host.Engine.Context));
            // An already finished task is the edge case: the code after it must still run in the
            // engine's context, although there was nothing to wait for.
            await Task.CompletedTask.OnMainThread(_host.Engine);
            marks.Add((Environment.CurrentManagedThreadId, SynchronizationContext.Current == _host.Engine.Context));
        }

        var previous = SynchronizationContext.Current;
        // Work runs up to its first unfinished await inside the call below, so the foreign context
        // is current just for that stretch. An await that captured it would post there, and the
        // task would never finish.
        SynchronizationContext.SetSynchronizationContext(foreign);
        var task = Work();
        SynchronizationContext.SetSynchronizationContext(previous);
        Assert.True(_host.RunUntil(() => task.IsCompleted, 5));

        Assert.Equal([(mainThread, true), (mainThread, true)], marks);
        Assert.Equal(0, foreign.Posts);
    }

    /// <summary>A context like a test runner's that never runs what is posted to it.</summary>
    private sealed class SilentContext : SynchronizationContext
    {
        public int Posts { get; private set; }

        public override void Post(SendOrPostCallback d, object? state) => Posts++;
    }

    [Fact]
    public void Delays_honour_the_time_scale_only_on_the_scaled_clock()
    {
        _host.Engine.Time.TimeScale = 0.5f;
        var scaled = Frames.Delay(1);
        var realtime = Frames.DelayRealtime(1);
        // At half speed, 1.02 real seconds make 0.51 scaled ones, so the real-time delay alone is
        // over. After the second run the totals are 2.02 and 1.01, and the scaled delay has passed
        // too.
        _host.Run(1.02);
        Assert.True(realtime.IsCompleted);
        Assert.False(scaled.IsCompleted);
        _host.Run(1.0);
        Assert.True(scaled.IsCompleted);
    }

    [Fact]
    public void Next_frame_completes_in_the_following_frame()
    {
        var frames = new List<long>();
        async Task Work()
        {
            frames.Add(_host.Engine.Time.FrameCount);
            await Frames.NextFrame();
            frames.Add(_host.Engine.Time.FrameCount);
            await Frames.NextFrame();
            frames.Add(_host.Engine.Time.FrameCount);
        }

        // Work runs at once up to its first NextFrame, so count 0 is recorded before any step. The
        // two awaits then resume in different frames, with counts 1 and 2.
        Work().Forget("test");
        _host.Step(3);
        Assert.Equal([0L, 1L, 2L], frames);
    }

    [Fact]
    public void A_forgotten_task_that_fails_logs_its_error()
    {
        using var log = Log.Capture();
        async Task Fail()
        {
            // The failure comes after an await, so the task holds it and the caller sees no
            // exception. Forget has to observe it and log it behind the name it was given.
            await Frames.NextFrame();
            throw new InvalidOperationException("lost connection");
        }

        Fail().Forget("sync");
        _host.Step(2);
        Assert.True(log.ContainsPart("sync: System.InvalidOperationException: lost connection"));
    }
}
