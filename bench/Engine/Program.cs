using System.Diagnostics;
using Platform.Hosting;
using Platform.Scenes;

// Cost of one frame of component dispatch with 10,000 scene objects, each with one every-frame
// component. Prints the median and the 99th percentile over 2,000 frames after a warm-up.
const int objectCount = 10_000;
const int warmUpFrames = 300;
const int measuredFrames = 2_000;

using var host = new HeadlessHost();
for (var i = 0; i < objectCount; i++)
    new SceneObject("object " + i).AddComponent<Spinner>();

host.Step(warmUpFrames);
var samples = new double[measuredFrames];
var watch = new Stopwatch();
var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < measuredFrames; i++)
{
    watch.Restart();
    host.Step();
    samples[i] = watch.Elapsed.TotalMilliseconds;
}
var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
Array.Sort(samples);
Console.WriteLine($"{objectCount} objects with an every-frame component, {measuredFrames} frames");
Console.WriteLine($"  frame median {samples[measuredFrames / 2]:F3} ms, p99 {samples[(int)(measuredFrames * 0.99)]:F3} ms (goal <= 1 ms)");
Console.WriteLine($"  allocated {allocated / (double)measuredFrames:F0} bytes per frame");

internal sealed class Spinner : Component
{
    private float _angle;

    protected override void OnUpdate() => _angle += Engine.Time.DeltaTime * 90f;
}
