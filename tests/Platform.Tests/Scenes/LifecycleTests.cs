/*
 * Checks when component hooks run as objects are created, enabled, activated and destroyed, and
 * how failures and scaled time affect a frame. Recorder components write each hook into one static
 * list, and the tests compare that list after stepping the headless host. Because the list
 * outlives a test instance, the constructor empties it before each test.
 */
using Platform.Hosting;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Recorder.Calls.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_life_order_and_first_frame_waits_for_the_next_frame()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.create", "a.enable"], Recorder.Calls);

        _host.Step();
        Assert.Equal(["a.create", "a.enable", "a.first@1", "a.update@1"], Recorder.Calls);

        Recorder.Calls.Clear();
        // The disabled step is frame 2 and leaves no update behind. After enabling again, frame 3
        // brings an update but no second "first", since that hook runs once in a component's life.
        // Fixed steps are filtered out because this test is only about the order of the other
        // hooks.
        a.Enabled = false;
        _host.Step();
        a.Enabled = true;
        _host.Step();
        Assert.Equal(["a.disable", "a.enable", "a.update@3"], Recorder.Calls.Where(c => c != "a.fixed"));
    }

    [Fact]
    public void An_object_activated_mid_frame_gets_its_first_frame_on_the_next_frame()
    {
        var late = new SceneObject("late");
        // Deactivating before the component is added holds back both create and enable, as the
        // expected list after frame 1 shows only what the trigger set off.
        late.SetActive(false);
        late.AddComponent<Recorder>();
        var trigger = new SceneObject("trigger").AddComponent<Activator>();
        trigger.Target = late;

        _host.Step(); // frame 1: the trigger activates "late" during its update
        Assert.Equal(["late.create", "late.enable"], Recorder.Calls);
        _host.Step();
        Assert.Equal(["late.create", "late.enable", "late.first@2", "late.update@2"], Recorder.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_but_not_enabled()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child itself is active. Only its parent keeps it from being enabled, so activating
        // the parent is enough to bring the enable hook.
        var child = new SceneObject("child", parent);
        var recorder = child.AddComponent<Recorder>();
        _host.Step();
        Assert.Equal(["child.create"], Recorder.Calls);
        Assert.False(recorder.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal("child.enable", Recorder.Calls[^1]);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_children_first()
    {
        var parent = new SceneObject("parent");
        parent.AddComponent<Recorder>();
        new SceneObject("child", parent).AddComponent<Recorder>();
        _host.Step();
        Recorder.Calls.Clear();

        parent.Destroy();
        // IsDestroyed turns true at once while the hooks wait for the step, so code must not take
        // a destroyed object for one that has already been torn down.
        Assert.True(parent.IsDestroyed);
        Assert.Empty(Recorder.Calls);
        _host.Step();
        Assert.Equal(["child.disable", "child.destroy", "parent.disable", "parent.destroy"], Recorder.Calls);
        Assert.Empty(_host.Engine.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_failing_hook_is_logged_with_its_path_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var parent = new SceneObject("Canvas");
        // The failing object is created before the good one, so the good one's update shows that
        // the exception did not end the frame.
        new SceneObject("Bad", parent).AddComponent<Recorder>().ThrowOnUpdate = true;
        new SceneObject("good").AddComponent<Recorder>();

        _host.Step();
        Assert.Contains("good.update@1", Recorder.Calls);
        Assert.True(log.ContainsPart("Recorder.OnUpdate on /Canvas/Bad"));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        new SceneObject("f").AddComponent<Recorder>();
        _host.Engine.Time.TimeScale = 0.5f;
        _host.Run(1.0);
        // One real second at half speed is 0.5 s of scaled time, and 25 fixed steps in it make
        // 0.02 s each. Unscaled time still reads 1.0.
        Assert.Equal(25, Recorder.Calls.Count(c => c == "f.fixed"));
        Assert.Equal(0.5, _host.Engine.Time.Time, 3);
        Assert.Equal(1.0, _host.Engine.Time.UnscaledTime, 3);
    }

    private sealed class Activator : Component
    {
        public SceneObject? Target { get; set; }

        protected override void OnUpdate() => Target?.SetActive(true);
    }
}
