/*
 * Measures the image tracker's speed, reliability and accuracy on rendered table scenes and prints
 * the figures to the console. RunAll goes through the measurements in turn on one shared scene. A
 * measurement lays or clears cards, moves the rig, opens its own tracker and submits frame after
 * frame, then compares the tracker's Latest snapshot with what is known about the same view. Cards
 * and rig settings stay in the scene afterwards, so a measurement must set whatever it depends on.
 */
using System.Numerics;
using Platform.Media.Tracking;
using Platform.Tracking;

namespace TrackerBench;

/// <summary>The benchmark figures, each measured on rendered frames against the renderer's ground truth.</summary>
internal static class Measurements
{
    /// <summary>
    /// Needs a scene of at least 23 targets, as the row of three lays indices 20 to 22. The order
    /// matters for Rig.Turn: the first four measurements never set it and run at the value they
    /// find, while TouchingRows and FalseFinds leave it changed.
    /// </summary>
    public static void RunAll(BenchScene scene, int cardFreeFrames)
    {
        RunDetectionAndTracking(scene);
        SmallestCard(scene);
        FramesToFound(scene);
        Jitter(scene);
        TouchingRows(scene, 2);
        TouchingRows(scene, 3);
        FalseFinds(scene, cardFreeFrames);
    }

    /// <summary>Detection time on fresh frames with 4 cards, then tracking time and corner error while the camera moves.</summary>
    public static void RunDetectionAndTracking(BenchScene scene)
    {
        var random = new Random(5);
        var detection = new List<double>();
        var tracking = new List<double>();
        var cornerErrors = new List<double>();
        var foundAfterTwo = 0;
        const int Trials = 12;
        for (var trial = 0; trial < Trials; trial++)
        {
            scene.Cards.Clear();
            scene.Rig.Position = new Vector3(0, 0.40f, 0);
            scene.Rig.Tilt = 90;
            // Sorting by random keys shuffles the indices, so the four picks are distinct.
            var picks = Enumerable.Range(0, scene.Targets.Count).OrderBy(_ => random.Next()).Take(4).ToArray();
            // A two by two grid: i = 0 to 3 gives left and right of the upper row, then of the
            // lower. Centres are 0.11 m apart across and 0.14 m along, which leaves 3 cm and 2 cm
            // between unturned cards.
            for (var i = 0; i < 4; i++)
                scene.Lay(picks[i], new Vector2(i % 2 == 0 ? -0.055f : 0.055f, i < 2 ? 0.07f : -0.07f), random.Next(-25, 25));
            // A new tracker per trial makes frame 0 a search with nothing tracked, the only frame
            // whose detection time is kept.
            using var tracker = new ImageTracker(TrackerMode.Inline);
            tracker.SetTargets(scene.Targets);
            for (var frame = 0; frame < 120; frame++)
            {
                var t = frame / 60.0;
                scene.Rig.Position = new Vector3((float)(0.02 * Math.Sin(t * 1.3)), (float)(0.40 + 0.03 * Math.Sin(t * 0.7)), (float)(0.02 * Math.Cos(t * 1.1)));
                scene.Rig.Tilt = (float)(84 + 5 * Math.Sin(t * 0.9));
                tracker.Submit(scene.Render(), scene.Camera, frame, t);
                var (track, detect) = tracker.LastTimings;
                if (frame == 0)
                    detection.Add(detect);
                if (frame == 1 && tracker.Latest.Targets.Count == 4)
                    foundAfterTwo++;
                // The first ten frames are left out so that finding the cards does not colour the
                // tracking figures; 110 frames a trial remain.
                if (frame >= 10)
                {
                    tracking.Add(track);
                    // The rig still stands where this frame was rendered, so the true corners
                    // belong to the same view. A card that was not found adds no error.
                    cornerErrors.AddRange(CornerErrors(scene, tracker.Latest));
                }
            }
        }
        Console.WriteLine($"[{scene.Targets.Count} targets loaded, 4 cards in view]");
        Console.WriteLine($"  detection time (whole frame, nothing tracked): median {Median(detection):F1} ms, max {detection.Max():F1} ms");
        Console.WriteLine($"  tracking-frame time (4 cards tracked): median {Median(tracking):F2} ms, 95th pct {Percentile(tracking, 0.95):F2} ms");
        Console.WriteLine($"  all 4 found on the 2nd frame: {foundAfterTwo}/{Trials} trials");
        Console.WriteLine($"  corner error while moving: median {Median(cornerErrors):F2} px, 95th pct {Percentile(cornerErrors, 0.95):F2} px");
    }

    /// <summary>Raises the camera over one card until it is no longer found within 10 frames.</summary>
    public static void SmallestCard(BenchScene scene)
    {
        // Stays NaN, and is printed so, when the card is found at no height.
        double smallest = double.NaN;
        // The heights rise, so the card shrinks from step to step. All six are tried even after a
        // miss, and the highest one with a find sets the result.
        foreach (var height in new[] { 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f })
        {
            scene.Cards.Clear();
            var card = scene.Lay(7, new Vector2(0.03f, -0.02f), 10);
            scene.Rig.Position = new Vector3(0, height, 0);
            scene.Rig.Tilt = 90;
            using var tracker = new ImageTracker(TrackerMode.Inline);
            tracker.SetTargets(scene.Targets);
            var found = false;
            for (var frame = 0; frame < 10 && !found; frame++)
            {
                tracker.Submit(scene.Render(), scene.Camera, frame, frame / 60.0);
                found = tracker.Latest.Targets.Count == 1;
            }
            var corners = scene.Renderer.CardCorners(scene.Rig, card);
            // Perspective can make two opposite edges differ in length, so the longer one counts
            // as the width.
            var width = Math.Max(Vector2.Distance(corners[0], corners[1]), Vector2.Distance(corners[3], corners[2]));
            if (found)
                smallest = width / scene.Camera.Width;
            Console.WriteLine($"  card {width:F0} px wide ({100 * width / scene.Camera.Width:F1}% of frame): {(found ? "found" : "not found")}");
        }
        Console.WriteLine($"  smallest card found: {100 * smallest:F1}% of the frame width");
    }

    /// <summary>Slides a card into view at 0.25 m/s; counts frames from fully in view to found (inline and worker mode).</summary>
    public static void FramesToFound(BenchScene scene)
    {
        foreach (var mode in new[] { TrackerMode.Inline, TrackerMode.Worker })
        {
            var counts = new List<int>();
            for (var trial = 0; trial < 6; trial++)
            {
                scene.Cards.Clear();
                scene.Rig.Position = new Vector3(0, 0.40f, 0);
                scene.Rig.Tilt = 90;
                // Trials use targets 0, 3, 6 and so on up to 15, starting left of the view.
                var card = scene.Lay(trial * 3, new Vector2(-0.35f, 0), 0);
                using var tracker = new ImageTracker(mode);
                tracker.SetTargets(scene.Targets);
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var inView = -1;
                for (var frame = 0; frame < 240; frame++)
                {
                    // The card covers 0.35 m in 1.4 s, so it reaches the centre at frame 84 and
                    // rests there.
                    card.Position = new Vector2(Math.Min(0f, -0.35f + 0.25f * frame / 60f), 0);
                    tracker.Submit(scene.Render(), scene.Camera, frame, frame / 60.0);
                    // Worker mode finds cards on other threads, so frames must arrive at their
                    // real pace for the count to mean time. The wait comes before Latest is read,
                    // which gives the tracker the rest of the frame's interval.
                    if (mode == TrackerMode.Worker)
                        WaitUntil(clock, (frame + 1) / 60.0);
                    var corners = scene.Renderer.CardCorners(scene.Rig, card);
                    if (inView < 0 && corners.All(c => c.X >= 0 && c.Y >= 0 && c.X < scene.Camera.Width && c.Y < scene.Camera.Height))
                        inView = frame;
                    // A snapshot of a frame before inView does not count, since the card was then
                    // still partly outside. A find on the inView frame itself counts as 1; a trial
                    // without a find in 240 frames adds nothing to the median.
                    if (inView >= 0 && tracker.Latest.Targets.Count > 0 && tracker.Latest.FrameNumber >= inView)
                    {
                        counts.Add(frame - inView + 1);
                        break;
                    }
                }
            }
            Console.WriteLine($"  frames from card fully in view to found ({mode}): {string.Join(", ", counts)} (median {Median(counts.Select(c => (double)c).ToList()):F0})");
        }
    }

    /// <summary>A still card at 40 cm: spread of the reported pose over 300 frames.</summary>
    public static void Jitter(BenchScene scene)
    {
        scene.Cards.Clear();
        scene.Rig.Position = new Vector3(0.01f, 0.40f, -0.05f);
        scene.Rig.Tilt = 80;
        var card = scene.Lay(11, new Vector2(0.01f, 0.02f), 5);
        using var tracker = new ImageTracker(TrackerMode.Inline);
        tracker.SetTargets(scene.Targets);
        var poses = new List<TargetPose>();
        for (var frame = 0; frame < 360; frame++)
        {
            tracker.Submit(scene.Render(), scene.Camera, frame, frame / 60.0);
            // Frames 0 to 59 let the pose settle, which leaves the 300 frames named in the printed
            // line.
            if (frame >= 60 && tracker.Latest.Targets.Count == 1)
                poses.Add(tracker.Latest.Targets[0].Pose);
        }
        var distance = scene.Truth(card).Position.Length();
        if (poses.Count == 0)
        {
            Console.WriteLine("  jitter: card not found");
            return;
        }
        var mean = poses.Aggregate(Vector3.Zero, (s, p) => s + p.Position) / poses.Count;
        var positionRms = Math.Sqrt(poses.Average(p => Vector3.DistanceSquared(p.Position, mean)));
        // Rotations are reduced to one number, the angle from the first kept pose, and the spread
        // is taken about the mean of those angles. Angles of 0, 0.1 and 0.2 degrees have mean 0.1
        // and give about 0.082 degrees rms.
        var reference = poses[0].Rotation;
        var angles = poses.Select(p => AngleDegrees(p.Rotation, reference)).ToList();
        var angleMean = angles.Average();
        var angleRms = Math.Sqrt(angles.Average(a => (a - angleMean) * (a - angleMean)));
        // The spread about the mean hides a constant offset, so the mean's distance from the true
        // position is reported separately.
        var error = Vector3.Distance(mean, scene.Truth(card).Position);
        Console.WriteLine($"  jitter of a still card at {100 * distance:F0} cm: position {1000 * positionRms:F3} mm rms, rotation {angleRms:F3} deg rms (found {poses.Count}/300 frames; mean position error {1000 * error:F1} mm)");
    }

    /// <summary>Touching cards in a row (centres 0.080 m apart) while the camera drifts: share of frames measuring ≤ 0.0816 m.</summary>
    public static void TouchingRows(BenchScene scene, int count)
    {
        scene.Cards.Clear();
        // Centring the row puts two cards at x = -0.04 and 0.04, three at -0.08, 0 and 0.08.
        // ToList makes the laying happen once; a lazy query would lay the cards again on every
        // pass over it.
        var cards = Enumerable.Range(0, count).Select(i => scene.Lay(20 + i, new Vector2((i - (count - 1) / 2f) * BenchScene.CardWidth, 0))).ToList();
        using var tracker = new ImageTracker(TrackerMode.Inline);
        tracker.SetTargets(scene.Targets);
        int frames = 0, allFound = 0, within = 0;
        var worst = 0.0;
        // Counting in the loop header keeps frames right when the body continues early; it ends at
        // 900, so 890 are eligible.
        for (var frame = 0; frame < 900; frame++, frames++)
        {
            var t = frame / 60.0;
            scene.Rig.Position = new Vector3((float)(0.05 * Math.Sin(t * 0.8)), (float)(0.38 + 0.06 * Math.Sin(t * 0.5)), (float)(-0.08 + 0.05 * Math.Cos(t * 0.6)));
            scene.Rig.Tilt = (float)(72 + 12 * Math.Sin(t * 0.4));
            scene.Rig.Turn = (float)(10 * Math.Sin(t * 0.3));
            tracker.Submit(scene.Render(), scene.Camera, frame, t);
            var seen = tracker.Latest.Targets.ToDictionary(o => o.Target.Name, o => o.Pose.Position);
            if (frame < 10 || !cards.All(c => seen.ContainsKey(c.Name)))
                continue;
            allFound++;
            // Pairs each card with its right-hand neighbour, so three cards give two gaps.
            var gaps = cards.Zip(cards.Skip(1), (a, b) => (double)Vector3.Distance(seen[a.Name], seen[b.Name])).ToList();
            worst = Math.Max(worst, gaps.Max());
            // The limit is 1.6 mm, or 2%, above the true spacing. Only gaps that are too wide fail
            // a frame, and one such gap is enough.
            if (gaps.All(g => g <= 0.0816))
                within++;
        }
        // The Max keeps the share at 0 instead of NaN when the cards were never all found
        // together.
        Console.WriteLine($"  {count} touching cards in a row: {100.0 * within / Math.Max(1, allFound):F2}% of frames within 0.0816 m (all found in {allFound}/{frames - 10} frames, widest gap {worst:F4} m)");
    }

    /// <summary>Frames of the bare table (and of cards that are not loaded) from a wandering camera: any find is false.</summary>
    public static void FalseFinds(BenchScene scene, int frames)
    {
        var random = new Random(11);
        using var tracker = new ImageTracker(TrackerMode.Inline);
        tracker.SetTargets(scene.Targets.Take(50).ToList());
        var falseFrames = 0;
        // No card is laid after this, so every frame shows the bare table.
        scene.Cards.Clear();
        for (var frame = 0; frame < frames; frame++)
        {
            // Once in 60 frames the camera jumps to a random view: up to 0.3 m off centre either
            // way, 0.15 to 0.75 m high, tilted 40 to 90 degrees. The small step below then drifts
            // it about 5 cm by 3 cm before the next jump.
            if (frame % 60 == 0)
            {
                scene.Rig.Position = new Vector3((float)(random.NextDouble() - 0.5) * 0.6f, 0.15f + (float)random.NextDouble() * 0.6f, (float)(random.NextDouble() - 0.5) * 0.6f);
                scene.Rig.Tilt = 40 + (float)random.NextDouble() * 50;
                scene.Rig.Turn = (float)random.NextDouble() * 360;
            }
            scene.Rig.Position += new Vector3(0.0008f, 0, 0.0005f);
            tracker.Submit(scene.Render(), scene.Camera, frame, frame / 60.0);
            if (tracker.Latest.Targets.Count > 0)
                falseFrames++;
        }
        Console.WriteLine($"  false finds in {frames} card-free frames: {falseFrames}");
    }

    private static IEnumerable<double> CornerErrors(BenchScene scene, TrackerSnapshot snapshot)
    {
        // Yields one value per observation, the mean distance over its four corners, which relies
        // on both corner lists having the same order. First throws if the tracker reports a target
        // that is not on the table.
        foreach (var observation in snapshot.Targets)
        {
            var card = scene.Cards.First(c => c.Name == observation.Target.Name);
            var truth = scene.Renderer.CardCorners(scene.Rig, card);
            yield return Enumerable.Range(0, 4).Average(i => Vector2.Distance(truth[i], observation.Corners[i]));
        }
    }

    /// <summary>Holds the camera to 60 frames a second of real time, leaving the core to the tracker's threads meanwhile.</summary>
    private static void WaitUntil(System.Diagnostics.Stopwatch clock, double seconds)
    {
        while (clock.Elapsed.TotalSeconds < seconds)
            Thread.Yield();
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the Abs. Rounding can push the
    /// dot product just above 1, where Acos would return NaN, hence the Min.
    /// </summary>
    private static double AngleDegrees(Quaternion a, Quaternion b) =>
        2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(a, b)))) * 180 / Math.PI;

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Picks an existing value by nearest rank, without interpolation, and leaves the caller's list
    /// unsorted. Halves round to the even index: for 6 values the median index 2.5 becomes 2, for
    /// 12 values 5.5 becomes 6. An empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)))];
    }
}
