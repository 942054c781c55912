/*
 * Sorts the tracker's reports against the ground truth and keeps running figures for printing.
 * Score first classes each report as right, wrong identity, misplaced or false, then walks the
 * target cards and updates widths, errors, waits and recoveries from the matches. Card numbers
 * restart with each shot, so NewShot must run between shots to close what is open and drop
 * per-card state, while the totals carry on. Frames of a shot must come in rising order without
 * gaps, because appearance and movement are judged against the previous frame.
 */
using System.Globalization;
using System.Numerics;
using OpenCvSharp;
using Platform.Tracking;

namespace FootageBench;

/// <summary>
/// Compares what the tracker reported on each frame with the ground truth of that frame and sums up the figures:
/// reported share by size band, frames to found, corner error (all and fast frames), recovery after disturbances,
/// smallest width found, wrong identities and false finds.
/// </summary>
internal sealed class Scorer(int frameWidth)
{
    /// <summary>Bands of card width as a share of the frame width.</summary>
    public static readonly double[] Bands = [0.0, 0.10, 0.12, 0.20, 0.35, 0.60, 10];

    /// <summary>A card moving this many pixels a frame or more counts as a fast move.</summary>
    private const double FastPixels = 8;

    /// <summary>
    /// Cards at least this wide count for the goals, corner errors and waits. It has to equal one
    /// of the Bands edges, because Print adds up whole bands from this width on.
    /// </summary>
    private const double GoalWidth = 0.12;

    private readonly int[] _inView = new int[Bands.Length - 1];
    private readonly int[] _reported = new int[Bands.Length - 1];
    private readonly List<double> _errors = [];
    private readonly List<double> _fastErrors = [];
    private readonly List<int> _toFound = [];
    private readonly List<int> _recovery = [];
    /// <summary>
    /// Card number to the frame on which it appeared unreported; the entry stays until the card is
    /// found or counted as never found.
    /// </summary>
    private readonly Dictionary<int, int> _waiting = [];
    private readonly List<string> _late = [];
    private readonly Dictionary<int, string> _names = [];
    private string _shot = "";
    /// <summary>
    /// Open recoveries, keyed by card and the frame after the disturbance, so one card can have
    /// several open when fast stretches follow closely.
    /// </summary>
    private readonly Dictionary<(int Card, int Until), int> _recovering = [];
    private readonly HashSet<int> _reportedBefore = [];
    private readonly Dictionary<int, Vector2> _lastCentre = [];
    /// <summary>
    /// Last frame on which a card was fully in view at goal width; a gap makes the next such frame
    /// a new appearance.
    /// </summary>
    private readonly Dictionary<int, int> _lastInView = [];
    private double _smallestFound = double.NaN;
    private double _smallestTracked = double.NaN;
    private int _notFound;
    private int _notRecovered;

    public int WrongIdentities { get; private set; }

    /// <summary>Reports of a card on the table that are away from it (trailing far behind, or a wrong pose).</summary>
    public int Misplaced { get; private set; }

    /// <summary>
    /// Reports that lie on no other target's card and name a target without corners in that frame's
    /// truth. A report drawn by a distractor lands here unless the named card is also on the table.
    /// </summary>
    public int FalseFinds { get; private set; }

    public int Frames { get; private set; }

    /// <summary>A shot to print frame by frame (for looking into a figure), or null.</summary>
    public string? Trace { get; init; }

    /// <summary>Starts a new shot (cards are numbered per shot).</summary>
    public void NewShot()
    {
        // Waits and recoveries still open at the end of a shot count as failures, however short.
        // NeverFound reads the start frame from _waiting, so it has to run before the clear.
        foreach (var card in _waiting.Keys)
            NeverFound(card);
        _waiting.Clear();
        _notRecovered += _recovering.Count;
        _recovering.Clear();
        _reportedBefore.Clear();
        _lastCentre.Clear();
        _lastInView.Clear();
    }

    /// <summary>Share of card-frames (any size, fully in view) on which the card was reported.</summary>
    public double ReportedShare => _inView.Sum() == 0 ? double.NaN : _reported.Sum() / (double)_inView.Sum();

    /// <summary>Per shot: card-frames fully in view (cards of 12 % or more) and how many of them were reported.</summary>
    public Dictionary<string, (int InView, int Reported)> PerShot { get; } = [];

    public void Score(Shot shot, int frame, List<CardTruth> truth, TrackerSnapshot snapshot)
    {
        Frames++;
        var reported = new Dictionary<int, IReadOnlyList<Vector2>>();
        foreach (var observation in snapshot.Targets)
        {
            var centre = Centre(observation.Corners);
            var own = truth.FirstOrDefault(t => t.Name == observation.Target.Name && t.Corners is not null);
            // The slack lets an outline that trails a little still count as the right card; its
            // lag then shows in the corner error.
            if (own is not null && Inside(own.Corners!, centre, 1.25))
            {
                reported[own.Card] = observation.Corners;
                continue;
            }
            // Other cards are tested without slack and before the misplaced case, so a report that
            // names a card on the table but sits on its neighbour is a wrong identity.
            if (truth.Any(t => t.Name is not null && t.Name != observation.Target.Name && t.Corners is not null && Inside(t.Corners, centre, 1.0)))
            {
                WrongIdentities++;
                if (Trace == shot.Name)
                    Console.WriteLine($"    {frame,3} {observation.Target.Name} reported on another card, at {Outline(observation.Corners)}");
            }
            else if (own is not null)
            {
                Misplaced++;
                if (Trace == shot.Name)
                    Console.WriteLine($"    {frame,3} {observation.Target.Name} reported off its card, at {Outline(observation.Corners)}, card at {Outline(own.Corners!)}");
            }
            else
                FalseFinds++;
        }

        foreach (var card in truth.Where(t => t.Name is not null))
        {
            var fraction = card.Width / frameWidth;
            var isReported = reported.TryGetValue(card.Card, out var corners);
            if (isReported)
            {
                _smallestTracked = double.IsNaN(_smallestTracked) ? fraction : Math.Min(_smallestTracked, fraction);
                if (!_reportedBefore.Contains(card.Card) && card.FullyInView)
                    _smallestFound = double.IsNaN(_smallestFound) ? fraction : Math.Min(_smallestFound, fraction);
                _reportedBefore.Add(card.Card);
            }
            else
                _reportedBefore.Remove(card.Card);

            var centre = card.Corners is null ? Vector2.Zero : Centre(card.Corners);
            var fast = _lastCentre.TryGetValue(card.Card, out var last) && Vector2.Distance(last, centre) >= FastPixels;
            if (card.Corners is not null)
                _lastCentre[card.Card] = centre;
            else
                _lastCentre.Remove(card.Card);

            if (Trace == shot.Name)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {frame,3} {card.Name,-12} {100 * fraction,5:F1}% {(card.FullyInView ? "in" : "out"),-3} {(isReported ? "REPORTED" : "-"),-8} {(card.Glare ? "glare" : "")} {(card.Covered > 0 ? $"finger {card.Covered:P0}" : "")} {(isReported ? Enumerable.Range(0, 4).Average(i => Vector2.Distance(card.Corners![i], corners![i])).ToString("F1", CultureInfo.InvariantCulture) : "")}"));
            if (!card.FullyInView)
            {
                // Leaving the view ends a wait as never found, and forgetting the last frame in
                // view makes a return a new appearance. The continue also passes over the recovery
                // steps, so an open recovery keeps ageing meanwhile.
                if (_waiting.ContainsKey(card.Card))
                {
                    NeverFound(card.Card);
                    _waiting.Remove(card.Card);
                }
                _lastInView.Remove(card.Card);
                continue;
            }
            var band = Band(fraction);
            _inView[band]++;
            if (isReported)
                _reported[band]++;

            if (fraction >= GoalWidth)
            {
                var (shotInView, shotReported) = PerShot.GetValueOrDefault(shot.Name);
                PerShot[shot.Name] = (shotInView + 1, shotReported + (isReported ? 1 : 0));
                if (isReported)
                {
                    // Corners are paired by index, so both outlines must list them in the same
                    // order: a right outline turned by one corner shows as a large error.
                    var error = Enumerable.Range(0, 4).Average(i => Vector2.Distance(card.Corners![i], corners![i]));
                    _errors.Add(error);
                    if (fast)
                        _fastErrors.Add(error);
                }
                // A card that grows past the goal width while in view appears at that moment, not
                // when it entered the picture.
                var appeared = !_lastInView.TryGetValue(card.Card, out var lastFrame) || lastFrame != frame - 1;
                _lastInView[card.Card] = frame;
                if (_waiting.TryGetValue(card.Card, out var since))
                {
                    if (isReported)
                    {
                        // Both ends count: in view from frame 10 and first reported on frame 12
                        // gives 3, still within the goal, while frame 13 gives 4 and goes on the
                        // late list.
                        _toFound.Add(frame - since + 1);
                        _waiting.Remove(card.Card);
                        if (frame - since + 1 > 3)
                            _late.Add($"{shot.Name}/{card.Name}@{since} {frame - since + 1}");
                    }
                }
                else if (appeared && isReported)
                    _toFound.Add(1);
                else if (appeared)
                {
                    _waiting[card.Card] = frame;
                    _names[card.Card] = card.Name!;
                    _shot = shot.Name;
                }
            }

            // Older recoveries are settled before new ones open below, so none is tested twice on
            // its first frame. The copy allows removal inside the loop. Missing on frame 55 and
            // back on 58 gives 3; still missing on 86, 31 frames on, counts as not recovered.
            foreach (var key in _recovering.Keys.Where(k => k.Card == card.Card).ToList())
            {
                if (isReported)
                {
                    _recovery.Add(frame - _recovering[key]);
                    _recovering.Remove(key);
                }
                else if (frame - _recovering[key] > 30)
                {
                    _notRecovered++;
                    _recovering.Remove(key);
                }
            }
            // Recovery is judged from the first frame after the disturbance, and a card number
            // below zero means every target card. A card reported on that frame scores 0; one out
            // of view or too narrow then is left out.
            foreach (var disturbance in shot.Disturbances.Where(d => d.End + 1 == frame && (d.Card == card.Card || d.Card < 0)))
            {
                if (fraction < GoalWidth)
                    continue;
                if (isReported)
                    _recovery.Add(0);
                else
                    _recovering[(card.Card, frame)] = frame;
            }
        }
    }

    public void Print(string title)
    {
        // Closes the last shot, whose open waits and recoveries would otherwise be missing from
        // the figures.
        NewShot();
        Console.WriteLine(title);
        var bands = new List<string>();
        for (var b = 0; b < _inView.Length; b++)
        {
            if (_inView[b] == 0)
                continue;
            var label = b == _inView.Length - 1 ? $">{100 * Bands[b]:F0}%" : $"{100 * Bands[b]:F0}-{100 * Bands[b + 1]:F0}%";
            bands.Add(string.Create(CultureInfo.InvariantCulture, $"{label} {100.0 * _reported[b] / _inView[b]:F0}% of {_inView[b]}"));
        }
        // Sums the bands whose lower edge reaches the goal, from 12-20% upwards. With no such
        // card-frames, Max(1, ...) makes the share below print as 0 instead of NaN.
        var goalIn = Enumerable.Range(0, _inView.Length).Where(b => Bands[b] >= GoalWidth).Sum(b => _inView[b]);
        var goalReported = Enumerable.Range(0, _inView.Length).Where(b => Bands[b] >= GoalWidth).Sum(b => _reported[b]);
        Line("reported while fully in view, cards >= 12%", $"{100.0 * goalReported / Math.Max(1, goalIn):F1}% of {goalIn} card-frames   (goal >= 95%)");
        Line("  by width", string.Join(", ", bands));
        Line("  by shot", string.Join(", ", PerShot.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {100.0 * p.Value.Reported / Math.Max(1, p.Value.InView):F0}%"))));
        var found = _toFound.Select(v => (double)v).ToList();
        Line("frames from fully in view to found", $"median {Percentile(found, 0.5):F0}, 90th pct {Percentile(found, 0.9):F0}, within 3: {_toFound.Count(v => v <= 3)}/{_toFound.Count + _notFound} (never found: {_notFound})   (goal <= 3)");
        Line("  found later than 3 frames (frames)", _late.Count == 0 ? "none" : string.Join(", ", _late));
        Line("corner error, all frames", $"median {Percentile(_errors, 0.5):F2} px, 95th pct {Percentile(_errors, 0.95):F2} px   (goal <= 2 / <= 6)");
        Line("corner error, fast moves (>= 8 px/frame)", $"median {Percentile(_fastErrors, 0.5):F2} px, 95th pct {Percentile(_fastErrors, 0.95):F2} px over {_fastErrors.Count} card-frames");
        var recovery = _recovery.Select(v => (double)v).ToList();
        Line("back after glare, blur, a finger", $"median {Percentile(recovery, 0.5):F0} frames, within 5: {_recovery.Count(v => v <= 5)}/{_recovery.Count + _notRecovered} (not back within 30: {_notRecovered})   (goal <= 5)");
        Line("smallest width found / tracked", $"{100 * _smallestFound:F1}% / {100 * _smallestTracked:F1}% of the frame width   (goal <= 10%)");
        Line("wrong identities, false finds", $"{WrongIdentities}, {FalseFinds} in {Frames} frames   (goal 0, 0)");
        Line("outlines off their card (trailing, bad pose)", $"{Misplaced}");
    }

    private void NeverFound(int card)
    {
        _notFound++;
        _late.Add($"{_shot}/{_names[card]}@{_waiting[card]} never");
    }

    internal static void Line(string label, string value) => Console.WriteLine($"  {label,-44} {value}");

    /// <summary>
    /// Index of the band holding a width, lower edge included: 0.15 fails 0.60, 0.35 and 0.20 and
    /// stops at 0.12, band 2.
    /// </summary>
    private static int Band(double fraction)
    {
        for (var b = Bands.Length - 2; b >= 0; b--)
        {
            if (fraction >= Bands[b])
                return b;
        }
        return 0;
    }

    private static string Outline(IReadOnlyList<Vector2> corners) =>
        string.Join(" ", corners.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.X:F0},{c.Y:F0}")));

    internal static Vector2 Centre(IReadOnlyList<Vector2> corners) => (corners[0] + corners[1] + corners[2] + corners[3]) / 4;

    /// <summary>Whether a point lies inside the quadrilateral grown by <paramref name="grow"/> about its centre.</summary>
    internal static bool Inside(IReadOnlyList<Vector2> corners, Vector2 point, double grow)
    {
        var centre = Centre(corners);
        // A card 100 pixels wide grown by 1.25 reaches 62.5 pixels from its centre instead of 50.
        var grown = corners.Select(c => centre + (c - centre) * (float)grow).Select(c => new Point2f(c.X, c.Y)).ToArray();
        return Cv2.PointPolygonTest(grown, new Point2f(point.X, point.Y), false) >= 0;
    }

    /// <summary>
    /// Takes the nearest rank without interpolating, so the result is one of the measured values;
    /// an empty list gives NaN. Ten values at 0.9 give index round(8.1) = 8, the ninth smallest.
    /// </summary>
    internal static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Round(p * (sorted.Count - 1)))];
    }
}
