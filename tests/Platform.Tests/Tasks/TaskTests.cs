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
    public void Delays_honour_the_time_scale_only_on_the_scaled_clock()
    {
        _host.Engine.Time.TimeScale = 0.5f;
        var scaled = Frames.Delay(1);
        var realtime = Frames.DelayRealtime(1);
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
            await Frames.NextFrame();
            throw new InvalidOperationException("lost connection");
        }

        Fail().Forget("sync");
        _host.Step(2);
        Assert.True(log.ContainsPart("sync: System.InvalidOperationException: lost connection"));
    }
}
