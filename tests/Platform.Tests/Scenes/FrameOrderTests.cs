/*
 * Records the order in which one engine frame runs its phases. A probe component, a routine, a
 * posted action and the LateLayout and Draw events all append a word to one shared list, and a
 * single StepFixed call must then yield them in the expected sequence.
 */
using System.Collections;
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _order = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_phase_runs_in_the_engine_order()
    {
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.Order = _order;
        _host.Engine.LateLayout += () => _order.Add("layout");
        _host.Engine.Draw += () => _order.Add("draw");
        _host.Step(); // first frame starts the probe
        probe.StartRoutine(probe.Routine());
        _host.Engine.Post(() => _order.Add("posted"));
        // Clearing comes last so that entries from the warm-up frame do not count.
        _order.Clear();

        _host.StepFixed();
        Assert.Equal(["fixed", "update", "routine", "posted", "layout", "draw"], _order);
    }

    private sealed class Probe : Component
    {
        public List<string> Order { get; set; } = [];

        protected override void OnFixedStep() => Order.Add("fixed");

        protected override void OnUpdate() => Order.Add("update");

        public IEnumerator Routine()
        {
            // Yielding once moves the mark out of the StartRoutine call and into the measured
            // frame, where routines resume after updates.
            yield return null;
            Order.Add("routine");
        }
    }
}
