using System.Numerics;
using Platform.Tracking;

namespace Platform.Media.Tracking;

/// <summary>
/// A speed-adaptive low-pass filter on a pose (the "one euro" idea): while the card rests, the cut-off is low
/// and sensor noise is smoothed away; as it moves the cut-off rises with the speed, so the pose follows without
/// visible lag. A jump far beyond any hand movement resets the filter rather than gliding across it.
/// </summary>
internal sealed class PoseFilter
{
    private const double MinCutoff = 0.4;
    private const double PositionBeta = 200;
    private const double RotationBeta = 6;
    private const double SpeedCutoff = 1.0;
    private const float JumpMetres = 0.05f;
    private const float JumpRadians = 0.5f;

    private TargetPose _pose;
    private double _time;
    private bool _started;
    private double _speed;
    private double _turnSpeed;
    private bool _measured;

    public TargetPose Apply(TargetPose raw, double time)
    {
        var dt = time - _time;
        if (!_started || dt <= 0 || dt > 0.5 || Vector3.Distance(raw.Position, _pose.Position) > JumpMetres
            || Angle(raw.Rotation, _pose.Rotation) > JumpRadians)
        {
            _started = true;
            _pose = raw;
            _time = time;
            _speed = 0;
            _turnSpeed = 0;
            _measured = false;
            return raw;
        }

        // The speed's smoothing starts from the first speed measured, not from rest: a card found in mid-move would
        // otherwise be held back for several frames, its outline trailing it.
        var speedAlpha = _measured ? Alpha(SpeedCutoff, dt) : 1;
        _measured = true;
        _speed += speedAlpha * (Vector3.Distance(raw.Position, _pose.Position) / dt - _speed);
        _turnSpeed += speedAlpha * (Angle(raw.Rotation, _pose.Rotation) / dt - _turnSpeed);

        var positionAlpha = (float)Alpha(MinCutoff + PositionBeta * _speed, dt);
        var rotationAlpha = (float)Alpha(MinCutoff + RotationBeta * _turnSpeed, dt);
        var rotation = raw.Rotation;
        if (Quaternion.Dot(rotation, _pose.Rotation) < 0)
            rotation = Quaternion.Negate(rotation);
        _pose = new TargetPose(
            Vector3.Lerp(_pose.Position, raw.Position, positionAlpha),
            Quaternion.Normalize(Quaternion.Slerp(_pose.Rotation, rotation, rotationAlpha)));
        _time = time;
        return _pose;
    }

    private static double Alpha(double cutoff, double dt)
    {
        var tau = 1 / (2 * Math.PI * cutoff);
        return 1 / (1 + tau / dt);
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        var dot = Math.Min(1f, Math.Abs(Quaternion.Dot(a, b)));
        return 2 * MathF.Acos(dot);
    }
}
