using System.Runtime.InteropServices;
using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// Finds targets in a frame that are not tracked yet: frame features are looked up in the descriptor index of
/// all loaded targets, matches vote per target, and the best-voted targets are confirmed by a robust homography. With
/// many targets loaded, the best-voted are first matched again on their own, so they get the votes they would among few.
/// Rounds that find nothing alternate with rounds on a slanted view of the frame, for cards turned steeply away; while
/// the camera sweeps fast, rounds run on the frame squeezed along the sweep instead.
/// One detector per thread (it owns scratch memory, a feature extractor and the slanted views).
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    private const int MaxDistance = 64;
    private const int Words = TargetFeatures.DescriptorBytes / sizeof(ulong);
    private const double Ratio = 0.8;
    private const int MinVotes = 10;
    private const int MinInliers = 12;

    /// <summary>Fewer inliers than <see cref="MinInliers"/>, but enough for the tracker's alignment to judge the card.</summary>
    private const int ScantInliers = 8;
    private const int CandidatesPerFrame = 6;

    /// <summary>
    /// With many targets loaded, the best-voted targets with at least <see cref="CandidateVotes"/> votes but fewer than
    /// <see cref="MinVotes"/> are matched again on their own, at most this many a search (see <see cref="TargetMatches"/>).
    /// </summary>
    private const int MatchedAgain = 6;

    private const int CandidateVotes = 2;

    /// <summary>
    /// With many targets loaded, a target tracked within this many rounds is matched again even without votes, at most
    /// <see cref="MatchedLately"/> a search: a card lost under glare or at a steep tilt, or leaving and coming back, is
    /// likely still about, but among many targets its few features seldom win the index's votes.
    /// </summary>
    private const int RememberedRounds = 60;

    private const int MatchedLately = 2;

    /// <summary>Pooled sweep matches agreeing on one placement that make a target worth aligning there (see <see cref="SweepGlimpse"/>).</summary>
    private const int GlimpseAgreeing = 4;

    /// <summary>How many times longer one side of a found card's outline may be than the side opposite it.</summary>
    private const double MaxOppositeSides = 3;

    /// <summary>The library's defaults for its robust homography: the most random draws, and the confidence it stops at.</summary>
    private const int MaxRobustTries = 2000;
    private const double RobustConfidence = 0.995;

    /// <summary>At most this many searches of one frame again after a find, with the found cards left out.</summary>
    private const int SearchesBeside = 2;

    /// <summary>Votes that make a target worth a second search once the cards found beside it are left out.</summary>
    private const int SomeVotes = 5;

    /// <summary>
    /// Votes just short of <see cref="MinVotes"/> that a slanted round takes for a steep card glimpsed, more than a wrong
    /// target gets by chance there (up to about 5): its few features come and go with the noise, so it is looked at again.
    /// </summary>
    private const int GlimpseVotes = 8;

    /// <summary>How much a slanted view undoes: a card turned about 50° away; ones at 40–60° still match.</summary>
    private const double SlantForeshortening = 1.6;

    /// <summary>A camera step (pixels a frame) from which cards are smeared too much for their plain features.</summary>
    private const double SweepStep = 16;

    /// <summary>
    /// How many times the usual features a plain round takes while nothing is tracked and few targets are loaded, in one
    /// extraction searched once, rather than searching again beside each find: most of an extraction is the frame's corner
    /// detection, paid whatever the number kept, and a table of cards is found in one search.
    /// </summary>
    private const double WideShare = 2.25;

    /// <summary>Directions a steep slant is looked for in, one per round, when plain rounds find nothing.</summary>
    private readonly SlantView[] _slants = [.. new[] { 0.0, 30, 60, 90, 120, 150 }.Select(d => new SlantView(d, SlantForeshortening))];

    private readonly FeatureExtractor _extractor = new();
    private readonly DescriptorIndex.Scratch _scratch = new();
    private readonly TargetMatches _targetMatches = new();
    private readonly List<(int Query, int Point, int Distance)> _matchedAgain = [];

    /// <summary>Each frame feature's nearest entry, reused from round to round.</summary>
    private DescriptorIndex.Match[] _nearest = [];

    /// <summary>This round's answers of the index, by frame feature.</summary>
    private readonly Dictionary<Descriptor, DescriptorIndex.Match> _answered = [];

    /// <summary>This round's answers of the set's background targets, by frame feature (see <see cref="MatchAgain"/>).</summary>
    private readonly Dictionary<Descriptor, DescriptorIndex.Match> _behind = [];
    private readonly SweepVotes _sweepVotes = new();
    private readonly FruitlessSlant _fruitless = new();
    private int _slant = -1;
    private int _nextSlant;

    /// <summary>Whether the last round found a card.</summary>
    private bool _foundLast;

    /// <summary>Whether this slanted round follows one that found a card (see <see cref="NextRound"/>).</summary>
    private bool _slantedAgain;

    /// <summary>Whether the last search left a target with some votes unconfirmed: worth searching beside what it found.</summary>
    private bool _hadVotes;

    /// <summary>The best-voted target this round's searches glimpsed (<see cref="GlimpseVotes"/> or more) but did not confirm, with its matches.</summary>
    private (int Target, List<(Point2d Reference, Point2d Frame)> Matches)? _glimpse;

    /// <summary>The same as <see cref="_glimpse"/> for the last search alone.</summary>
    private (int Target, List<(Point2d Reference, Point2d Frame)> Matches)? _lastGlimpse;

    /// <summary>Whether this round's searches left a target with <see cref="GlimpseVotes"/> or more unconfirmed.</summary>
    public bool Glimpsed => _glimpse is not null;

    /// <summary>
    /// When the last round was a plain one that found a card and glimpsed another, short of a near miss: where the glimpsed
    /// card's matches lay in the frame.
    /// </summary>
    private Point2d[]? _glimpsedBesideFind;

    /// <summary>Targets of <see cref="_latelySet"/> tracked lately, with the rounds they are still remembered for (see <see cref="RememberedRounds"/>).</summary>
    private readonly Dictionary<int, int> _lately = [];

    private TargetSet? _latelySet;

    /// <summary>The targets tracked during this round.</summary>
    private IReadOnlyCollection<int> _trackedNow = [];

    /// <summary>
    /// A target found in a frame, with the homography mapping its reference picture into that frame. A scant one rests
    /// on few matches (a small or slanted card): only a close alignment of the card's picture confirms it. A card found
    /// in a fast camera sweep carries the sweep's step (pixels a frame).
    /// </summary>
    public readonly record struct Detection(int Target, Homography Homography, int Inliers, Point2d Sweep = default)
    {
        public bool Scant => Inliers < MinInliers;

        /// <summary>The card moved by <paramref name="shift"/> (the picture moved on while the result waited).</summary>
        public Detection Carried(Point2d shift) =>
            shift == default ? this : this with { Homography = Homography.Translation(shift.X, shift.Y).After(Homography) };
    }

    /// <summary>
    /// Whether the last frame had a target with enough votes that its homography did not confirm: often a card coming
    /// into view or still smeared, worth looking for again on the very next frame.
    /// </summary>
    public bool LastHadNearMiss { get; private set; }

    /// <summary>Whether the next round is a slanted one worth running on the very next frame (see <see cref="Detect"/>).</summary>
    public bool SlantDue { get; private set; }

    /// <summary>
    /// Detections in <paramref name="gray"/>, searching only where <paramref name="mask"/> is non-zero. A slanted round
    /// searches only within <paramref name="steep"/> (null: the whole frame), where a card turned steeply away can lie;
    /// when there is no such part, it searches nothing and the next round is a plain one. <paramref name="cameraStep"/>
    /// is how far the whole picture moved since the frame before (pixels). <paramref name="foundSoFar"/> is given what the
    /// searches confirmed so far whenever another search beside it follows, so it can be shown before that finishes. <paramref name="slant"/>:
    /// the direction (degrees) a tracked card's plane is foreshortened along in the steep part, when known. <paramref name="frame"/>:
    /// the frame's number, so that sweep rounds on frames close together pool their matches (null: each round on its own).
    /// <paramref name="tracked"/>: the targets being tracked, whose pooled matches are done with. <paramref name="unknownMotion"/>:
    /// a frame shortly before, on which the camera's motion could not be told yet (the first of a camera's frames).
    /// </summary>
    public List<Detection> Detect(Mat gray, Mat? mask, TargetSet set, Rect? steep = null, Point2d cameraStep = default,
        Action<IReadOnlyList<Detection>>? foundSoFar = null, double? slant = null, long? frame = null, IReadOnlyCollection<int>? tracked = null,
        (Mat Gray, long Frame)? unknownMotion = null)
    {
        var detections = new List<Detection>();
        _answered.Clear();
        _behind.Clear();
        LastHadNearMiss = false;
        SlantDue = false;
        _glimpse = null;
        if (set.Index.Count == 0)
            return detections;
        Remember(set, tracked ?? []);
        // Smeared along a fast sweep, a card keeps its detail across it: squeezed along it, the smear is short enough
        // for features that match references squeezed alike. Such rounds leave the slanted rounds' turn as it was.
        // The targets are prepared for sweeps on the first one: building them for every set loaded would slow the first
        // finds after each load, on one core, for a camera that may never sweep.
        var swept = Math.Sqrt(cameraStep.X * cameraStep.X + cameraStep.Y * cameraStep.Y) >= SweepStep ? set.Swept() : null;
        // A card glimpsed beside one just found, where the plane now known lies steep, is likely as steep: the look again is
        // slanted along that plane rather than plain, which would give it no more votes. One glimpsed where the plane is
        // not steep (a table seen from above, steep only in a corner of the frame) is looked at plain again.
        if (swept is null && _slant < 0 && _glimpsedBesideFind is { } glimpsed && SteepRegion.Holds(steep, glimpsed) && slant is not null)
            _slant = _nextSlant;
        _glimpsedBesideFind = null;
        var slanted = swept is null && _slant >= 0;
        var region = slanted ? steep : null;
        if (frame is { } now)
            _fruitless.Advance(now, cameraStep);
        if (region is { Width: 0 } or { Height: 0 } || slanted && !_slantedAgain && region is { } part && slant is { } along && _fruitless.Repeats(part, along))
        {
            NextRound(false);
            return detections;
        }
        var view = swept is not null ? new SlantView(Math.Atan2(cameraStep.Y, cameraStep.X), 1 / SweptTargets.Squeeze, 1)
            : !slanted ? null
            : slant is { } degrees ? new SlantView(degrees, SlantForeshortening) : _slants[_slant];
        var index = swept?.Index ?? set.Index;
        var features = swept?.Features ?? set.Features;
        var sweep = swept is null ? default : cameraStep;
        var pooling = swept is not null && frame is not null;
        if (pooling)
        {
            if (unknownMotion is { } first && frame!.Value - first.Frame is > 0 and <= SweepVotes.MaxGap && tracked is not { Count: > 0 })
                SearchFirstFrame(first.Gray, first.Frame, frame.Value, set, view!, index, features, cameraStep, detections);
            _sweepVotes.MoveTo(frame!.Value, cameraStep);
            _sweepVotes.Forget(tracked ?? []);
        }
        else
            _sweepVotes.Clear();
        var wide = mask is null && view is null && set.Background is null;
        Search(gray, mask, set, view, region, index, features, sweep, detections, pooling ? _sweepVotes : null, wide);
        // With no tracked card to tell how the table lies, a card glimpsed in a plain round tells it by its matches: a steep
        // one is confirmed by a slanted look along its direction on the same frame, and the searches beside it then look
        // slanted alike for the cards lying as steeply beside it.
        var unknownPlane = !slanted && swept is null && steep is null;
        var lookBeside = false;
        if (unknownPlane && detections.Count == 0 && LookAtGlimpse(gray, mask, set, index, features, detections))
        {
            var whole = new Rect(0, 0, gray.Width, gray.Height);
            if (SteepRegion.Slant(detections.Select(d => (d.Homography, set.Targets[d.Target])), whole) is { } plane)
            {
                view = new SlantView(plane, SlantForeshortening);
                lookBeside = true;
            }
        }
        // A card soaks up much of the frame's feature budget, leaving the cards beside it too few votes: with the
        // cards just found left out, the others get their share, and a table of cards is found in one round. Not in a
        // sweep: sharing a core, the searches would hold up the tracking of the cards sweeping by, which must keep up.
        // Nor after a wide search, whose features already leave the cards beside a find their share.
        for (var again = 0; again < SearchesBeside && swept is null && detections.Count > 0 && (_hadVotes && !wide || lookBeside && again == 0); again++)
        {
            var before = detections.Count;
            foundSoFar?.Invoke([.. detections]);
            using var rest = Without(mask, gray.Size(), detections, set);
            Search(gray, rest, set, view, region, index, features, sweep, detections);
            // A card beside lies at a slant of its own, not quite the found card's: one it glimpsed is looked at along its own.
            if (detections.Count == before && unknownPlane)
                LookAtGlimpse(gray, rest, set, index, features, detections);
            if (detections.Count == before)
                break;
        }
        // Votes pooled over a sweep's frames add up only while rounds follow each other closely: every sweep round calls
        // for the next at once, even one without votes, as a card sweeping into view gives two or three a frame.
        if (pooling)
            LastHadNearMiss = true;
        if (swept is null)
        {
            // A card just found where the tracked plane is steep may have others beside it as steep: when the plain look
            // again finds none, the slanted round is due at once, not after the usual wait.
            if (slanted && region is { } looked && slant is { } direction && frame is not null)
                _fruitless.Found(detections.Count == 0 && !LastHadNearMiss && !Glimpsed, looked, direction);
            SlantDue = !slanted && _foundLast && detections.Count == 0 && !LastHadNearMiss && slant is not null && steep is { Width: > 0, Height: > 0 };
            _glimpsedBesideFind = !slanted && detections.Count > 0 && _glimpse is { } beside && !LastHadNearMiss
                ? [.. beside.Matches.Select(m => m.Frame)] : null;
            NextRound(detections.Count > 0);
            // A steep card glimpsed is looked at again at once, slanted alike (see NextRound).
            SlantDue |= _slantedAgain && detections.Count == 0;
        }
        return detections;
    }

    /// <summary>
    /// The first frame of a camera was searched plainly, its motion not known yet; a sweep begun before it smeared the cards
    /// on it too. Searched now along the sweep, as a sweep round of its own, it adds its matches to the pool a frame
    /// earlier: a card crossing the view gives two or three a frame, and a pool one frame short confirms it a frame late.
    /// What it finds is carried on to <paramref name="frame"/>.
    /// </summary>
    private void SearchFirstFrame(Mat gray, long first, long frame, TargetSet set, SlantView view, DescriptorIndex index,
        IReadOnlyList<TargetFeatures> features, Point2d cameraStep, List<Detection> detections)
    {
        _sweepVotes.Clear();
        _sweepVotes.MoveTo(first, cameraStep);
        var found = new List<Detection>();
        Search(gray, null, set, view, null, index, features, cameraStep, found, _sweepVotes);
        detections.AddRange(found.Select(d => d.Carried(new Point2d(cameraStep.X * (frame - first), cameraStep.Y * (frame - first)))));
    }

    /// <summary>Counts down the rounds targets are remembered for, and remembers the ones tracked now afresh.</summary>
    private void Remember(TargetSet set, IReadOnlyCollection<int> tracked)
    {
        if (!ReferenceEquals(set, _latelySet))
        {
            _lately.Clear();
            _latelySet = set;
        }
        _trackedNow = tracked;
        if (set.Background is null)
            return;
        foreach (var target in _lately.Keys.ToList())
        {
            if (--_lately[target] <= 0)
                _lately.Remove(target);
        }
        foreach (var target in tracked)
            _lately[target] = RememberedRounds;
    }

    /// <summary>
    /// Looks at the card the last search glimpsed slanted along the direction its matches shorten it along, only where they
    /// put it: on one core the searches beside a find follow in the same round, and a whole-frame look made a card found
    /// so shown a frame late. Whether there was such a glimpse to look at.
    /// </summary>
    private bool LookAtGlimpse(Mat gray, Mat? mask, TargetSet set, DescriptorIndex index, IReadOnlyList<TargetFeatures> features, List<Detection> detections)
    {
        if (_lastGlimpse is not { } glimpse)
            return false;
        var target = set.Targets[glimpse.Target];
        if (GlimpseSlant.Of(glimpse.Matches, target.ReferenceWidth, target.ReferenceHeight, gray.Size()) is not { Around: { Width: > 0, Height: > 0 } } glimpsed)
            return false;
        Search(gray, mask, set, new SlantView(glimpsed.Degrees, SlantForeshortening), glimpsed.Around, index, features, default, detections);
        return true;
    }

    /// <summary>
    /// One search round; adds what it confirms to <paramref name="detections"/> (targets already there are skipped). A
    /// <paramref name="wide"/> one takes <see cref="WideShare"/> times the features and looks each up more roughly.
    /// </summary>
    private void Search(Mat gray, Mat? mask, TargetSet set, SlantView? view, Rect? region, DescriptorIndex index,
        IReadOnlyList<TargetFeatures> features, Point2d sweep, List<Detection> detections, SweepVotes? pool = null, bool wide = false)
    {
        _hadVotes = false;
        _lastGlimpse = null;
        var (points, descriptors) = Extract(gray, mask, view, region, wide);
        using (descriptors)
        {
            if (points.Length < MinVotes)
                return;
            descriptors.GetArray(out byte[] bytes);
            var queries = MemoryMarshal.Cast<byte, ulong>(bytes);

            Nearest(index, queries, points.Length, wide ? DescriptorIndex.DescentChecks : DescriptorIndex.MaxChecks);
            var votes = new Dictionary<int, List<(Point2d Reference, Point2d Frame)>>();
            for (var q = 0; q < points.Length; q++)
            {
                var (entry, distance, second) = _nearest[q];
                if (entry < 0 || distance > MaxDistance || distance > Ratio * second)
                    continue;
                var (target, point) = index.Entry(entry);
                var reference = features[target].Points;
                if (!votes.TryGetValue(target, out var list))
                    votes[target] = list = [];
                list.Add((new Point2d(reference[point * 2], reference[point * 2 + 1]), AtFrame(view, points[q])));
            }
            if (pool is null && set.Background is { } background && ReferenceEquals(index, set.Index))
                MatchAgain(queries, points, view, set, background, votes, detections, gray.Width);
            var own = votes;
            if (pool is not null)
                votes = pool.With(votes);

            foreach (var (target, matches) in votes.Where(v => v.Value.Count >= MinVotes && !detections.Any(d => d.Target == v.Key))
                         .OrderByDescending(v => v.Value.Count).Take(CandidatesPerFrame))
            {
                if (Verify(set.Targets[target], matches) is { } homography)
                    detections.Add(new Detection(target, homography.Homography, homography.Inliers, sweep));
                else
                    LastHadNearMiss = true;
            }
            _hadVotes = votes.Any(v => v.Value.Count >= SomeVotes && !detections.Any(d => d.Target == v.Key));
            _lastGlimpse = votes.Where(v => v.Value.Count >= GlimpseVotes && !detections.Any(d => d.Target == v.Key)).OrderByDescending(v => v.Value.Count)
                .Select(v => ((int, List<(Point2d, Point2d)>)?)(v.Key, v.Value)).FirstOrDefault();
            _glimpse ??= _lastGlimpse;
            pool?.Keep(own);
            if (pool is not null)
                AddSweepGlimpse(votes, set, gray.Width, sweep, detections);
        }
    }

    /// <summary>
    /// The votes of the best-voted targets short of <see cref="MinVotes"/> replaced by their matches on their own (see <see cref="TargetMatches"/>), each
    /// judged as distinct against the set's background targets, as it would be with only that many targets loaded. Only
    /// frame features near a target's votes are matched: its card lies round them. Targets tracked lately but not now are
    /// matched too, votes or not (see <see cref="RememberedRounds"/>).
    /// </summary>
    private void MatchAgain(ReadOnlySpan<ulong> queries, Point2f[] points, SlantView? view, TargetSet set, DescriptorIndex background,
        Dictionary<int, List<(Point2d Reference, Point2d Frame)>> votes, List<Detection> detections, int frameWidth)
    {
        var candidates = votes.Where(v => v.Value.Count is >= CandidateVotes and < MinVotes && !detections.Any(d => d.Target == v.Key))
            .OrderByDescending(v => v.Value.Count).Take(MatchedAgain).Select(v => v.Key).ToList();
        // A card lately tracked may lie anywhere the camera has moved it since: all of the frame is asked for it.
        var lately = _lately.Where(l => !_trackedNow.Contains(l.Key) && !candidates.Contains(l.Key) && !detections.Any(d => d.Target == l.Key)
                && !(votes.TryGetValue(l.Key, out var own) && own.Count >= MinVotes))
            .OrderByDescending(l => l.Value).Take(MatchedLately).Select(l => l.Key).ToList();
        candidates.AddRange(lately);
        if (candidates.Count == 0)
            return;
        var count = points.Length;
        var atFrame = new Point2d[count];
        for (var q = 0; q < count; q++)
            atFrame[q] = AtFrame(view, points[q]);
        var asked = new bool[count];
        foreach (var target in candidates)
        {
            var features = set.Features[target];
            var near = votes.GetValueOrDefault(target) ?? [];
            var reach = CardReach(near, features, frameWidth);
            for (var q = 0; q < count; q++)
            {
                asked[q] = lately.Contains(target);
                for (var v = 0; v < near.Count && !asked[q]; v++)
                    asked[q] = Distance(near[v].Frame, atFrame[q]) <= reach;
            }
            _targetMatches.Find(queries, asked, features, MaxDistance, Ratio, _matchedAgain);
            Behind(queries, _matchedAgain, background);
            var matches = new List<(Point2d Reference, Point2d Frame)>();
            foreach (var (q, point, distance) in _matchedAgain)
            {
                var nearest = _behind[Key(queries, q)];
                var other = nearest.Entry >= 0 && set.BackgroundOwners[background.Entry(nearest.Entry).Target] == target ? nearest.SecondDistance : nearest.Distance;
                if (distance <= Ratio * other)
                    matches.Add((new Point2d(features.Points[point * 2], features.Points[point * 2 + 1]), atFrame[q]));
            }
            votes[target] = matches;
        }
    }

    /// <summary>
    /// How far from any of its votes a target's card can reach in the frame: its picture's diagonal at the largest scale
    /// two votes far apart on it give, and at least that of a card an eighth of the frame wide.
    /// </summary>
    private static double CardReach(List<(Point2d Reference, Point2d Frame)> matches, TargetFeatures features, int frameWidth)
    {
        var diagonal = Math.Sqrt((double)features.ReferenceWidth * features.ReferenceWidth + (double)features.ReferenceHeight * features.ReferenceHeight);
        var scale = 0.125 * frameWidth / features.ReferenceWidth;
        for (var i = 0; i < matches.Count; i++)
        {
            for (var j = i + 1; j < matches.Count; j++)
            {
                var reference = Distance(matches[i].Reference, matches[j].Reference);
                if (reference >= diagonal / 8)
                    scale = Math.Max(scale, Distance(matches[i].Frame, matches[j].Frame) / reference);
            }
        }
        return scale * diagonal;
    }

    /// <summary>Where a feature found on <paramref name="view"/> (null: on the frame itself) lies in the frame.</summary>
    private static Point2d AtFrame(SlantView? view, Point2f point) => view?.ToFrame(point) ?? new Point2d(point.X, point.Y);

    private static double Distance(Point2d a, Point2d b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>The background's answers for the frame features of <paramref name="asked"/>, into <see cref="_behind"/> (kept for the round).</summary>
    private void Behind(ReadOnlySpan<ulong> queries, List<(int Query, int Point, int Distance)> asked, DescriptorIndex background)
    {
        var unknown = new List<int>();
        foreach (var (q, _, _) in asked)
        {
            if (!_behind.ContainsKey(Key(queries, q)))
                unknown.Add(q);
        }
        if (unknown.Count == 0)
            return;
        var answers = NearestOfSome(background, queries, unknown);
        for (var i = 0; i < unknown.Count; i++)
            _behind[Key(queries, unknown[i])] = answers[i];
    }

    /// <summary>The nearest entry of <paramref name="index"/> for the frame features numbered in <paramref name="which"/>, in that order.</summary>
    private DescriptorIndex.Match[] NearestOfSome(DescriptorIndex index, ReadOnlySpan<ulong> queries, List<int> which, int checks = DescriptorIndex.MaxChecks)
    {
        var asked = new ulong[which.Count * Words];
        for (var i = 0; i < which.Count; i++)
            queries.Slice(which[i] * Words, Words).CopyTo(asked.AsSpan(i * Words));
        var answers = new DescriptorIndex.Match[which.Count];
        index.NearestOfEach(asked, answers, _scratch, checks);
        return answers;
    }

    /// <summary>
    /// The unconfirmed target of a sweep round whose pooled matches agree best on one placement, if enough do: a plain
    /// card under smear gives too few true matches for a homography, but those it gives agree where it lies. It is
    /// handed on as a glimpse, which only a close alignment of the card's picture there confirms.
    /// </summary>
    private static void AddSweepGlimpse(Dictionary<int, List<(Point2d Reference, Point2d Frame)>> votes, TargetSet set, int frameWidth,
        Point2d sweep, List<Detection> detections)
    {
        (int Target, Homography Homography, int Agreeing)? best = null;
        foreach (var (target, matches) in votes)
        {
            if (matches.Count < GlimpseAgreeing || detections.Any(d => d.Target == target))
                continue;
            // Cards from a twentieth of the frame's width to all of it.
            var width = set.Targets[target].ReferenceWidth;
            if (SweepGlimpse.Consensus(matches, frameWidth / 20.0 / width, (double)frameWidth / width, out var agreeing) is { } placement
                && agreeing >= GlimpseAgreeing && agreeing > (best?.Agreeing ?? 0) && Plausible(placement, set.Targets[target]))
                best = (target, placement, agreeing);
        }
        // Counted as scant, whatever its agreeing matches: no homography confirmed it.
        if (best is { } glimpse)
            detections.Add(new Detection(glimpse.Target, glimpse.Homography, Math.Min(glimpse.Agreeing, ScantInliers - 1), sweep));
    }

    /// <summary>
    /// Each of <paramref name="count"/> frame features' nearest index entry into <see cref="_nearest"/>, taken from this
    /// round's earlier searches where they had the same feature: a search beside a find takes most of its features again.
    /// </summary>
    private void Nearest(DescriptorIndex index, ReadOnlySpan<ulong> queries, int count, int checks)
    {
        if (_nearest.Length < count)
            _nearest = new DescriptorIndex.Match[count];
        var unanswered = new List<int>(count);
        for (var q = 0; q < count; q++)
        {
            if (!_answered.TryGetValue(Key(queries, q), out _nearest[q]))
                unanswered.Add(q);
        }
        if (unanswered.Count == count)
            index.NearestOfEach(queries[..(count * Words)], _nearest, _scratch, checks);
        else
        {
            var answers = NearestOfSome(index, queries, unanswered, checks);
            for (var i = 0; i < unanswered.Count; i++)
                _nearest[unanswered[i]] = answers[i];
        }
        foreach (var q in unanswered)
            _answered[Key(queries, q)] = _nearest[q];
    }

    private static Descriptor Key(ReadOnlySpan<ulong> queries, int q) =>
        new(queries[q * Words], queries[q * Words + 1], queries[q * Words + 2], queries[q * Words + 3]);

    /// <summary>A frame feature's descriptor as a dictionary key.</summary>
    private readonly record struct Descriptor(ulong A, ulong B, ulong C, ulong D);

    /// <summary>A copy of <paramref name="mask"/> (null: everywhere) with the outlines of <paramref name="detections"/> left out.</summary>
    private static Mat Without(Mat? mask, Size size, IReadOnlyList<Detection> detections, TargetSet set)
    {
        var rest = mask?.Clone() ?? new Mat(size, MatType.CV_8UC1, Scalar.All(255));
        foreach (var detection in detections)
        {
            var target = set.Targets[detection.Target];
            var corners = detection.Homography.Corners(target.ReferenceWidth, target.ReferenceHeight)
                .Select(c => new Point((int)Math.Round(c.X), (int)Math.Round(c.Y))).ToArray();
            Cv2.FillConvexPoly(rest, corners, Scalar.All(0));
        }
        return rest;
    }

    /// <summary>The frame's features (<paramref name="wide"/>: <see cref="WideShare"/> times as many), or those of <paramref name="view"/> of it within <paramref name="region"/>.</summary>
    private (Point2f[] Points, Mat Descriptors) Extract(Mat gray, Mat? mask, SlantView? view, Rect? region, bool wide)
    {
        if (view is null)
            return _extractor.ExtractFrame(gray, mask, wide ? WideShare : 1);
        var (warped, warpedMask) = view.Warp(gray, mask, region);
        var share = region is { } part ? (double)part.Width * part.Height / (gray.Width * gray.Height) : 1;
        using (warped)
        using (warpedMask)
            return _extractor.ExtractFrame(warped, warpedMask, share);
    }

    /// <summary>Starts the rounds afresh (a plain round first), as after the tracker was reset.</summary>
    public void StartOver()
    {
        _slant = -1;
        _nextSlant = 0;
        _foundLast = false;
        _slantedAgain = false;
        _sweepVotes.Clear();
        _fruitless.Forget();
        _glimpsedBesideFind = null;
        _lately.Clear();
    }

    /// <summary>
    /// A round that found nothing, not even nearly, is followed by one on a slanted view, along each direction in turn;
    /// every slanted round is followed by a plain one. A slanted round that nearly found a card keeps its direction
    /// for the next slanted round. A slanted round that found one is followed by one more: a card beside it is likely as
    /// steep, and the found card's plane now tells the direction. So is one that glimpsed a card, which the same look
    /// again often confirms; a plain round in between would put that off by a round.
    /// </summary>
    private void NextRound(bool found)
    {
        _foundLast = found;
        var again = _slant >= 0 && (found || Glimpsed) && !_slantedAgain;
        _slantedAgain = again;
        if (again)
            return;
        if (_slant >= 0)
        {
            if (!LastHadNearMiss || found)
                _nextSlant = (_slant + 1) % _slants.Length;
            _slant = -1;
        }
        else if (!found && !LastHadNearMiss)
            _slant = _nextSlant;
    }

    private static (Homography Homography, int Inliers)? Verify(LoadedTarget target, List<(Point2d Reference, Point2d Frame)> matches)
    {
        using var inlierMask = new Mat();
        using var fitted = Cv2.FindHomography(matches.Select(m => m.Reference), matches.Select(m => m.Frame),
            HomographyMethods.Ransac, 5.0, inlierMask, RobustTries(matches.Count), RobustConfidence);
        if (fitted.Empty())
            return null;
        var inliers = Cv2.CountNonZero(inlierMask);
        var homography = Homography.FromMat(fitted);
        if (inliers < ScantInliers || inliers < matches.Count * 0.25 || !Plausible(homography, target) || !Foreshortened(homography, target))
            return null;
        return (homography, inliers);
    }

    /// <summary>
    /// Random draws of four matches after which a fit this check accepts (<see cref="ScantInliers"/> inliers and a quarter of
    /// the matches) has turned up with the library's usual confidence, were there one. A near miss has none, and the
    /// library's own limit of 2,000 draws went mostly on such targets; the library stops sooner by itself once it has a fit.
    /// </summary>
    internal static int RobustTries(int matches)
    {
        var needed = Math.Max(ScantInliers, (int)Math.Ceiling(matches * 0.25));
        if (matches <= needed)
            return 1;
        var allAgree = 1.0;
        for (var i = 0; i < 4; i++)
            allAgree *= (double)(needed - i) / (matches - i);
        return (int)Math.Min(MaxRobustTries, Math.Ceiling(Math.Log(1 - RobustConfidence) / Math.Log(1 - allAgree)));
    }

    /// <summary>
    /// Whether opposite sides of the card's outline differ no more than perspective makes them: even a card filling the
    /// frame turned 60° away keeps them within about 2 to 1. A fit on a few matches bunched in one part of the card can
    /// throw its far corners hundreds of pixels out, and aligning such an outline costs the tracking thread a frame's time.
    /// </summary>
    internal static bool Foreshortened(Homography homography, LoadedTarget target)
    {
        var c = homography.Corners(target.ReferenceWidth, target.ReferenceHeight);
        static double Side(Point2d a, Point2d b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
        static bool Within(double one, double other) => one <= other * MaxOppositeSides && other <= one * MaxOppositeSides;
        return Within(Side(c[0], c[1]), Side(c[3], c[2])) && Within(Side(c[1], c[2]), Side(c[0], c[3]));
    }

    /// <summary>A real card seen by a camera is a convex, not too thin quadrilateral in front of it.</summary>
    internal static bool Plausible(Homography homography, LoadedTarget target)
    {
        double w = target.ReferenceWidth, h = target.ReferenceHeight;
        if (!homography.KeepsInFront(0, 0) || !homography.KeepsInFront(w, 0) || !homography.KeepsInFront(w, h) || !homography.KeepsInFront(0, h))
            return false;
        var c = homography.Corners(w, h);
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var d = c[(i + 2) % 4];
            var cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            var s = Math.Sign(cross);
            if (s == 0 || (sign != 0 && s != sign))
                return false;
            sign = s;
        }
        // Clockwise in picture rows (y down) means the picture is not mirrored.
        if (sign < 0)
            return false;
        var sides = Enumerable.Range(0, 4).Select(i => Math.Sqrt(Math.Pow(c[i].X - c[(i + 1) % 4].X, 2) + Math.Pow(c[i].Y - c[(i + 1) % 4].Y, 2))).ToArray();
        return sides.Min() >= 12 && sides.Min() * 8 >= sides.Max();
    }

    public void Dispose() => _extractor.Dispose();
}
