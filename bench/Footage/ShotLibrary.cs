/*
 * Builds clips as Shot objects from seeded random numbers. Build shuffles the targets once and
 * hands cards, a table top and a roll to one private builder per kind of shot, while Distractors
 * and Single work from seeds of their own. Cards are laid in metres, and the camera is a function
 * of seconds in which Aim points it at the table and Shake adds tremor. Glares and Fingers are
 * timed in seconds but Disturbances in frames, so the two have to be changed together.
 */
using System.Numerics;

namespace FootageBench;

/// <summary>
/// The clips of the footage, drawn from a seed: a hand-held overview, fast pans with cards entering and leaving,
/// a steep tilt under glare, fingers over cards, small cards far away, a close-up, and changing light with focus
/// hunting. Different seeds give different cards, layouts, table tops and motions of the same kinds.
/// </summary>
internal static class ShotLibrary
{
    /// <summary>
    /// Four seconds at 30 fps. A longer clip needs new camera paths, as the close-up distance 0.28
    /// - 0.035 t reaches zero at 8 s, frame 240. Under 110 frames, the recovery check after the
    /// second finger, on frame 109, would be lost.
    /// </summary>
    public const int FramesPerShot = 120;

    public static List<Shot> Build(int seed, CardStock stock)
    {
        // The shots share this generator, so adding, removing or moving a draw changes everything
        // drawn after it for the same seed.
        var random = new Random(seed);
        var picks = Enumerable.Range(0, stock.Targets.Count).OrderBy(_ => random.Next()).ToArray();
        var next = 0;
        // The seven shots take 19 picks, so with at least 19 targets no card is used twice for one
        // seed; with fewer, the picks wrap round to the start of the shuffled order.
        int Pick() => picks[next++ % picks.Length];
        int Distractor() => random.Next(stock.Distractors.Count);
        int Table() => random.Next(Backgrounds.Kinds);
        double Roll() => random.Next(360);
        // ScaleCheck takes the first entry as its overview shot, so that one has to stay in front.
        return
        [
            Overview(random, seed, Table(), [Pick(), Pick(), Pick(), Pick()], Distractor(), Roll()),
            Pans(random, seed, Table(), [Pick(), Pick(), Pick()], Distractor(), Roll()),
            SteepTilt(random, seed, Table(), [Pick(), Pick()], Roll()),
            Fingers(random, seed, Table(), [Pick(), Pick()], Roll()),
            FarAway(random, seed, Table(), [Pick(), Pick(), Pick(), Pick()], Distractor(), Roll()),
            CloseUp(random, seed, Table(), Pick(), Roll()),
            Light(random, seed, Table(), [Pick(), Pick(), Pick()], Roll()),
        ];
    }

    /// <summary>Frames of distractors only (pictures that are not targets, clutter, table tops) from a wandering camera.</summary>
    public static Shot Distractors(int seed, int index, CardStock stock)
    {
        // Gives each index its own random sequence; those of neighbouring seeds stay apart while
        // the index is below 1000.
        var random = new Random(seed * 1000 + index);
        // Target -1 marks a distractor. The centres lie at x = ±0.05 and z = ±0.07 metres, since i
        // / 2 is whole-number division: i = 3 gives 0.05 and 0.07.
        var cards = Enumerable.Range(0, 4).Select(i => new LaidCard(-1, random.Next(stock.Distractors.Count),
            (i % 2 - 0.5f) * 0.1f, (i / 2 - 0.5f) * 0.14f, random.Next(-40, 40))).ToList();
        var distance = 0.2 + random.NextDouble() * 0.5;
        var roll = random.Next(360);
        var pitch = 45 + random.NextDouble() * 45;
        var drift = new Vector2((float)(random.NextDouble() - 0.5) * 0.3f, (float)(random.NextDouble() - 0.5) * 0.3f);
        return new Shot
        {
            Name = "distractors",
            Background = random.Next(Backgrounds.Kinds),
            Seed = seed + index,
            Frames = FramesPerShot,
            Cards = cards,
            Camera = t => Shake(Aim(drift.X * (float)Math.Sin(t), drift.Y * (float)Math.Cos(0.7 * t), distance, 10 * t, pitch, roll), t, 0.3, seed),
        };
    }

    /// <summary>
    /// One card held at about <paramref name="width"/> of the frame width by a hand-held camera, from a slant, turned,
    /// under slowly changing light: how findable that card is, apart from everything else.
    /// </summary>
    public static Shot Single(int seed, int target, double width)
    {
        // The width is not part of this seed, so one card tried at several widths keeps the same
        // table top, pitch, roll and turn.
        var random = new Random(seed * 7919 + target);
        // Pinhole projection solved for distance: 554.26 is 320 / tan 30°, the focal length in
        // pixels of a 640-pixel-wide view spanning 60 degrees. A width of 0.1 means 64 pixels, so
        // the camera stands 554.26 / 64 = 8.66 card widths away.
        var distance = 554.26 * CardStock.CardWidth / (width * 640);
        var pitch = 60 + random.NextDouble() * 30;
        var roll = random.Next(360);
        return new Shot
        {
            Name = "single",
            Background = random.Next(Backgrounds.Kinds),
            Seed = seed * 100 + target,
            Frames = 60,
            Cards = [new LaidCard(target, -1, 0, 0, random.Next(-30, 30))],
            Camera = t => Shake(Aim(0.01f * (float)Math.Sin(t * 1.5), 0.01f * (float)Math.Cos(t), distance, 5 * Math.Sin(t), pitch, roll + 10 * Math.Sin(t)), t, 0.3, seed),
            Light = t => (0.75 + 0.25 * Math.Sin(t * 2 + seed), 1, 1, 1),
            Defocus = _ => 0.6 + 0.5 * random.NextDouble(),
        };
    }

    private static Shot Overview(Random random, int seed, int table, int[] targets, int distractor, double roll)
    {
        var cards = Row2x2(random, targets);
        cards.Add(new LaidCard(-1, distractor, 0.2f, 0.05f, random.Next(-30, 30)));
        var pitch = 60 + random.NextDouble() * 25;
        var distance = 0.42 + random.NextDouble() * 0.08;
        return new Shot
        {
            Name = "overview",
            Background = table,
            Seed = seed,
            Frames = FramesPerShot,
            Cards = cards,
            Camera = t => Shake(Aim(0.02f * (float)Math.Sin(t * 1.3), 0.02f * (float)Math.Cos(t), distance + 0.04 * Math.Sin(t * 0.8),
                15 * Math.Sin(t * 0.5), pitch + 5 * Math.Sin(t * 0.9), roll + 10 * Math.Sin(t * 0.6)), t, 0.4, seed),
        };
    }

    private static Shot Pans(Random random, int seed, int table, int[] targets, int distractor, double roll)
    {
        List<LaidCard> cards =
        [
            new(targets[0], -1, -0.22f, 0, random.Next(-30, 30)),
            new(targets[1], -1, 0, 0.02f, random.Next(-30, 30)),
            new(targets[2], -1, 0.22f, -0.02f, random.Next(-30, 30)),
            new(-1, distractor, 0.11f, 0.12f, random.Next(-30, 30)),
        ];
        var distance = 0.32 + random.NextDouble() * 0.06;
        // Sweeps across the row with fast stretches (up to about 1.3 m/s), stopping over each card.
        double Look(double t) => 0.3 * Math.Sin(t * 1.6) + 0.05 * Math.Sin(t * 5.1);
        // Collects frames faster than 0.3 m/s, joined into stretches: fast frames 10, 11, 12 and
        // 15 give 10-12 and 15-15. Card -1 makes Scorer check every target card after a stretch.
        var fast = new List<(int, int, int, string)>();
        for (var f = 0; f < FramesPerShot; f++)
        {
            // Speed of the aim point from this frame to the next. At t = 0 both sines are at their
            // steepest, 0.3 × 1.6 + 0.05 × 5.1 = 0.735 m/s, so the clip opens in a fast stretch.
            var speed = Math.Abs((Look((f + 1) / Shot.FrameRate) - Look(f / Shot.FrameRate)) * Shot.FrameRate);
            if (speed > 0.3 && (fast.Count == 0 || fast[^1].Item3 < f - 1))
                fast.Add((-1, f, f, "fast pan"));
            else if (speed > 0.3)
                fast[^1] = (-1, fast[^1].Item2, f, "fast pan");
        }
        return new Shot
        {
            Name = "fast pans",
            Background = table,
            Seed = seed + 1,
            Frames = FramesPerShot,
            Cards = cards,
            Camera = t => Shake(Aim((float)Look(t), 0, distance, 5 * Math.Sin(t), 80, roll + 8 * Math.Sin(t)), t, 0.5, seed),
            Disturbances = fast,
        };
    }

    private static Shot SteepTilt(Random random, int seed, int table, int[] targets, double roll)
    {
        List<LaidCard> cards = [new(targets[0], -1, -0.05f, 0, random.Next(-20, 20)), new(targets[1], -1, 0.05f, 0.01f, random.Next(-20, 20), 15)];
        var distance = 0.3 + random.NextDouble() * 0.05;
        var heading = random.Next(360);
        // The disturbances repeat the glare times in frames: 0.8-1.8 s is 24-54 and 2.2-3.3 s is
        // 66-99. Scorer looks for the card on the frame after, 55 or 100, so a glare moved alone
        // would be judged at the wrong moment.
        return new Shot
        {
            Name = "steep tilt, glare",
            Background = table,
            Seed = seed + 2,
            Frames = FramesPerShot,
            Cards = cards,
            // Pitch between 30 and 45 degrees: the cards lie tilted 45 to 60 degrees away from the camera.
            Camera = t => Shake(Aim(0.01f * (float)Math.Sin(t), 0, distance, heading + 10 * Math.Sin(t * 0.7), 37.5 + 7.5 * Math.Sin(t * 1.1), roll), t, 0.3, seed),
            Glares = [new Glare(0, 0.8, 1.8, 1.1), new Glare(1, 2.2, 3.3, 0.9)],
            Disturbances = [(0, 24, 54, "glare"), (1, 66, 99, "glare")],
        };
    }

    private static Shot Fingers(Random random, int seed, int table, int[] targets, double roll)
    {
        List<LaidCard> cards = [new(targets[0], -1, -0.05f, 0, random.Next(-20, 20)), new(targets[1], -1, 0.05f, 0, random.Next(-20, 20))];
        var distance = 0.32 + random.NextDouble() * 0.05;
        // Finger times of 0.5-2.2 s and 2.0-3.6 s are frames 15-66 and 60-108 in the disturbances.
        // They overlap for 0.2 s, when both fingers are out at once.
        return new Shot
        {
            Name = "fingers",
            Background = table,
            Seed = seed + 3,
            Frames = FramesPerShot,
            Cards = cards,
            Camera = t => Shake(Aim(0.02f * (float)Math.Sin(t * 2), 0.01f * (float)Math.Sin(t * 1.3), distance, 8 * Math.Sin(t), 70, roll + 20 * Math.Sin(t * 0.5)), t, 0.4, seed),
            Fingers = [new Finger(0, 0.5, 2.2, 0.25, random.Next(4)), new Finger(1, 2.0, 3.6, 0.2, random.Next(4))],
            Disturbances = [(0, 15, 66, "finger"), (1, 60, 108, "finger")],
        };
    }

    private static Shot FarAway(Random random, int seed, int table, int[] targets, int distractor, double roll)
    {
        var cards = Row2x2(random, targets);
        cards.Add(new LaidCard(-1, distractor, -0.2f, -0.08f, random.Next(-30, 30)));
        // The distance falls from 0.95 to about 0.55 metres. By the widths noted below, cards
        // reach Scorer's goal width near the end at the earliest, so this clip mainly feeds the
        // narrow bands and the smallest widths.
        return new Shot
        {
            Name = "far away",
            Background = table,
            Seed = seed + 4,
            Frames = FramesPerShot,
            Cards = cards,
            // From about 7 % of the frame width up to about 12 %.
            Camera = t => Shake(Aim(0.01f * (float)Math.Sin(t), 0, 0.95 - 0.1 * t, 5 * Math.Sin(t), 85, roll), t, 0.2, seed),
        };
    }

    private static Shot CloseUp(Random random, int seed, int table, int target, double roll)
    {
        List<LaidCard> cards = [new(target, -1, 0, 0, random.Next(-20, 20))];
        // The distance falls from 0.28 to about 0.14 metres, which doubles the card's width, while
        // the roll turns by about 100 degrees.
        return new Shot
        {
            Name = "close-up",
            Background = table,
            Seed = seed + 5,
            Frames = FramesPerShot,
            Cards = cards,
            // From about 30 % of the frame width to about 60 %, turning.
            Camera = t => Shake(Aim(0.004f * (float)Math.Sin(t * 2), 0.004f * (float)Math.Cos(t * 1.7), 0.28 - 0.035 * t, 0, 85, roll + 25 * t), t, 0.3, seed),
        };
    }

    private static Shot Light(Random random, int seed, int table, int[] targets, double roll)
    {
        var cards = new List<LaidCard>
        {
            new(targets[0], -1, -0.09f, 0, random.Next(-30, 30)),
            new(targets[1], -1, 0, 0.01f, random.Next(-30, 30)),
            new(targets[2], -1, 0.09f, -0.01f, random.Next(-30, 30)),
        };
        var distance = 0.38 + random.NextDouble() * 0.05;
        // The gain is lowest, 0.35, about 1.3 s in. Blur peaks at sigma 3.2 at 1.0 s and 2.6 at
        // 2.8 s; the disturbances cover 0.2 s either side, frames 24-36 and 78-90, and at their
        // ends the added blur is down to 37 % of its peak.
        return new Shot
        {
            Name = "light, focus",
            Background = table,
            Seed = seed + 6,
            Frames = FramesPerShot,
            Cards = cards,
            Camera = t => Shake(Aim(0.015f * (float)Math.Sin(t), 0, distance, 5 * Math.Sin(t), 75, roll + 5 * Math.Sin(t)), t, 0.3, seed),
            // The room darkens to a third and comes back warmer; auto-exposure lags behind.
            Light = t => (1 - 0.65 * Math.Max(0, Math.Sin(t * 1.2)), 1 - 0.12 * Math.Sin(t * 0.8), 1, 1 + 0.15 * Math.Sin(t * 0.8)),
            // Focus hunts twice: soft for about half a second each time.
            Defocus = t => 0.6 + 2.6 * Math.Exp(-Math.Pow((t - 1.0) / 0.2, 2)) + 2.0 * Math.Exp(-Math.Pow((t - 2.8) / 0.2, 2)),
            Disturbances = [(-1, 24, 36, "defocus"), (-1, 78, 90, "defocus")],
        };
    }

    /// <summary>Four cards in a loose 2 × 2 block, each turned a little.</summary>
    private static List<LaidCard> Row2x2(Random random, int[] targets) =>
        [.. targets.Select((target, i) => new LaidCard(target, -1, (i % 2 - 0.5f) * 0.1f + (float)(random.NextDouble() - 0.5) * 0.01f,
            (0.5f - i / 2) * 0.14f, random.Next(-25, 25)))];

    /// <summary>A camera <paramref name="distance"/> metres from a table point, looking at it.</summary>
    private static ViewCamera Aim(float x, float z, double distance, double heading, double pitch, double roll)
    {
        // Pitch is measured downwards from level, and heading 0 looks along +z. The camera is set
        // back from the point along its line of sight: at pitch 30 and 0.4 metres it is 0.2 metres
        // up and 0.35 metres behind.
        var h = heading * Math.PI / 180;
        var p = pitch * Math.PI / 180;
        var forward = new Vector3((float)(Math.Sin(h) * Math.Cos(p)), (float)-Math.Sin(p), (float)(Math.Cos(h) * Math.Cos(p)));
        return new ViewCamera(new Vector3(x, 0, z) - forward * (float)distance, heading, pitch, roll);
    }

    /// <summary>Hand tremor: a few hertz of small turns, <paramref name="degrees"/> at most.</summary>
    private static ViewCamera Shake(ViewCamera camera, double t, double degrees, int seed)
    {
        // The tremor depends on time and seed alone, so asking twice for one instant gives the
        // same camera, and shots of one seed tremble in step.
        var phase = seed * 0.37;
        // The weights 0.6 and 0.4 add up to 1, which keeps heading and pitch within the limit;
        // roll gets half. The position stays, so the aimed point moves instead: half a degree at
        // 0.35 metres is about 3 mm on a table seen from straight above.
        return camera with
        {
            Heading = camera.Heading + degrees * 0.6 * Math.Sin(t * 23 + phase) + degrees * 0.4 * Math.Sin(t * 41 + 2 * phase),
            Pitch = camera.Pitch + degrees * 0.6 * Math.Sin(t * 29 + 3 * phase) + degrees * 0.4 * Math.Sin(t * 37),
            Roll = camera.Roll + degrees * 0.5 * Math.Sin(t * 19 + phase),
        };
    }
}
