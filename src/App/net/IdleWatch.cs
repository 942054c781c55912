using Platform.Net;
using Platform.Timing;

namespace Korvit;

/// <summary>
/// Tells, frame by frame on the main thread, whether a transfer has gone without any byte for longer
/// than <see cref="WebReqTools.IdleTimeoutSeconds"/> of unscaled engine time.
/// </summary>
internal sealed class IdleWatch
{
    private readonly FrameTime _time;
    private readonly TransferMeter _meter;
    private readonly double _limit;
    private long _seenActivity;
    private double _lastActivityAt;

    public IdleWatch(FrameTime time, TransferMeter meter)
    {
        _time = time;
        _meter = meter;
        _limit = WebReqTools.IdleTimeoutSeconds;
        _seenActivity = meter.Activity;
        _lastActivityAt = time.UnscaledTime;
    }

    public double LimitSeconds => _limit;

    /// <summary>Call once a frame; true once the transfer has been silent for the whole limit.</summary>
    public bool Expired()
    {
        var activity = _meter.Activity;
        if (activity != _seenActivity)
        {
            _seenActivity = activity;
            _lastActivityAt = _time.UnscaledTime;
            return false;
        }
        return _time.UnscaledTime - _lastActivityAt >= _limit;
    }
}
