/*
 * Fills one runner with endless tweens, steps it through a warm-up, then times each further update
 * on its own and summarises the sorted timings. The tweens read and write slots of one shared
 * sink, whose checksum is printed after the measurement so that the written values are used.
 * Populating must come before the warm-up, and sorting before any percentile is taken.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Graphics;
using Platform.Tweening;

namespace Bench.Tweens;

/// <summary>
/// Cost of one frame of tween updates with 10,000 tweens running (floats, vectors, colours, a few
/// sequences and shakes, every ease). Prints the median and 99th percentile per frame and the bytes
/// allocated per frame. Asserts nothing: the goal (2 ms per frame) is read off the figures.
/// </summary>
public static class Program
{
    private const int TweenCount = 10_000;
    /// <summary>
    /// At 1/60 s a step this plays 5 s of tween time, against single durations of at most 0.9 s, so
    /// looping and first-call JIT work are under way before timing begins.
    /// </summary>
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2_000;
    private const float FrameStep = 1f / 60f;

    public static int Main()
    {
        var runner = new TweenRunner();
        var sink = new Sink(TweenCount);
        Populate(runner, sink);
        Console.WriteLine($"tweens running: {runner.Count}");

        for (var frame = 0; frame < WarmupFrames; frame++)
            runner.Update(FrameStep, FrameStep);

        var samples = new double[MeasuredFrames];
        // Read after the samples array exists, so its 16,000 bytes of doubles do not count as
        // per-frame cost.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            runner.Update(FrameStep, FrameStep);
            samples[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;

        Array.Sort(samples);
        Console.WriteLine($"tweens still running: {runner.Count} (checksum {sink.Checksum().ToString("F3", CultureInfo.InvariantCulture)})");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame update, {MeasuredFrames} frames: median {Percentile(samples, 0.5):F3} ms, p99 {Percentile(samples, 0.99):F3} ms, max {samples[^1]:F3} ms (goal <= 2 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame: {allocatedPerFrame:F1} bytes"));
        return 0;
    }

    /// <summary>Endless loops keep every tween running for the whole measurement.</summary>
    private static void Populate(TweenRunner runner, Sink sink)
    {
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < TweenCount; i++)
        {
            // A for loop has one shared variable, so the lambdas need this copy; capturing i would
            // leave them all at index 10,000, past the end of the arrays.
            var index = i;
            var ease = eases[i % eases.Length];
            var duration = 0.3f + (i % 7 * 0.1f);
            // The last digit of i picks the kind: 5,000 float, 2,000 vector, 1,000 colour and
            // 1,000 shake tweens, and 1,000 sequences. Each i writes only its own slots, so vector
            // tweens and shakes can share an array.
            Tween tween = (i % 10) switch
            {
                < 5 => runner.To(() => sink.Floats[index], v => sink.Floats[index] = v, 100f, duration),
                < 7 => runner.To(() => sink.Vectors[index], v => sink.Vectors[index] = v, new Vector3(1f, 2f, 3f), duration),
                < 8 => runner.To(() => sink.Colours[index], c => sink.Colours[index] = c, Color.White, duration),
                < 9 => runner.ShakeScale(() => sink.Vectors[index], v => sink.Vectors[index] = v, duration, 0.2f),
                _ => runner.Sequence()
                    .Append(runner.To(() => sink.Floats[index], v => sink.Floats[index] = v, 1f, duration))
                    .Append(runner.FromTo(Vector2.Zero, Vector2.One, duration, v => sink.Points[index] = v))
                    .AppendCallback(sink.Tick),
            };
            // Parity follows the last digit too: shakes (8) are all Yoyo, colours (7) and
            // sequences (9) all Restart.
            tween.SetEase(ease).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).SetTarget(sink);
        }
    }

    /// <summary>
    /// Needs a sorted, non-empty array: with 2,000 samples, 0.99 gives index 1980. The Min keeps a
    /// fraction of 1 on the last element.
    /// </summary>
    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];

    /// <summary>Where the tweens write, so that the work cannot be optimised away.</summary>
    private sealed class Sink(int size)
    {
        public readonly float[] Floats = new float[size];
        public readonly Vector2[] Points = new Vector2[size];
        public readonly Vector3[] Vectors = new Vector3[size];
        public readonly Color[] Colours = new Color[size];
        private int _ticks;

        public void Tick() => _ticks++;

        public double Checksum()
        {
            double sum = _ticks;
            for (var i = 0; i < Floats.Length; i++)
                sum += Floats[i] + Points[i].X + Vectors[i].Y + Colours[i].A;
            return sum;
        }
    }
}
