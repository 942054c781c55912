using OpenCvSharp;

namespace Platform.Media.Tracking;

/// <summary>
/// The matches of the last few sweep rounds, carried along the camera's motion into the newest round's frame. A card
/// sweeping by gives a few true matches a frame, no more than a wrong target gets by chance; pooled over consecutive
/// frames, the true ones agree on one homography and the chance ones do not. Used by one detector.
/// </summary>
internal sealed class SweepVotes
{
    /// <summary>Earlier rounds pooled with the newest.</summary>
    private const int Rounds = 2;

    /// <summary>Frames between rounds beyond which the camera's motion in between is not known well enough.</summary>
    public const int MaxGap = 2;

    private readonly List<Dictionary<int, List<(Point2d Reference, Point2d Frame)>>> _earlier = [];
    private long _frame;
    private Point2d _step;

    /// <summary>
    /// Carries the earlier rounds into frame <paramref name="frame"/>, whose picture moved <paramref name="step"/> since the
    /// frame before; forgets them when the last round lies too far back to tell where its points went.
    /// </summary>
    public void MoveTo(long frame, Point2d step)
    {
        var gap = frame - _frame;
        if (gap is <= 0 or > MaxGap)
            _earlier.Clear();
        // One frame back the step is the motion itself; two back, the camera is taken at the mean of the two steps it had.
        var shift = gap == 1 ? step : (step + _step) * (gap / 2.0);
        foreach (var round in _earlier)
        {
            foreach (var matches in round.Values)
            {
                for (var i = 0; i < matches.Count; i++)
                    matches[i] = (matches[i].Reference, matches[i].Frame + shift);
            }
        }
        _frame = frame;
        _step = step;
    }

    /// <summary>The newest round's matches (per target) with those of the earlier rounds added.</summary>
    public Dictionary<int, List<(Point2d Reference, Point2d Frame)>> With(Dictionary<int, List<(Point2d Reference, Point2d Frame)>> round)
    {
        var pooled = round.ToDictionary(v => v.Key, v => new List<(Point2d Reference, Point2d Frame)>(v.Value));
        foreach (var earlier in _earlier)
        {
            foreach (var (target, matches) in earlier)
            {
                if (!pooled.TryGetValue(target, out var list))
                    pooled[target] = list = [];
                list.AddRange(matches);
            }
        }
        return pooled;
    }

    /// <summary>
    /// Keeps the newest round's own matches (per target) for the rounds after it, those of the targets it found
    /// included: a find the tracker cannot align is looked for again, and its matches still count then.
    /// </summary>
    public void Keep(Dictionary<int, List<(Point2d Reference, Point2d Frame)>> round)
    {
        _earlier.Add(round);
        if (_earlier.Count > Rounds)
            _earlier.RemoveAt(0);
    }

    /// <summary>Drops the matches of <paramref name="targets"/> (ones being tracked now) from the rounds kept.</summary>
    public void Forget(IEnumerable<int> targets)
    {
        foreach (var target in targets)
        {
            foreach (var earlier in _earlier)
                earlier.Remove(target);
        }
    }

    public void Clear() => _earlier.Clear();
}
